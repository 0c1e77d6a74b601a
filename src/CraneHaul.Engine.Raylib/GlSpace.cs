using System.Numerics;

namespace CraneHaul.Engine.Raylib;

/// <summary>
/// The matrices that carry the engine's left-handed world into GL's right-handed one, in row-vector form,
/// and a depth-only target for shadow maps. Shared by everything that draws the scene with GL.
/// </summary>
internal static class GlSpace
{
    /// <summary>Mirrors z on the way into eye space: engine coordinates stay as they are everywhere else.</summary>
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Clip space (-1..1) to texture space (0..1), for shadow map lookups.</summary>
    public static readonly Matrix4x4 ToTexture = new(
        0.5f, 0f, 0f, 0f,
        0f, 0.5f, 0f, 0f,
        0f, 0f, 0.5f, 0f,
        0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Any camera will do for raylib's 3D mode: the real matrices are set right after it begins.</summary>
    public static readonly Raylib_cs.Camera3D AnyCamera = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, Raylib_cs.CameraProjection.Perspective);

    /// <summary>GL's perspective projection from the camera, in row-vector form.</summary>
    public static Matrix4x4 Perspective(View.Camera camera, int width, int height)
    {
        float f = 1f / camera.TanHalfFieldOfView;
        float aspect = Math.Max(1, width) / (float)Math.Max(1, height);
        float n = camera.NearClipPlane;
        float fa = camera.FarClipPlane;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (fa + n) / (n - fa), -1f,
            0f, 0f, 2f * fa * n / (n - fa), 0f);
    }

    /// <summary>GL's box projection for a shadow map, depth measured along the light, in row-vector form.</summary>
    public static Matrix4x4 Orthographic(float half, float near, float far) => new(
        1f / half, 0f, 0f, 0f,
        0f, 1f / half, 0f, 0f,
        0f, 0f, -2f / (far - near), 0f,
        0f, 0f, -(far + near) / (far - near), 1f);

    /// <summary>A square framebuffer with only a depth texture; its id is 0 when none could be made.</summary>
    public static Raylib_cs.RenderTexture2D DepthTarget(int size, out bool complete)
    {
        uint fbo = Raylib_cs.Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            complete = false;
            return default;
        }

        Raylib_cs.Rlgl.EnableFramebuffer(fbo);
        uint depth = Raylib_cs.Rlgl.LoadTextureDepth(size, size, false);
        Raylib_cs.Rlgl.FramebufferAttach(fbo, depth, Raylib_cs.FramebufferAttachType.Depth, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        complete = Raylib_cs.Rlgl.FramebufferComplete(fbo) && depth != 0;
        Raylib_cs.Rlgl.DisableFramebuffer();
        return new Raylib_cs.RenderTexture2D
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Id = 0, Width = size, Height = size },
            Depth = new Raylib_cs.Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (Raylib_cs.PixelFormat)19 },
        };
    }
}
