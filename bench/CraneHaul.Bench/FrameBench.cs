using System.Diagnostics;
using System.Globalization;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;

namespace CraneHaul.Bench;

/// <summary>
/// Whole headless frames of the game scene with the level being played and the crane driven: the cost of
/// the runtime, physics, UI and game logic per frame, and what a steady frame allocates.
/// </summary>
internal static class FrameBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 3000;
        Log.ToStandardError = false;
        GameRandom.Seed(1);
        var host = new HeadlessHost(new RuntimeOptions());
        GameScenes.Register(host.Runtime);
        host.Start(GameScenes.GameName);
        host.Step(30);
        FSMManager.Instance!.ChangePhase(GamePhase.GAME);
        host.Step(60);

        // One long drag on the joystick: up and to the side, held for the whole measurement.
        float w = host.Input.ScreenSize.X;
        float h = host.Input.ScreenSize.Y;
        host.Input.Press(w * 0.5f, h * 0.12f);
        host.Step(2);
        host.Input.MoveTo(w * 0.62f, h * 0.2f);
        host.Step(300);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        var clock = Stopwatch.StartNew();
        host.Step(frames);
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int collections = GC.CollectionCount(0) - gcBefore;
        host.Shutdown();

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"frames count={frames} us_per_frame={clock.Elapsed.TotalMilliseconds * 1000.0 / frames:0.0} bytes_per_frame={allocated / (double)frames:0.0} gen0_collections={collections} physics_steps={host.Runtime.PhysicsStepCount}"));
        return 0;
    }
}
