/*
 * Immutable choices taken from the command line, filled through initializers. A nullable value
 * left unset stays null, so it can be told apart from zero, while ScreenshotFrame falls back to
 * 60.
 */
namespace CraneHaul;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    public bool Headless { get; init; }

    public bool Autoplay { get; init; }

    public int? Levels { get; init; }

    public int? Frames { get; init; }

    public int? Seed { get; init; }

    public string? DataDir { get; init; }

    public string? Scene { get; init; }

    public string? Screenshot { get; init; }

    public int ScreenshotFrame { get; init; } = 60;

    public string? ScreenshotDir { get; init; }
}
