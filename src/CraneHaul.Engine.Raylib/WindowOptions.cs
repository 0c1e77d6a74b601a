namespace CraneHaul.Engine.Raylib;

public sealed class WindowOptions
{
    public string Title { get; init; } = "CraneHaul";

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>Save the window as PNG at this frame, then quit.</summary>
    public string? ScreenshotFile { get; init; }

    public int ScreenshotFrame { get; init; } = 60;

    /// <summary>Quit after this many frames (0: run until closed).</summary>
    public int MaxFrames { get; init; }
}
