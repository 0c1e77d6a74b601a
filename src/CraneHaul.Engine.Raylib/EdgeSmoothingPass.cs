using System.Numerics;
using CraneHaul.Engine.Core;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace CraneHaul.Engine.Raylib;

/// <summary>
/// The 3D image is drawn into a texture the size of the window, then copied to the screen through the
/// edge smoothing shader, so the interface drawn afterwards stays crisp. The texture follows the window's
/// size. When no texture can be had, the scene draws straight to the screen as before.
/// </summary>
internal sealed class EdgeSmoothingPass : IDisposable
{
    private readonly Raylib_cs.Shader m_Shader;
    private readonly int m_Texel;
    private Raylib_cs.RenderTexture2D m_Target;
    private bool m_Failed;

    public EdgeSmoothingPass()
    {
        m_Shader = RL.LoadShaderFromMemory(SceneShaders.EdgeSmoothVertex, SceneShaders.EdgeSmoothFragment);
        m_Texel = RL.GetShaderLocation(m_Shader, "texel");
        if (!RL.IsShaderValid(m_Shader) || m_Shader.Id == Rlgl.GetShaderIdDefault())
        {
            m_Failed = true;
            Log.Warning("Edge smoothing is off: its shader did not build");
        }
    }

    /// <summary>Points drawing at the scene texture, made or remade for this size. False: draw to the screen.</summary>
    public bool Begin(int width, int height)
    {
        if (m_Failed || width <= 0 || height <= 0)
        {
            return false;
        }

        if (m_Target.Id == 0 || m_Target.Texture.Width != width || m_Target.Texture.Height != height)
        {
            Release();
            m_Target = RL.LoadRenderTexture(width, height);
            if (m_Target.Id == 0 || !RL.IsRenderTextureValid(m_Target))
            {
                Release();
                m_Failed = true;
                Log.Warning("Edge smoothing is off: no framebuffer for the scene image");
                return false;
            }

            // The shader's taps fall between pixels and rely on the hardware's blend of the four around.
            RL.SetTextureFilter(m_Target.Texture, Raylib_cs.TextureFilter.Bilinear);
            RL.SetTextureWrap(m_Target.Texture, Raylib_cs.TextureWrap.Clamp);
            var texel = new Vector2(1f / width, 1f / height);
            RL.SetShaderValue(m_Shader, m_Texel, texel, Raylib_cs.ShaderUniformDataType.Vec2);
        }

        RL.BeginTextureMode(m_Target);
        return true;
    }

    /// <summary>Back to the screen, and the smoothed scene drawn over all of it.</summary>
    public void End()
    {
        RL.EndTextureMode();
        int width = m_Target.Texture.Width;
        int height = m_Target.Texture.Height;
        RL.BeginShaderMode(m_Shader);
        // Every pixel is replaced, so blending would only cost time; the texture is stored bottom row first.
        Rlgl.DisableColorBlend();
        RL.DrawTextureRec(m_Target.Texture, new Raylib_cs.Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        RL.EndShaderMode();
    }

    public void Dispose()
    {
        Release();
        if (m_Shader.Id != 0)
        {
            RL.UnloadShader(m_Shader);
        }
    }

    private void Release()
    {
        if (m_Target.Id != 0)
        {
            RL.UnloadRenderTexture(m_Target);
        }

        m_Target = default;
    }
}
