using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;

namespace CraneHaul.Game.Tests.Support;

/// <summary>
/// The game on the headless host, with a fresh data folder. Disposing shuts the runtime down, so every
/// component's destroy hook runs and class-wide subscribers leave before the next test.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public GameHarness(string? scene = null, int seed = 1, string? dataDir = null, Action<string>? prepare = null)
    {
        CraneHaul.Engine.Core.Log.ToStandardError = false;
        Log = CraneHaul.Engine.Core.Log.Capture();
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "cranehaul-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        prepare?.Invoke(DataDir);
        GameRandom.Seed(seed);
        LevelLibrary.Reset();
        Host = new HeadlessHost(new RuntimeOptions { DataDir = DataDir });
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

    public void Step(int frames = 1) => Host.Step(frames);

    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => Host.StepUntil(condition, maxFrames);

    public void Dispose()
    {
        Host.Shutdown();
        Log.Dispose();
    }
}
