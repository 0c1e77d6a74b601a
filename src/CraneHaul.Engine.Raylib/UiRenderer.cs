using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Raylib;

/// <summary>Draws the screen-space canvas and the overlay (placeholder until the UI drawing lands).</summary>
internal sealed class UiRenderer : IDisposable
{
    public string StatusText { get; set; } = "";

    public void Draw(Runtime runtime)
    {
        string scene = runtime.ActiveScene?.Name ?? "-";
        Raylib_cs.Raylib.DrawText(scene + "  " + StatusText, 20, 20, 28, Raylib_cs.Color.White);
    }

    /// <summary>Draws the world-space canvases; called by the scene renderer inside its 3D pass.</summary>
    public void DrawWorldCanvases()
    {
    }

    public void Dispose()
    {
    }
}
