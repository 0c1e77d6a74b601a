using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;
using CraneHaul.Engine.Input;

namespace CraneHaul.Game.Tests.Framework;

/// <summary>
/// The engine on the headless host with one small scene built by the test, its log kept off the console
/// and captured. Disposing shuts the runtime down, so destroy hooks run and subscribers leave before the
/// next test.
/// </summary>
public sealed class SceneStage : IDisposable
{
    public SceneStage(RuntimeOptions? options = null)
    {
        CraneHaul.Engine.Core.Log.ToStandardError = false;
        Log = CraneHaul.Engine.Core.Log.Capture();
        Host = new HeadlessHost(options);
    }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    public ScriptedInput Input => Host.Input;

    public float FrameTime
    {
        get => Host.FrameTime;
        set => Host.FrameTime = value;
    }

    /// <summary>Builds the scene at once, before any frame.</summary>
    public void Load(string name, Action<Scene> build)
    {
        Host.Runtime.RegisterScene(0, name, build);
        Host.Start(0);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Host.Shutdown();
        Log.Dispose();
    }
}
