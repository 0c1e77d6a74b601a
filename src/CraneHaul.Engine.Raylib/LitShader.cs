/*
 * Looks up each uniform's location once, when the wrapper is built, so that drawing code can set
 * uniforms by stored integer instead of searching by name on every draw.
 */
using RL = Raylib_cs.Raylib;

namespace CraneHaul.Engine.Raylib;

/// <summary>A lit surface program and where its uniforms live.</summary>
internal sealed class LitShader
{
    /// <summary>
    /// Needs a shader that is already loaded and a live GL context. The strings must match the GLSL
    /// uniform names exactly, case included: a name that is misspelt, or that the GLSL compiler
    /// dropped as unused, gives -1 rather than an exception.
    /// </summary>
    public LitShader(Raylib_cs.Shader shader)
    {
        Shader = shader;
        Mvp = RL.GetShaderLocation(shader, "mvp");
        Model = RL.GetShaderLocation(shader, "matModel");
        Normal = RL.GetShaderLocation(shader, "matNormal");
        LightVP = RL.GetShaderLocation(shader, "lightVP");
        NormalOffset = RL.GetShaderLocation(shader, "normalOffset");
        ColDiffuse = RL.GetShaderLocation(shader, "colDiffuse");
        Emission = RL.GetShaderLocation(shader, "emission");
        LightDir = RL.GetShaderLocation(shader, "lightDir");
        LightColor = RL.GetShaderLocation(shader, "lightColor");
        AmbientSky = RL.GetShaderLocation(shader, "ambientSky");
        AmbientGround = RL.GetShaderLocation(shader, "ambientGround");
        ViewPos = RL.GetShaderLocation(shader, "viewPos");
        FogColor = RL.GetShaderLocation(shader, "fogColor");
        FogRange = RL.GetShaderLocation(shader, "fogRange");
        ShadowMap = RL.GetShaderLocation(shader, "shadowMap");
        ShadowStrength = RL.GetShaderLocation(shader, "shadowStrength");
        ShadowSize = RL.GetShaderLocation(shader, "shadowSize");
    }

    /// <summary>
    /// A struct copy of the handle, which this class does not unload. Locations belong to one
    /// linked program, so a reloaded shader needs a new LitShader.
    /// </summary>
    public Raylib_cs.Shader Shader { get; }

    public int Mvp { get; }

    public int Model { get; }

    public int Normal { get; }

    public int LightVP { get; }

    public int NormalOffset { get; }

    public int ColDiffuse { get; }

    public int Emission { get; }

    public int LightDir { get; }

    public int LightColor { get; }

    public int AmbientSky { get; }

    public int AmbientGround { get; }

    public int ViewPos { get; }

    public int FogColor { get; }

    public int FogRange { get; }

    /// <summary>
    /// Location of a sampler, whose value in GL is a texture unit number, not a texture id.
    /// </summary>
    public int ShadowMap { get; }

    public int ShadowStrength { get; }

    public int ShadowSize { get; }
}
