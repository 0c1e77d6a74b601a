/*
 * Replays a captured scene through raylib's DrawMesh. The constructor loads the shaders and the
 * shadow target, so a raylib window must be open first. Capture turns the scene into draw lists,
 * matrices and shader values, and DrawFrame only reads those, so a change in the scene shows after
 * the next Capture. Single meshes are uploaded once and kept until Dispose, while merged static
 * meshes are rebuilt by each Capture that finds a camera. Matrices are held in System.Numerics'
 * row-vector form and transposed just as they are handed to raylib.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Raylib;
using CraneHaul.Engine.View;
using EColor = CraneHaul.Engine.Core.Color;
using EMesh = CraneHaul.Engine.View.Mesh;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace CraneHaul.Bench;

/// <summary>
/// The yardstick for the game's drawing: what a plain raylib program needs to show the same picture.
/// It takes the scene's meshes, poses and materials as they stand, merges the static ones once, and then
/// draws frame after frame with raylib's own DrawMesh: a depth pass into a shadow map of the game's size (1024),
/// then the lit pass with the game's shader, then the particles as plain cubes. No runtime, no interface,
/// no sky, no edge smoothing.
/// </summary>
internal sealed unsafe class BareSceneLoop : IDisposable
{
    private const int ShadowMapSize = 1024;
    /// <summary>
    /// The texture unit the shadow map is bound to while lit meshes are drawn. The constructor
    /// gives the sampler this number and DrawFrame binds the texture there, so both must use the
    /// same value. Unit 0 is left for the material's albedo texture.
    /// </summary>
    private const int ShadowSlot = 4;

    /// <summary>
    /// Uploads in object space with white vertices, shared by renderers that use the same mesh.
    /// They outlive a Capture and are freed in Dispose.
    /// </summary>
    private readonly Dictionary<EMesh, RlMesh> m_Uploads = new();
    /// <summary>
    /// Owns the merged uploads. The draw lists hold struct copies pointing at the same buffers, so
    /// free them through this list only.
    /// </summary>
    private readonly List<RlMesh> m_Merged = new();
    private readonly List<BareItem> m_Opaque = new();
    private readonly List<BareItem> m_Transparent = new();
    /// <summary>
    /// Items here also stand in m_Opaque and share its uploads; this list only picks what the depth
    /// pass draws.
    /// </summary>
    private readonly List<BareItem> m_Casters = new();
    private readonly List<(Vector3 Position, float Size, RlColor Color)> m_Cubes = new();
    private readonly Raylib_cs.Shader m_Lit;
    private readonly Raylib_cs.Shader m_Depth;
    private Raylib_cs.Material m_LitMaterial;
    private Raylib_cs.Material m_DepthMaterial;
    private readonly Raylib_cs.RenderTexture2D m_Shadow;
    /// <summary>
    /// Looked up once because DrawLit sets it between draws; the other uniforms are found by name
    /// when they are set.
    /// </summary>
    private readonly int m_Emission;
    private Matrix4x4 m_View;
    private Matrix4x4 m_Projection;
    private Matrix4x4 m_LightView;
    private Matrix4x4 m_LightProjection;
    private RlColor m_Sky;

    public BareSceneLoop()
    {
        m_Lit = RL.LoadShaderFromMemory(SceneShaders.LitVertex, SceneShaders.LitFragment(true));
        m_Depth = RL.LoadShaderFromMemory(SceneShaders.DepthVertex, SceneShaders.DepthFragment);
        m_LitMaterial = RL.LoadMaterialDefault();
        m_LitMaterial.Shader = m_Lit;
        m_DepthMaterial = RL.LoadMaterialDefault();
        m_DepthMaterial.Shader = m_Depth;
        m_Emission = RL.GetShaderLocation(m_Lit, "emission");

        m_Shadow = GlSpace.DepthTarget(ShadowMapSize, out _);
        // A sampler uniform takes the number of a texture unit, not a texture id.
        SetInt("shadowMap", ShadowSlot);
        SetFloat("shadowSize", ShadowMapSize);
    }

    /// <summary>
    /// A merged mesh counts as one here however many renderers went into it, and particle cubes are
    /// not counted.
    /// </summary>
    public int MeshesDrawn => m_Opaque.Count + m_Transparent.Count;

    public int Casters => m_Casters.Count;

    /// <summary>Takes the scene as it stands now: camera, sun, every drawn mesh, the live particles.</summary>
    public void Capture()
    {
        // The lists are emptied along with the merged uploads, since their items would otherwise
        // point at freed buffers. Without a camera the method stops after this, leaving nothing to
        // draw but the sky colour of the capture before.
        ReleaseMerged();
        m_Opaque.Clear();
        m_Transparent.Clear();
        m_Casters.Clear();
        m_Cubes.Clear();
        Camera? camera = Camera.Main;
        if (camera is null)
        {
            return;
        }

        // Static parts are split by shadow casting because a merged mesh goes into the depth pass
        // whole or not at all.
        var staticParts = new List<(EMesh Mesh, Matrix4x4 World, RlColor Color)>();
        var staticCasters = new List<(EMesh Mesh, Matrix4x4 World, RlColor Color)>();
        // The bounds start inside out, so the first sphere sets both ends. If they are still
        // inside out after the loop, nothing was added, which FitShadowBox checks for.
        Vector3 min = new(float.MaxValue);
        Vector3 max = new(float.MinValue);
        Light? light = Light.Main;
        Quaternion toLight = LightRotation(light);
        foreach (MeshRenderer r in ViewRegistry.Renderers)
        {
            if (!r.IsDrawn)
            {
                continue;
            }

            Material material = r.Material!;
            Matrix4x4 world = r.LocalToWorld;
            RlColor color = ToRl(material.Color);
            // Only the colour can be baked into vertices. Emission is a uniform set per draw, and
            // transparent meshes need the later pass without depth writes, so both kinds stay
            // single items.
            if (r.IsStatic && !material.IsTransparent && !material.IsEmissive)
            {
                (r.CastShadows ? staticCasters : staticParts).Add((r.Mesh!, world, color));
            }
            else
            {
                var item = new BareItem { Mesh = Upload(r.Mesh!), World = world, Color = color, Emission = Rgb(material.EmissionColor) };
                (material.IsTransparent ? m_Transparent : m_Opaque).Add(item);
                if (r.CastShadows && !material.IsTransparent)
                {
                    m_Casters.Add(item);
                }
            }

            if (r.CastShadows)
            {
                // Bounds are gathered in the light's axes, hence the inverse rotation (the
                // conjugate of a unit quaternion). A sphere keeps its radius when turned, so a
                // centre at 3 with radius 2 covers 1 to 5 on that axis.
                Vector3 c = Vector3.Transform(r.BoundsCenter, Quaternion.Conjugate(toLight));
                min = Vector3.Min(min, c - new Vector3(r.BoundsRadius));
                max = Vector3.Max(max, c + new Vector3(r.BoundsRadius));
            }
        }

        AddMerged(staticParts, false);
        AddMerged(staticCasters, true);
        CaptureParticles();

        int width = RL.GetScreenWidth();
        int height = RL.GetScreenHeight();
        // The z mirror turns the camera's forward into GL's -z. It also reverses triangle winding,
        // which is why DrawFrame changes the culled face.
        m_View = camera.ViewMatrix * GlSpace.MirrorZ;
        m_Projection = GlSpace.Perspective(camera, width, height);
        m_Sky = ToRl(camera.SkyHorizonColor);
        // Must run before SetLight, which builds the shadow lookup matrix from the light view and
        // projection set here.
        FitShadowBox(toLight, min, max);
        SetLight(camera, light);
    }

    public void DrawFrame()
    {
        // The depth pass comes first because the lit pass samples the texture it fills.
        RL.BeginTextureMode(m_Shadow);
        RL.ClearBackground(RlColor.White);
        // BeginMode3D is called for its state, such as the depth test; the matrices it loads from
        // this camera are replaced by the next two calls.
        RL.BeginMode3D(GlSpace.AnyCamera);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(m_LightProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(m_LightView));
        // Both sides of a caster are written, so the winding reversed by the mirror does not
        // matter in this pass.
        Rlgl.DisableBackfaceCulling();
        foreach (BareItem item in m_Casters)
        {
            RL.DrawMesh(item.Mesh, m_DepthMaterial, Matrix4x4.Transpose(item.World));
        }

        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
        RL.EndTextureMode();

        RL.BeginDrawing();
        RL.ClearBackground(m_Sky);
        RL.BeginMode3D(GlSpace.AnyCamera);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(m_Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(m_View));
        // The view mirrors z, which turns the winding round: cull GL's front faces.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        // The shadow map is no material map, so it is bound by hand. Unit 0 is made active again
        // before the draws.
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(m_Shadow.Depth.Id);
        Rlgl.ActiveTextureSlot(0);
        DrawLit(m_Opaque);
        // Cubes are shown whichever way they wind. DrawCube only queues them in raylib's batch, so
        // the flush after the loop has to happen before culling and the depth mask change.
        Rlgl.DisableBackfaceCulling();
        foreach ((Vector3 position, float size, RlColor color) in m_Cubes)
        {
            RL.DrawCube(position, size, size, size, color);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        // Transparent meshes are tested against the opaque depth but write none, so one cannot
        // hide another drawn after it. The mask must be on again before the next frame's clear, or
        // the depth buffer would not be cleared.
        Rlgl.DisableDepthMask();
        DrawLit(m_Transparent);
        Rlgl.EnableDepthMask();
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        // Back to culling back faces, since this GL state lasts beyond the frame.
        Rlgl.SetCullFace(1);
        RL.EndMode3D();
        RL.EndDrawing();
    }

    /// <summary>
    /// Frees GPU objects, so it must run while the window and its GL context are still open.
    /// </summary>
    public void Dispose()
    {
        ReleaseMerged();
        foreach (RlMesh m in m_Uploads.Values)
        {
            RL.UnloadMesh(m);
        }

        m_Uploads.Clear();
        Rlgl.UnloadFramebuffer(m_Shadow.Id);
        RL.UnloadShader(m_Lit);
        RL.UnloadShader(m_Depth);
    }

    private static RlColor ToRl(EColor c) => new(ColorBytes.ToByte(c.R), ColorBytes.ToByte(c.G), ColorBytes.ToByte(c.B), ColorBytes.ToByte(c.A));

    private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    private static Quaternion LightRotation(Light? light)
    {
        // Without a light the direction is straight down. LookRotation needs an up vector that is
        // not parallel to the direction, so within about 8 degrees of vertical (|Y| above 0.99) z
        // is used instead.
        Vector3 dir = light is null ? -Vector3.UnitY : Vector3.Normalize(light.Direction);
        return MathX.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
    }

    /// <summary>A box along the sun around every caster, seen from the light.</summary>
    private void FitShadowBox(Quaternion toLight, Vector3 min, Vector3 max)
    {
        // Nothing widened the bounds, so a two-unit cube at the origin keeps the projection from
        // being degenerate.
        if (min.X > max.X)
        {
            min = new Vector3(-1f);
            max = new Vector3(1f);
        }

        Vector3 centre = (min + max) * 0.5f;
        Vector3 half = (max - min) * 0.5f;
        // The larger half extent serves both axes, keeping the map square. Half extents of (10, 4,
        // 6) give a side of 10 and a depth range of -7 to 7; near is negative because the light
        // view sits at the centre of the box.
        float side = MathF.Max(half.X, half.Y);
        // The centre is in the light's axes, so it is turned back into world space before the
        // translation. The product applies left to right: move, rotate, mirror.
        m_LightView = Matrix4x4.CreateTranslation(-Vector3.Transform(centre, toLight)) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(toLight)) * GlSpace.MirrorZ;
        float near = -half.Z - 1f;
        float far = half.Z + 1f;
        m_LightProjection = GlSpace.Orthographic(side, near, far);
    }

    private void SetLight(Camera camera, Light? light)
    {
        // The shader value points towards the sun, so the light's direction is negated. With no
        // light the sun is black and the shadow strength 0, leaving the fixed ambient colours.
        Vector3 sunDir = light is null ? Vector3.UnitY : -Vector3.Normalize(light.Direction);
        Vector3 sun = light is null ? Vector3.Zero : Rgb(light.Color) * light.Intensity;
        SetVec3("lightDir", sunDir);
        SetVec3("lightColor", sun);
        SetVec3("ambientSky", light is null ? new Vector3(0.9f) : Rgb(light.AmbientSkyColor));
        SetVec3("ambientGround", light is null ? new Vector3(0.7f) : Rgb(light.AmbientGroundColor));
        SetVec3("viewPos", camera.Transform.Position);
        SetVec3("fogColor", Rgb(camera.FogColor));
        var fog = new Vector2(camera.FogStart, camera.FogEnd);
        RL.SetShaderValue(m_Lit, RL.GetShaderLocation(m_Lit, "fogRange"), fog, Raylib_cs.ShaderUniformDataType.Vec2);
        SetFloat("shadowStrength", light is null ? 0f : light.ShadowStrength);
        SetFloat("normalOffset", 0.05f);
        // Uses the same view and projection as the depth pass, so a lit point is looked up where
        // its caster was drawn. Changing one without the other would displace the shadows.
        RL.SetShaderValueMatrix(m_Lit, RL.GetShaderLocation(m_Lit, "lightVP"), Matrix4x4.Transpose(m_LightView * m_LightProjection * GlSpace.ToTexture));
    }

    private void DrawLit(List<BareItem> items)
    {
        // NaN is unequal to everything, so the first item always sets the uniform. After that it
        // is sent only when the emission differs from the item before.
        Vector3 lastEmission = new(float.NaN);
        foreach (BareItem item in items)
        {
            if (item.Emission != lastEmission)
            {
                lastEmission = item.Emission;
                RL.SetShaderValue(m_Lit, m_Emission, lastEmission, Raylib_cs.ShaderUniformDataType.Vec3);
            }

            // This tint multiplies the vertex colours. Merged meshes carry their colours in the
            // vertices with a white tint, single uploads the reverse, so no colour is applied
            // twice.
            m_LitMaterial.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo].Color = item.Color;
            RL.DrawMesh(item.Mesh, m_LitMaterial, Matrix4x4.Transpose(item.World));
        }
    }

    private void CaptureParticles()
    {
        foreach (ParticleEffect effect in ViewRegistry.Effects)
        {
            if (!effect.IsActiveAndEnabled)
            {
                continue;
            }

            foreach (Particle p in effect.Particles)
            {
                effect.Evaluate(p, out float size, out EColor color);
                // 0.004 is about one step in 255; a particle that faint, or without size, adds no
                // cube.
                if (size > 0f && color.A > 0.004f)
                {
                    m_Cubes.Add((p.Position, size, ToRl(color)));
                }
            }
        }
    }

    private RlMesh Upload(EMesh mesh)
    {
        if (!m_Uploads.TryGetValue(mesh, out RlMesh upload))
        {
            // Identity and white leave the mesh in its own space and uncoloured, so one upload
            // serves each pose and colour.
            upload = Build(new List<(EMesh, Matrix4x4, RlColor)> { (mesh, Matrix4x4.Identity, RlColor.White) });
            m_Uploads.Add(mesh, upload);
        }

        return upload;
    }

    /// <summary>The static parts as one mesh in world space, each part's colour baked into its vertices.</summary>
    private void AddMerged(List<(EMesh Mesh, Matrix4x4 World, RlColor Color)> parts, bool castsShadows)
    {
        if (parts.Count == 0)
        {
            return;
        }

        RlMesh merged = Build(parts);
        m_Merged.Add(merged);
        // The vertices are already in world space, hence the identity. Emission stays zero because
        // emissive materials are not merged.
        var item = new BareItem { Mesh = merged, World = Matrix4x4.Identity, Color = RlColor.White };
        m_Opaque.Add(item);
        if (castsShadows)
        {
            m_Casters.Add(item);
        }
    }

    private static RlMesh Build(List<(EMesh Mesh, Matrix4x4 World, RlColor Color)> parts)
    {
        // Vertices are written out per index, without an index buffer: 12 triangles become 36
        // vertices. The first pass sizes the arrays and the second fills them through raw
        // pointers, so IndexCount must match the length of Triangles.
        int count = 0;
        foreach (var part in parts)
        {
            count += part.Mesh.IndexCount;
        }

        RlMesh m = default;
        m.VertexCount = count;
        m.TriangleCount = count / 3;
        // Raylib's own allocator is needed because UnloadMesh frees these arrays. At least one
        // vertex is allocated even when there are no indices.
        m.Vertices = (float*)RL.MemAlloc((uint)(Math.Max(1, count) * 3 * sizeof(float)));
        m.Normals = (float*)RL.MemAlloc((uint)(Math.Max(1, count) * 3 * sizeof(float)));
        m.Colors = (byte*)RL.MemAlloc((uint)(Math.Max(1, count) * 4));
        int k = 0;
        foreach ((EMesh mesh, Matrix4x4 world, RlColor color) in parts)
        {
            // Normals go through the inverse transpose so that they stay at right angles to the
            // surface under uneven scale. A world scale of 2 along x halves a normal's x before it
            // is normalised.
            Matrix4x4.Invert(world, out Matrix4x4 inverse);
            Matrix4x4 normal = Matrix4x4.Transpose(inverse);
            IReadOnlyList<int> tris = mesh.Triangles;
            IReadOnlyList<Vector3> v = mesh.Vertices;
            IReadOnlyList<Vector3> n = mesh.Normals;
            for (int i = 0; i < tris.Count; i++, k++)
            {
                Vector3 p = Vector3.Transform(v[tris[i]], world);
                Vector3 q = Vector3.Normalize(Vector3.TransformNormal(n[tris[i]], normal));
                m.Vertices[k * 3] = p.X;
                m.Vertices[k * 3 + 1] = p.Y;
                m.Vertices[k * 3 + 2] = p.Z;
                m.Normals[k * 3] = q.X;
                m.Normals[k * 3 + 1] = q.Y;
                m.Normals[k * 3 + 2] = q.Z;
                m.Colors[k * 4] = color.R;
                m.Colors[k * 4 + 1] = color.G;
                m.Colors[k * 4 + 2] = color.B;
                m.Colors[k * 4 + 3] = color.A;
            }
        }

        // UploadMesh writes the GPU ids into the struct, so only a copy taken after this call can
        // be drawn or unloaded.
        RL.UploadMesh(ref m, false);
        return m;
    }

    private void ReleaseMerged()
    {
        foreach (RlMesh m in m_Merged)
        {
            RL.UnloadMesh(m);
        }

        m_Merged.Clear();
    }

    private void SetVec3(string name, Vector3 value) => RL.SetShaderValue(m_Lit, RL.GetShaderLocation(m_Lit, name), value, Raylib_cs.ShaderUniformDataType.Vec3);

    private void SetFloat(string name, float value) => RL.SetShaderValue(m_Lit, RL.GetShaderLocation(m_Lit, name), value, Raylib_cs.ShaderUniformDataType.Float);

    private void SetInt(string name, int value) => RL.SetShaderValue(m_Lit, RL.GetShaderLocation(m_Lit, name), value, Raylib_cs.ShaderUniformDataType.Int);
}
