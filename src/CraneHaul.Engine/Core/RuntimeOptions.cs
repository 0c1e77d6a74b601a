namespace CraneHaul.Engine.Core;

public sealed class RuntimeOptions
{
    /// <summary>Where settings, analytics and the log live; null keeps everything in memory.</summary>
    public string? DataDir { get; init; }

    /// <summary>Tests want a failing hook to fail the test; a player wants the game to go on.</summary>
    public bool RethrowHookExceptions { get; init; }
}
