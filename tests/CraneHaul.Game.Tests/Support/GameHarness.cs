using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;

namespace CraneHaul.Game.Tests.Support;

/// <summary>
/// The game on the headless host, with a fresh data folder. A hook that throws fails the test at once, and
/// an error logged during the test fails it at the end (a test that expects one says so with
/// <see cref="AllowErrors"/>). Disposing shuts the runtime down, so every component's destroy hook runs and
/// class-wide subscribers leave before the next test.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public GameHarness(string? scene = null, int seed = 1, string? dataDir = null, Action<string>? prepare = null, bool rethrow = true)
    {
        CraneHaul.Engine.Core.Log.ToStandardError = false;
        Log = CraneHaul.Engine.Core.Log.Capture();
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "cranehaul-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        prepare?.Invoke(DataDir);
        GameRandom.Seed(seed);
        HeadlessHost.ResetShared();
        // The debug console is process-wide; one left open by an earlier run would take this test's keys.
        CraneHaul.Engine.Services.DebugConsole.Default.Close();
        Host = new HeadlessHost(new RuntimeOptions { DataDir = DataDir, RethrowHookExceptions = rethrow });
        GameScenes.Register(Host.Runtime);
        if (scene is null)
        {
            Host.Start(GameScenes.StartupIndex);
        }
        else
        {
            Host.Start(scene);
        }
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public string DataDir { get; }

    public LogCapture Log { get; }

    /// <summary>Set by a test that means to log errors (a damaged file, a failing hook it watches for).</summary>
    public bool AllowErrors { get; set; }

    public void Step(int frames = 1) => Host.Step(frames);

    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => Host.StepUntil(condition, maxFrames);

    public void Dispose()
    {
        try
        {
            Host.Shutdown();
        }
        finally
        {
            Log.Dispose();
        }

        if (!AllowErrors && Log.Count(LogLevel.Error) > 0)
        {
            throw new Xunit.Sdk.XunitException("The game logged errors:\n" + string.Join("\n", Log.Messages(LogLevel.Error)));
        }
    }
}
