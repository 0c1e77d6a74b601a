/*
 * Turns the engine's view of a frame into GL draws through a fixed chain of passes. Each call to
 * Draw has the RenderQueue gather the frame, brings the GPU copies of meshes and static batches up
 * to date, works out the frame's matrices, light and fog into fields, then runs the passes, which
 * read those fields. Lit draws go between BeginLit and EndLit, which pick the shader that DrawLit
 * writes to. GPU copies live in two dictionaries and are reloaded when a version number differs
 * from the one stored with the copy. The stage timer is marked after each pass, so moving a pass
 * moves its time as well.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.View;
using EColor = CraneHaul.Engine.Core.Color;
using EMesh = CraneHaul.Engine.View.Mesh;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlColor = Raylib_cs.Color;

namespace CraneHaul.Engine.Raylib;

/// <summary>
/// Draws the main camera's view of the loaded scenes: a sky gradient, lit surfaces with the sun's shadow
/// map and soft fog, static scenery merged into a few meshes, particle blocks, then the world-space
/// canvases and see-through objects. The whole 3D image goes through <see cref="EdgeSmoothingPass"/> on
/// its way to the screen.
/// <para>
/// The engine's world is left-handed; GL's is right-handed. Rather than touching any vertex, the view
/// matrix mirrors z on the way into eye space, so every position (meshes, particles, whatever
/// <see cref="DrawInWorld"/> draws) stays in engine coordinates. The mirror turns every triangle's
/// on-screen winding around, so the passes cull GL's "front" faces, which are the engine's back faces.
/// </para>
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // 1024 texels over the shadow box match the window's pixels closely enough with the four-tap blend;
    // a 2048 map cost a software renderer about 3 ms a frame for edges one could hardly tell apart.
    private const int ShadowMapSize = 1024;
    /// <summary>
    /// Texture unit of the shadow map. The constructor stores it in the shadowed shader's sampler,
    /// and BeginLit and EndLit bind and unbind the depth texture there, so all three must agree.
    /// </summary>
    private const int ShadowSlot = 4;
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly RenderQueue m_Queue = new();
    private readonly RenderStageTimer m_Stages;
    private readonly EdgeSmoothingPass m_Smoothing = new();
    /// <summary>
    /// Uploads of single meshes, filled on demand by MeshOf and thinned out by ReleaseUnusedMeshes.
    /// This class owns the GpuMesh values and disposes them.
    /// </summary>
    private readonly Dictionary<EMesh, GpuMesh> m_Meshes = new();
    /// <summary>
    /// Merged static batches, filled by MergeStaticBatches. An entry leaves when the queue lists
    /// its batch as retired, not by age.
    /// </summary>
    private readonly Dictionary<StaticBatch, GpuMesh> m_Batches = new();
    private readonly List<EMesh> m_Unused = new();
    private readonly LitShader m_LitShadowed;
    private readonly LitShader m_LitPlain;
    /// <summary>
    /// The shader chosen by the latest BeginLit. DrawLit takes its uniform locations from here, and
    /// EndLit uses it to tell whether a shadow map needs unbinding.
    /// </summary>
    private LitShader m_Lit;
    private readonly Raylib_cs.Shader m_Depth;
    private readonly int m_DepthMvp;
    private Raylib_cs.RenderTexture2D m_ShadowTarget;
    /// <summary>
    /// True when the shadow framebuffer was made and is complete. While it is false, Draw skips the
    /// shadow pass and lights with the plain shader.
    /// </summary>
    private bool m_ShadowReady;
    private Matrix4x4 m_View;
    private Matrix4x4 m_Projection;
    private Matrix4x4 m_ViewProj;
    private Matrix4x4 m_LightView;
    private Matrix4x4 m_LightProjection;
    private Matrix4x4 m_LightViewProj;
    /// <summary>
    /// Colour and emission last sent to the bound lit shader, so that DrawLit can skip repeats.
    /// They hold for one BeginLit to EndLit span.
    /// </summary>
    private Vector4 m_LastColor;
    private Vector3 m_LastEmission;
    private Vector3 m_SunDir;
    private Vector3 m_SunColor;
    private Vector3 m_AmbientSky;
    private Vector3 m_AmbientGround;
    private bool m_FogOn;
    private Vector3 m_FogColor;
    private Vector2 m_FogRange;
    private Vector3 m_ViewPos;
    /// <summary>
    /// Counts calls to Draw. Meshes are stamped with it when used, and ReleaseUnusedMeshes measures
    /// their age against it.
    /// </summary>
    private int m_Frame;

    /// <summary>
    /// Needs a live GL context, since it loads shaders and creates the shadow framebuffer straight
    /// away.
    /// </summary>
    public SceneRenderer(RenderStageTimer stages)
    {
        m_Stages = stages;
        m_LitShadowed = new LitShader(RL.LoadShaderFromMemory(SceneShaders.LitVertex, SceneShaders.LitFragment(true)));
        m_LitPlain = new LitShader(RL.LoadShaderFromMemory(SceneShaders.LitVertex, SceneShaders.LitFragment(false)));
        m_Lit = m_LitPlain;
        m_Depth = RL.LoadShaderFromMemory(SceneShaders.DepthVertex, SceneShaders.DepthFragment);
        m_DepthMvp = RL.GetShaderLocation(m_Depth, "mvp");
        m_Queue.ShadowMapSize = ShadowMapSize;
        CreateShadowMap();
        // A uniform is written to the program in use, so the shader is bound for this one call.
        // The value stays with the program, which is why BeginLit need not send the slot again.
        Rlgl.EnableShader(m_LitShadowed.Shader.Id);
        int slot = ShadowSlot;
        Rlgl.SetUniform(m_LitShadowed.ShadowMap, &slot, (int)Raylib_cs.ShaderUniformDataType.Int, 1);
        Rlgl.DisableShader();
    }

    /// <summary>Called inside the 3D pass so world-space canvases draw with depth like any object.</summary>
    public Action? DrawInWorld { get; set; }

    /// <summary>Draw calls issued in the last frame, shadow pass included.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Draws one frame. The passes depend on each other's order: shadows before the lit surfaces
    /// that sample them, opaque surfaces before see-through ones, and the smoothing copy last.
    /// </summary>
    public void Draw()
    {
        DrawCalls = 0;
        m_Frame++;
        // Comes first because all that follows reads the queue's lists. The two releases run
        // before the camera check, so GPU copies are also freed in frames that have no camera.
        m_Queue.Build();
        ReleaseRetiredBatches();
        ReleaseUnusedMeshes();
        View.Camera? camera = m_Queue.Camera;
        if (camera is null)
        {
            RL.ClearBackground(new RlColor(150, 190, 225, 255));
            return;
        }

        int width = RL.GetScreenWidth();
        int height = RL.GetScreenHeight();
        // Must precede the shadow and opaque passes: they just look batches up in m_Batches and
        // skip any without an entry.
        MergeStaticBatches();
        SetUpFrame(camera, width, height);
        m_Stages.Mark(RenderStage.Queue);
        bool shadows = m_ShadowReady && m_Queue.ShadowsOn;
        if (shadows)
        {
            DrawShadowMap();
        }

        m_Stages.Mark(RenderStage.Shadows);
        // Begun after the shadow pass, because that pass ends with EndTextureMode, which switches
        // drawing back to the window. The result is kept so that End is called when Begin
        // succeeded and not otherwise.
        bool smoothing = m_Smoothing.Begin(width, height);
        RL.ClearBackground(ToRl(camera.SkyHorizonColor));
        DrawSky(camera, width, height);
        m_Stages.Mark(RenderStage.Sky);

        // BeginMode3D turns on depth testing and loads matrices from the camera it is given; the
        // next two calls replace those matrices. They serve what goes through rlgl's batch, namely
        // particles and DrawInWorld, while DrawLit sends its own. Transposing turns
        // System.Numerics' row-vector matrices into the column-vector form raylib expects.
        RL.BeginMode3D(GlSpace.AnyCamera);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(m_Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(m_View));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        BeginLit(shadows);
        DrawOpaque();
        EndLit();
        m_Stages.Mark(RenderStage.Opaque);

        // DrawParticleCube winds opposite faces of a cube the same way in space, so with culling
        // on, one face of each pair would vanish when seen from outside.
        Rlgl.DisableBackfaceCulling();
        DrawParticles();
        m_Stages.Mark(RenderStage.Particles);
        DrawInWorld?.Invoke();
        // Particles and canvases may still be waiting in rlgl's batch. This flush draws them
        // before the culling and depth-mask changes below could affect them; the timer's own flush
        // does not happen when timing is off.
        Rlgl.DrawRenderBatchActive();
        m_Stages.Mark(RenderStage.WorldUi);

        if (m_Queue.Transparent.Count > 0)
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
            // See-through surfaces are still depth-tested against the scene but leave no depth of
            // their own, so one does not hide another drawn after it. They are drawn in the order
            // the queue lists them.
            Rlgl.DisableDepthMask();
            BeginLit(shadows);
            List<DrawItem> items = m_Queue.Transparent;
            for (int i = 0; i < items.Count; i++)
            {
                DrawItem item = items[i];
                DrawLit(MeshOf(item.Mesh), item.World, item.Material);
            }

            EndLit();
            Rlgl.EnableDepthMask();
        }

        // Puts back the usual back-face culling, which the 2D drawing after this pass relies on.
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
        m_Stages.Mark(RenderStage.Transparent);
        if (smoothing)
        {
            m_Smoothing.End();
        }

        m_Stages.Mark(RenderStage.Smoothing);
    }

    /// <summary>
    /// Frees the GPU objects and needs the GL context still alive. Unloading the framebuffer also
    /// deletes its depth attachment, so the depth texture has no call of its own.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in m_Meshes.Values)
        {
            m.Dispose();
        }

        foreach (var m in m_Batches.Values)
        {
            m.Dispose();
        }

        m_Meshes.Clear();
        m_Batches.Clear();
        if (m_ShadowTarget.Id != 0)
        {
            Rlgl.UnloadFramebuffer(m_ShadowTarget.Id);
            m_ShadowTarget = default;
        }

        RL.UnloadShader(m_LitShadowed.Shader);
        RL.UnloadShader(m_LitPlain.Shader);
        RL.UnloadShader(m_Depth);
        m_Smoothing.Dispose();
    }

    private static RlColor ToRl(EColor c) => new(ColorBytes.ToByte(c.R), ColorBytes.ToByte(c.G), ColorBytes.ToByte(c.B), ColorBytes.ToByte(c.A));


    private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Both failures are logged and leave m_ShadowReady false, so rendering goes on without
    /// shadows. An incomplete target keeps its id and is still freed by Dispose.
    /// </summary>
    private void CreateShadowMap()
    {
        m_ShadowTarget = GlSpace.DepthTarget(ShadowMapSize, out bool complete);
        if (m_ShadowTarget.Id == 0)
        {
            Log.Warning("Shadows are off: no framebuffer for the shadow map");
            return;
        }

        m_ShadowReady = complete;
        if (!m_ShadowReady)
        {
            Log.Warning("Shadows are off: the shadow map framebuffer is incomplete");
        }
    }

    /// <summary>
    /// Fills the fields that the passes read. With row vectors the leftmost matrix applies first:
    /// world to eye space, then the z mirror, then projection.
    /// </summary>
    private void SetUpFrame(View.Camera camera, int width, int height)
    {
        m_View = camera.ViewMatrix * GlSpace.MirrorZ;
        m_Projection = GlSpace.Perspective(camera, width, height);
        m_ViewProj = m_View * m_Projection;
        m_ViewPos = camera.Transform.Position;
        // An end at or before the start counts as no fog, since the ramp would have no length.
        m_FogOn = camera.FogEnabled && camera.FogEnd > camera.FogStart;
        m_FogColor = Rgb(camera.FogColor);
        // Without fog the ramp starts beyond anything drawable.
        m_FogRange = m_FogOn ? new Vector2(camera.FogStart, camera.FogEnd) : new Vector2(1e30f, 2e30f);
        Light? light = m_Queue.Light;
        if (light is null)
        {
            // Without a light the sun adds nothing, and its direction is merely a valid unit
            // vector. The ambient pair still shades by facing: in ParticleFace an upward face gets
            // 0.9, a sideways one 0.8 and a downward one 0.7.
            m_SunDir = Vector3.UnitY;
            m_SunColor = Vector3.Zero;
            m_AmbientSky = new Vector3(0.9f);
            m_AmbientGround = new Vector3(0.7f);
        }
        else
        {
            // Points towards the sun, against the light's travel, so a positive dot product with a
            // surface normal means the surface faces the sun.
            m_SunDir = -MathX.SafeNormalize(light.Direction);
            m_SunColor = Rgb(light.Color) * light.Intensity;
            m_AmbientSky = Rgb(light.AmbientSkyColor);
            m_AmbientGround = Rgb(light.AmbientGroundColor);
        }

        // With shadows off these matrices keep older values. That does no harm, because Draw
        // requires the same flag before any pass reads them.
        if (m_Queue.ShadowsOn)
        {
            m_LightView = m_Queue.ShadowView * GlSpace.MirrorZ;
            m_LightProjection = GlSpace.Orthographic(m_Queue.ShadowHalfSize, m_Queue.ShadowNear, m_Queue.ShadowFar);
            m_LightViewProj = m_LightView * m_LightProjection;
        }
    }

    private void DrawSky(View.Camera camera, int width, int height)
    {
        // The horizon sits where a far point straight ahead at eye height lands on screen.
        Vector3 flat = camera.Forward;
        // Dropping the height leaves the heading along the ground. If almost nothing remains, the
        // camera looks straight up or down: up keeps the horizon at the bottom edge, so sky fills
        // the screen, and down moves it to the top, so none is drawn.
        flat.Y = 0f;
        float horizon = height;
        if (flat.LengthSquared() > 1e-6f)
        {
            Vector3 far = camera.Transform.Position + Vector3.Normalize(flat) * camera.FarClipPlane;
            Vector3 s = camera.WorldToScreenPoint(far);
            // WorldToScreenPoint counts y from the bottom while 2D drawing counts from the top,
            // hence the subtraction. In a window 720 high, a point at y 500 puts the horizon 220
            // pixels down. The other branch covers a point that is not in front of the camera.
            horizon = s.Z > 0f ? height - s.Y : (camera.Forward.Y > 0f ? height : 0f);
        }
        else if (camera.Forward.Y < 0f)
        {
            horizon = 0f;
        }

        // Below the horizon the clear's horizon colour already stands.
        int y = (int)Math.Clamp(horizon, 0f, height);
        if (y > 0)
        {
            RL.DrawRectangleGradientV(0, 0, width, y, ToRl(camera.SkyTopColor), ToRl(camera.SkyHorizonColor));
        }

        Rlgl.DrawRenderBatchActive();
    }

    private void DrawShadowMap()
    {
        RL.BeginTextureMode(m_ShadowTarget);
        // ClearBackground clears depth as well as colour, which removes the last frame's shadow
        // depths.
        RL.ClearBackground(RlColor.White);
        RL.BeginMode3D(GlSpace.AnyCamera);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(m_LightProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(m_LightView));
        // Both sides: a lone panel casts as well as a closed box; the lit pass's offset keeps off acne.
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(m_Depth.Id);
        List<StaticBatch> batches = m_Queue.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            StaticBatch b = batches[i];
            // Merged vertices are already in world space, so the batch is drawn with the identity
            // matrix.
            if (b.InShadowRange && m_Batches.TryGetValue(b, out GpuMesh? gpu))
            {
                DrawDepth(gpu, Matrix4x4.Identity);
            }
        }

        List<DrawItem> casters = m_Queue.ShadowCasters;
        for (int i = 0; i < casters.Count; i++)
        {
            DrawItem item = casters[i];
            DrawDepth(MeshOf(item.Mesh), item.World);
        }

        // Vertex array and shader are unbound by hand because these draws bypass rlgl's batch,
        // which expects to bind its own.
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
        RL.EndTextureMode();
    }

    private void DrawDepth(GpuMesh mesh, in Matrix4x4 world)
    {
        if (mesh.VertexCount == 0)
        {
            return;
        }

        Rlgl.SetUniformMatrix(m_DepthMvp, Matrix4x4.Transpose(world * m_LightViewProj));
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArray(0, mesh.VertexCount);
        DrawCalls++;
    }

    /// <summary>
    /// Binds a lit shader and sends it the frame's light, fog and shadow values. It is called once
    /// for opaque and once for see-through surfaces, since EndLit unbinds the shader in between.
    /// The shader must be enabled before any value is set.
    /// </summary>
    private void BeginLit(bool shadows)
    {
        LitShader s = shadows ? m_LitShadowed : m_LitPlain;
        m_Lit = s;
        Rlgl.EnableShader(s.Shader.Id);
        SetVec3(s.LightDir, m_SunDir);
        SetVec3(s.LightColor, m_SunColor);
        SetVec3(s.AmbientSky, m_AmbientSky);
        SetVec3(s.AmbientGround, m_AmbientGround);
        SetVec3(s.ViewPos, m_ViewPos);
        SetVec3(s.FogColor, m_FogColor);
        Vector2 range = m_FogRange;
        Rlgl.SetUniform(s.FogRange, &range, (int)Raylib_cs.ShaderUniformDataType.Vec2, 1);
        if (shadows)
        {
            // Relies on the queue having a light whenever its ShadowsOn is true.
            Light light = m_Queue.Light!;
            SetFloat(s.ShadowStrength, light.ShadowStrength);
            SetFloat(s.ShadowSize, ShadowMapSize);
            // One and a half shadow texels in world units. With a half size of 32 the box is 64
            // wide, a texel is 64 / 1024 = 0.0625, and the offset is 0.09375. It grows with the
            // box, as the texels do.
            SetFloat(s.NormalOffset, m_Queue.ShadowHalfSize * 2f / ShadowMapSize * 1.5f);
            Rlgl.SetUniformMatrix(s.LightVP, Matrix4x4.Transpose(m_LightViewProj * GlSpace.ToTexture));
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(m_ShadowTarget.Depth.Id);
            Rlgl.ActiveTextureSlot(0);
        }

        // NaN differs from every value, itself included, so the first DrawLit after this sends
        // both uniforms whatever the program held before.
        m_LastColor = new Vector4(float.NaN);
        m_LastEmission = new Vector3(float.NaN);
    }

    /// <summary>
    /// Leaves texture unit 0 active, as rlgl's batch binds its textures there.
    /// </summary>
    private void EndLit()
    {
        Rlgl.DisableVertexArray();
        if (ReferenceEquals(m_Lit, m_LitShadowed))
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }

        Rlgl.DisableShader();
    }

    private void DrawOpaque()
    {
        // Moving things first, nearest first: they stand in front of the ground and scenery, whose hidden
        // pixels the depth test then refuses before the lit shader runs on them.
        List<DrawItem> items = m_Queue.Opaque;
        for (int i = 0; i < items.Count; i++)
        {
            DrawItem item = items[i];
            DrawLit(MeshOf(item.Mesh), item.World, item.Material);
        }

        List<StaticBatch> batches = m_Queue.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            StaticBatch b = batches[i];
            if (b.VisibleToCamera && m_Batches.TryGetValue(b, out GpuMesh? gpu))
            {
                // A batch with baked colours has a null material, which makes DrawLit send white
                // and no emission so that the vertex colours show unchanged.
                DrawLit(gpu, Matrix4x4.Identity, b.Material);
            }
        }
    }

    /// <summary>Draws with a material's colours, or with the colours baked into the mesh when it is null.</summary>
    private void DrawLit(GpuMesh mesh, in Matrix4x4 world, View.Material? material)
    {
        if (mesh.VertexCount == 0)
        {
            return;
        }

        LitShader s = m_Lit;
        EColor c = material?.Color ?? EColor.White;
        var color = new Vector4(c.R, c.G, c.B, c.A);
        if (color != m_LastColor)
        {
            m_LastColor = color;
            Rlgl.SetUniform(s.ColDiffuse, &color, (int)Raylib_cs.ShaderUniformDataType.Vec4, 1);
        }

        Vector3 emission = material is null ? Vector3.Zero : Rgb(material.EmissionColor);
        if (emission != m_LastEmission)
        {
            m_LastEmission = emission;
            SetVec3(s.Emission, emission);
        }

        // A matrix with no inverse, such as a scale of zero on one axis, gives no normal matrix,
        // so the object is skipped. The cached colour and emission remain right, because they were
        // sent before this point.
        if (!Matrix4x4.Invert(world, out Matrix4x4 inverse))
        {
            return;
        }

        Rlgl.SetUniformMatrix(s.Mvp, Matrix4x4.Transpose(world * m_ViewProj));
        Rlgl.SetUniformMatrix(s.Model, Matrix4x4.Transpose(world));
        // The normal matrix is the inverse transpose; in GL's column order that is the plain inverse.
        Rlgl.SetUniformMatrix(s.Normal, inverse);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArray(0, mesh.VertexCount);
        DrawCalls++;
    }

    /// <summary>
    /// Particles are built as quads in rlgl's batch instead of having vertex arrays of their own.
    /// Their light and fog are worked out here on the CPU and baked into the vertex colours.
    /// </summary>
    private void DrawParticles()
    {
        List<ParticleEffect> effects = m_Queue.Effects;
        if (effects.Count == 0)
        {
            return;
        }

        // The default texture is plain white, so the vertex colours come out as given.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (int e = 0; e < effects.Count; e++)
        {
            ParticleEffect effect = effects[e];
            ReadOnlySpan<Particle> particles = effect.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                effect.Evaluate(particles[i], out float size, out EColor color);
                // An alpha of 0.004 is about one step of an 8-bit channel (1 / 255 = 0.0039), too
                // faint to be worth six faces.
                if (size <= 0f || color.A <= 0.004f)
                {
                    continue;
                }

                DrawParticleCube(particles[i].Position, ParticleEffect.RotationOf(particles[i]), size * 0.5f, color);
            }
        }

        Rlgl.SetTexture(0);
        // Adds one for all the particles together, however many batches rlgl splits them into.
        DrawCalls++;
    }

    private void DrawParticleCube(Vector3 center, Quaternion rotation, float half, EColor color)
    {
        Vector3 x = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 y = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 z = Vector3.Transform(Vector3.UnitZ, rotation);
        float fog = 0f;
        if (m_FogOn)
        {
            float d = Vector3.Distance(center, m_ViewPos);
            // Smooth ramp from 0 at the fog's start to 1 at its end, with the divisor kept above
            // zero. For a range of 50 to 150, a distance of 75 gives t = 0.25 and fog = 0.0625 *
            // 2.5 = 0.156. It is measured at the centre, so the whole cube shares one value.
            float t = Math.Clamp((d - m_FogRange.X) / MathF.Max(1e-3f, m_FogRange.Y - m_FogRange.X), 0f, 1f);
            fog = t * t * (3f - 2f * t);
        }

        // Six faces of four vertices. Making room for all 24 beforehand lets a full batch be
        // flushed between cubes and not in the middle of one.
        Rlgl.CheckRenderBatchLimit(24);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        ParticleFace(center, x, y, z, half, color, fog);
        ParticleFace(center, -x, y, z, half, color, fog);
        ParticleFace(center, y, z, x, half, color, fog);
        ParticleFace(center, -y, z, x, half, color, fog);
        ParticleFace(center, z, x, y, half, color, fog);
        ParticleFace(center, -z, x, y, half, color, fog);
        Rlgl.End();
    }

    private void ParticleFace(Vector3 center, Vector3 n, Vector3 u, Vector3 v, float half, EColor color, float fog)
    {
        // The normal's height blends the two ambients: 1 gives the sky colour, -1 the ground
        // colour, and 0 an even mix.
        Vector3 ambient = Vector3.Lerp(m_AmbientGround, m_AmbientSky, n.Y * 0.5f + 0.5f);
        Vector3 shade = ambient + m_SunColor * MathF.Max(0f, Vector3.Dot(n, m_SunDir));
        // The same light as the lit shader: squared colour, lit, square root.
        var c0 = new Vector3(color.R, color.G, color.B);
        // A channel of 0.5 under a shade of 0.8 becomes the root of 0.25 * 0.8, about 0.447. Fog
        // is mixed in after the root, directly in display colours.
        Vector3 rgb = Vector3.Lerp(Vector3.SquareRoot(c0 * c0 * shade), m_FogColor, fog);
        // rlgl gives the current colour to the vertices that follow, so this must precede them.
        Rlgl.Color4ub(ColorBytes.ToByte(rgb.X), ColorBytes.ToByte(rgb.Y), ColorBytes.ToByte(rgb.Z), ColorBytes.ToByte(color.A));
        Vector3 f = center + n * half;
        u *= half;
        v *= half;
        // The corners run around the edge of the square; in another order the quad would cross
        // itself.
        Vertex(f - u - v);
        Vertex(f + u - v);
        Vertex(f + u + v);
        Vertex(f - u + v);
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    /// <summary>
    /// Writes to whichever program is in use, so the shader that owns the location must be bound
    /// first.
    /// </summary>
    private static void SetVec3(int location, Vector3 value) =>
        Rlgl.SetUniform(location, &value, (int)Raylib_cs.ShaderUniformDataType.Vec3, 1);

    private static void SetFloat(int location, float value) =>
        Rlgl.SetUniform(location, &value, (int)Raylib_cs.ShaderUniformDataType.Float, 1);

    /// <summary>
    /// Returns the GPU copy of a mesh, uploading it on first use or when its version has changed.
    /// The frame stamp is what keeps it from ReleaseUnusedMeshes, and a shadow draw counts as use
    /// too.
    /// </summary>
    private GpuMesh MeshOf(EMesh mesh)
    {
        if (!m_Meshes.TryGetValue(mesh, out GpuMesh? gpu))
        {
            gpu = new GpuMesh();
            m_Meshes.Add(mesh, gpu);
        }

        if (gpu.Version != mesh.Version || !gpu.IsLoaded)
        {
            gpu.Load(mesh);
        }

        gpu.LastUsedFrame = m_Frame;
        return gpu;
    }

    private void MergeStaticBatches()
    {
        List<StaticBatch> batches = m_Queue.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            StaticBatch b = batches[i];
            if (!m_Batches.TryGetValue(b, out GpuMesh? gpu))
            {
                gpu = new GpuMesh();
                m_Batches.Add(b, gpu);
            }

            // A changed shape version needs a full merge, which also brings the colours up to
            // date. A changed colour version alone takes the cheaper repaint.
            if (gpu.Version != b.Version || !gpu.IsLoaded)
            {
                Merge(b, gpu);
            }
            else if (gpu.ColorVersion != b.ColorVersion)
            {
                Repaint(b, gpu);
            }
        }
    }

    /// <summary>Bakes every member's world pose and colour into one triangle list.</summary>
    private static void Merge(StaticBatch batch, GpuMesh gpu)
    {
        // Counts indices, not vertices, because the merged list has no index buffer: a quad of 4
        // vertices and 6 indices takes 6 entries. The raw pointers below are not bounds-checked,
        // so IndexCount must equal the length of RawTriangles.
        int total = 0;
        List<MeshRenderer> members = batch.Members;
        for (int m = 0; m < members.Count; m++)
        {
            total += members[m].Mesh!.IndexCount;
        }

        gpu.Begin(total, out float* p, out float* q, out byte* col);
        // A glowing batch is drawn with its material's colours; the others carry theirs per vertex.
        bool baked = batch.Material is null;
        int k = 0;
        for (int m = 0; m < members.Count; m++)
        {
            MeshRenderer r = members[m];
            EMesh mesh = r.Mesh!;
            Matrix4x4 world = r.m_World;
            // The inverse transpose keeps normals at right angles to surfaces under uneven
            // scaling. If the pose has no inverse, the normals are left unrotated.
            Matrix4x4 normal = Matrix4x4.Invert(world, out Matrix4x4 inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            int[] tris = mesh.RawTriangles;
            Vector3[] v = mesh.RawVertices;
            Vector3[] n = mesh.RawNormals;
            RlColor tint = baked ? ToRl(r.Material!.Color) : RlColor.White;
            for (int i = 0; i < tris.Length; i++, k++)
            {
                GpuMesh.Put(p, k, Vector3.Transform(v[tris[i]], world));
                GpuMesh.Put(q, k, MathX.SafeNormalize(Vector3.TransformNormal(n[tris[i]], normal)));
                PutColor(col, k, tint);
            }
        }

        gpu.Upload();
        // Stamped after the upload, so that MergeStaticBatches leaves the batch alone until one of
        // its versions moves on.
        gpu.Version = batch.Version;
        gpu.ColorVersion = batch.ColorVersion;
    }

    /// <summary>Rewrites only the baked colours: the members and their shapes are as last merged.</summary>
    private static void Repaint(StaticBatch batch, GpuMesh gpu)
    {
        // A batch with its own material takes its colours at draw time, so there is nothing to
        // rewrite and just the version is noted.
        if (batch.Material is null)
        {
            byte* col = gpu.Colors;
            int k = 0;
            List<MeshRenderer> members = batch.Members;
            for (int m = 0; m < members.Count; m++)
            {
                MeshRenderer r = members[m];
                RlColor tint = ToRl(r.Material!.Color);
                // Walks the members in the same order and with the same counts as Merge. Members
                // of 36 and 6 indices own entries 0 to 35 and 36 to 41.
                int end = k + r.Mesh!.IndexCount;
                for (; k < end; k++)
                {
                    PutColor(col, k, tint);
                }
            }

            gpu.UploadColors();
        }

        gpu.ColorVersion = batch.ColorVersion;
    }

    private static void PutColor(byte* colors, int index, RlColor tint)
    {
        // Four bytes an entry: index 3 fills bytes 12 to 15.
        byte* at = colors + index * 4;
        at[0] = tint.R;
        at[1] = tint.G;
        at[2] = tint.B;
        at[3] = tint.A;
    }

    /// <summary>Meshes built for a level go with it: uploads not drawn for a while are freed, checked now and then.</summary>
    private void ReleaseUnusedMeshes()
    {
        const int CheckEvery = 300;
        const int KeepFor = 600;
        if (m_Frame % CheckEvery != 0)
        {
            return;
        }

        m_Unused.Clear();
        foreach (var pair in m_Meshes)
        {
            // A mesh last used in frame 300 has an age of exactly 600 at frame 900 and stays; the
            // check at frame 1200 frees it. If it is needed again, MeshOf uploads it anew.
            if (m_Frame - pair.Value.LastUsedFrame > KeepFor)
            {
                // Keys are gathered first so that the dictionary is not changed while it is being
                // walked.
                m_Unused.Add(pair.Key);
            }
        }

        for (int i = 0; i < m_Unused.Count; i++)
        {
            if (m_Meshes.Remove(m_Unused[i], out GpuMesh? gpu))
            {
                gpu.Dispose();
            }
        }

        m_Unused.Clear();
    }

    private void ReleaseRetiredBatches()
    {
        List<StaticBatch> retired = m_Queue.Retired;
        for (int i = 0; i < retired.Count; i++)
        {
            // A retired batch may have no upload here, in which case Remove finds nothing and it
            // is passed over.
            if (m_Batches.Remove(retired[i], out GpuMesh? gpu))
            {
                gpu.Dispose();
            }
        }
    }
}
