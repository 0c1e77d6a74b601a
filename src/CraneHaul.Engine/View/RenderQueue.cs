using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;

namespace CraneHaul.Engine.View;

/// <summary>
/// Sorts out what the main camera draws this frame: the moving renderers it can see, the see-through ones
/// from far to near, the shadow casters inside the light's box, the static batches (only the cells whose
/// members changed are merged again) and the particle effects. Everything is kept in lists reused from frame to frame.
/// </summary>
internal sealed class RenderQueue
{
    private readonly Dictionary<StaticBatchKey, StaticBatch> m_BatchesByKey = new();
    private int m_SeenGeneration = -1;

    public List<DrawItem> Opaque { get; } = new();

    public List<DrawItem> Transparent { get; } = new();

    public List<DrawItem> ShadowCasters { get; } = new();

    public List<StaticBatch> Batches { get; } = new();

    /// <summary>Batches that lost their last member since the previous frame: their merged meshes can go.</summary>
    public List<StaticBatch> Retired { get; } = new();

    public List<ParticleEffect> Effects { get; } = new();

    public Camera? Camera { get; private set; }

    public Light? Light { get; private set; }

    /// <summary>Texels along a side of the shadow map, used to keep the shadow box on whole texels.</summary>
    public int ShadowMapSize { get; set; } = 1024;

    /// <summary>World to light space (x, y across the map, z along the light); valid when <see cref="ShadowsOn"/>.</summary>
    public Matrix4x4 ShadowView { get; private set; } = Matrix4x4.Identity;

    /// <summary>Half the side of the square the shadow map covers.</summary>
    public float ShadowHalfSize { get; private set; }

    /// <summary>Light-space depth range of the shadow box.</summary>
    public float ShadowNear { get; private set; }

    public float ShadowFar { get; private set; }

    public bool ShadowsOn { get; private set; }

    /// <summary>How many static merges ran in the last <see cref="Build"/> (a steady scene runs none).</summary>
    public int MergesLastBuild { get; private set; }

    /// <summary>How many batches only had their baked colours repainted in the last <see cref="Build"/>.</summary>
    public int RepaintsLastBuild { get; private set; }

    public void Build()
    {
        Opaque.Clear();
        Transparent.Clear();
        ShadowCasters.Clear();
        Effects.Clear();
        Retired.Clear();
        MergesLastBuild = 0;
        RepaintsLastBuild = 0;
        Camera = Camera.Main;
        Light = Light.Main;
        List<MeshRenderer> renderers = ViewRegistry.Renderers;
        if (ViewRegistry.Generation != m_SeenGeneration)
        {
            m_SeenGeneration = ViewRegistry.Generation;
            RetireAllBatches();
        }

        if (Camera is null)
        {
            return;
        }

        var frustum = new ViewFrustum(Camera);
        SetUpShadows(frustum);

        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!r.IsDrawn)
            {
                LeaveBatch(r);
                continue;
            }

            r.UpdateWorld();
            Material material = r.Material!;
            if (r.IsStatic && !material.IsTransparent && PlaceInBatch(r, material))
            {
                continue;
            }

            LeaveBatch(r);
            Matrix4x4 world = r.m_World;
            Vector3 center = r.m_BoundsCenter;
            RigidBody? body = PhysicsWorld.FindBody(r.GameObject);
            if (body is not null && body.UpdateDrawShift())
            {
                // Drawn where its body is drawn, part of the way from the last step to this one.
                world *= body.m_ShiftMatrix;
                center = body.ShiftPoint(center);
            }

            var item = new DrawItem
            {
                Renderer = r,
                Mesh = r.Mesh!,
                Material = material,
                World = world,
                DistanceSquared = Vector3.DistanceSquared(center, frustum.Position),
            };
            bool seen = frustum.Sees(center, r.m_BoundsRadius);
            if (material.IsTransparent)
            {
                if (seen)
                {
                    Transparent.Add(item);
                }

                continue;
            }

            if (seen)
            {
                Opaque.Add(item);
            }

            if (ShadowsOn && r.CastShadows && InShadowBox(center, r.m_BoundsRadius))
            {
                ShadowCasters.Add(item);
            }
        }

        RebuildDirtyBatches();
        for (int i = 0; i < Batches.Count; i++)
        {
            StaticBatch b = Batches[i];
            b.VisibleToCamera = frustum.Sees(b.BoundsCenter, b.BoundsRadius);
            b.InShadowRange = ShadowsOn && b.CastShadows && InShadowBox(b.BoundsCenter, b.BoundsRadius);
        }

        SortByDistance(Transparent, nearFirst: false);
        // Nearest first: what lies behind is then refused by the depth test before it is shaded.
        SortByDistance(Opaque, nearFirst: true);

        List<ParticleEffect> effects = ViewRegistry.Effects;
        for (int i = 0; i < effects.Count; i++)
        {
            ParticleEffect e = effects[i];
            if (e.IsActiveAndEnabled && e.ParticleCount > 0)
            {
                Effects.Add(e);
            }
        }
    }

    /// <summary>
    /// By distance from the camera. The lists are rebuilt in registry order every frame, so an insertion sort
    /// moved its large items a quadratic number of times; a shared comparer sorts in n log n and allocates nothing.
    /// </summary>
    private static void SortByDistance(List<DrawItem> items, bool nearFirst) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items).Sort(nearFirst ? DrawItemDistanceOrder.NearFirst : DrawItemDistanceOrder.FarFirst);

    private void SetUpShadows(in ViewFrustum frustum)
    {
        ShadowsOn = false;
        Light? light = Light;
        if (light is null || !light.Shadows || light.ShadowStrength <= 0f || Camera is null)
        {
            return;
        }

        // A sphere around the near part of the view, so the box neither grows nor shrinks as the camera turns.
        float distance = MathF.Min(light.ShadowDistance, Camera.FarClipPlane);
        float tanY = Camera.TanHalfFieldOfView;
        float halfH = distance * tanY;
        float halfW = halfH * Camera.Aspect;
        float radius = MathF.Sqrt(distance * distance * 0.25f + halfH * halfH + halfW * halfW);
        Vector3 focus = frustum.Position + frustum.Forward * (distance * 0.5f);

        Vector3 dir = MathX.SafeNormalize(light.Direction);
        if (dir == Vector3.Zero)
        {
            return;
        }

        Quaternion rot = MathX.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        Quaternion inv = Quaternion.Conjugate(rot);

        // Snap the box to whole texels across the light, so shadow edges do not crawl as the camera moves.
        float texel = radius * 2f / Math.Max(16, ShadowMapSize);
        Vector3 f = Vector3.Transform(focus, inv);
        f.X = MathF.Floor(f.X / texel) * texel;
        f.Y = MathF.Floor(f.Y / texel) * texel;
        Vector3 snapped = Vector3.Transform(f, rot);

        ShadowView = Matrix4x4.CreateTranslation(-snapped) * Matrix4x4.CreateFromQuaternion(inv);
        ShadowHalfSize = radius;
        // Casters well above the view (a crane's jib) still throw their shadow into it.
        ShadowNear = -radius - 80f;
        ShadowFar = radius;
        ShadowsOn = true;
    }

    private bool InShadowBox(Vector3 center, float radius)
    {
        Vector3 v = Vector3.Transform(center, ShadowView);
        float h = ShadowHalfSize + radius;
        return MathF.Abs(v.X) <= h && MathF.Abs(v.Y) <= h && v.Z >= ShadowNear - radius && v.Z <= ShadowFar + radius;
    }

    /// <summary>Keeps a static renderer in the batch of its cell; false once it has moved too often to stay merged.</summary>
    private bool PlaceInBatch(MeshRenderer r, Material material)
    {
        var key = new StaticBatchKey(material.IsEmissive ? material : null, r.CastShadows, StaticBatchKey.Cell(r.m_BoundsCenter.X), StaticBatchKey.Cell(r.m_BoundsCenter.Z));
        StaticBatch? current = r.m_Batch;
        bool sameShape = SameShapeAsMerged(r);
        if (current != null && current.Key == key && sameShape)
        {
            // A glowing batch is drawn with its material's colours, so only baked ones repaint.
            if (key.Material == null && r.m_BatchColor != material.Color)
            {
                r.m_BatchColor = material.Color;
                current.ColorDirty = true;
            }

            return true;
        }

        if (current != null && !sameShape && ReferenceEquals(r.Mesh, r.m_BatchMesh) && r.m_MeshVersion == r.m_BatchMeshVersion)
        {
            r.m_StaticMoves++;
            if (r.m_StaticMoves >= 2)
            {
                current.Leave(r);
                r.IsStatic = false;
                if (!r.m_ToldMovedStatic)
                {
                    r.m_ToldMovedStatic = true;
                    Log.Info("The static renderer on " + r.GameObject.Name + " keeps being moved, so it is drawn on its own from now on");
                }

                return false;
            }
        }

        if (current != null)
        {
            current.Leave(r);
        }

        if (!m_BatchesByKey.TryGetValue(key, out StaticBatch? batch))
        {
            batch = new StaticBatch(key);
            m_BatchesByKey.Add(key, batch);
            Batches.Add(batch);
        }

        batch.Join(r);
        r.m_BatchStamp = r.m_WorldStamp;
        r.m_BatchWorld = r.m_World;
        r.m_BatchMesh = r.Mesh;
        r.m_BatchMeshVersion = r.m_MeshVersion;
        r.m_BatchColor = material.Color;
        return true;
    }

    /// <summary>Whether the pose and mesh are those last merged; a pose written again unchanged is no move.</summary>
    private static bool SameShapeAsMerged(MeshRenderer r)
    {
        if (!ReferenceEquals(r.Mesh, r.m_BatchMesh) || r.m_MeshVersion != r.m_BatchMeshVersion)
        {
            return false;
        }

        if (r.m_BatchStamp == r.m_WorldStamp)
        {
            return true;
        }

        if (r.m_World != r.m_BatchWorld)
        {
            return false;
        }

        r.m_BatchStamp = r.m_WorldStamp;
        return true;
    }

    private static void LeaveBatch(MeshRenderer r)
    {
        if (r.m_Batch != null)
        {
            r.m_Batch.Leave(r);
        }
    }

    /// <summary>Drops every batch, for a new runtime whose renderers share nothing with the old one's.</summary>
    private void RetireAllBatches()
    {
        for (int i = 0; i < Batches.Count; i++)
        {
            StaticBatch b = Batches[i];
            for (int m = 0; m < b.Members.Count; m++)
            {
                b.Members[m].m_Batch = null;
            }

            b.Members.Clear();
            Retired.Add(b);
        }

        Batches.Clear();
        m_BatchesByKey.Clear();
    }

    private void RebuildDirtyBatches()
    {
        for (int b = Batches.Count - 1; b >= 0; b--)
        {
            StaticBatch batch = Batches[b];
            if (!batch.Dirty)
            {
                if (batch.ColorDirty)
                {
                    batch.ColorDirty = false;
                    batch.ColorVersion++;
                    RepaintsLastBuild++;
                }

                continue;
            }

            batch.Dirty = false;
            batch.ColorDirty = false;
            List<MeshRenderer> members = batch.Members;
            if (members.Count == 0)
            {
                Batches.RemoveAt(b);
                m_BatchesByKey.Remove(batch.Key);
                Retired.Add(batch);
                continue;
            }

            Vector3 min = new(float.MaxValue);
            Vector3 max = new(float.MinValue);
            for (int i = 0; i < members.Count; i++)
            {
                MeshRenderer r = members[i];
                Vector3 e = new(r.m_BoundsRadius);
                min = Vector3.Min(min, r.m_BoundsCenter - e);
                max = Vector3.Max(max, r.m_BoundsCenter + e);
            }

            batch.BoundsMin = min;
            batch.BoundsMax = max;
            batch.Version++;
            batch.ColorVersion++;
            MergesLastBuild++;
        }
    }
}
