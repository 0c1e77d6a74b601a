using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Raylib;

/// <summary>Draws the loaded scenes' 3D objects (placeholder until the renderer lands).</summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Called inside the 3D pass so world-space canvases draw with depth like any object.</summary>
    public Action? DrawInWorld { get; set; }

    public void Draw(Runtime runtime)
    {
        _ = runtime;
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(120, 170, 220, 255));
    }

    public void Dispose()
    {
    }
}
