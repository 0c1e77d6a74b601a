namespace CraneHaul.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Covers the window, scaled from the reference resolution.</summary>
    ScreenSpace,

    /// <summary>A panel standing in the scene, drawn with depth like any object.</summary>
    WorldSpace,
}
