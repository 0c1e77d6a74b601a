/*
 * Starts a headless host on scene 0 inside the constructor, so objects made by the build action
 * can be used as soon as it returns; Step then runs frames on demand.
 */
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;

namespace CraneHaul.Engine.Tests.Support;

/// <summary>A headless runtime with one scene built by the test; hook failures fail the test.</summary>
public sealed class TestWorld : IDisposable
{
    private readonly LogCapture m_Log;

    public TestWorld(Action<Scene>? build = null, string name = "Test")
    {
        CraneHaul.Engine.Core.Log.ToStandardError = false;
        m_Log = CraneHaul.Engine.Core.Log.Capture();
        Host = new HeadlessHost(new RuntimeOptions { RethrowHookExceptions = true });
        Host.Runtime.RegisterScene(0, name, build ?? (_ => { }));
        Host.Start(0);
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public LogCapture Log => m_Log;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        // The capture is closed last, so whatever the shutdown logs still reaches it.
        Host.Shutdown();
        m_Log.Dispose();
    }
}
