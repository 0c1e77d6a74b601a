using System.Diagnostics;
using System.Globalization;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;

namespace CraneHaul.Bench;

/// <summary>
/// Loading frames of the last designed level (ten cargo blocks on the dock) with every block kept awake and
/// the crane swept along its track: the whole frame's cost, what a steady loading frame allocates, and the
/// cost of one physics step (frames with one step each against frames with almost none).
/// </summary>
internal static class LoadingBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 2000;
        string dataDir = Path.Combine(Path.GetTempPath(), "cranehaul-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), "{ \"Level\": 12 }");
        HeadlessHost host = FrameBench.StartPlaying(new RuntimeOptions { DataDir = dataDir });
        host.Step(60);

        var cargo = new List<MovableObject>();
        Objects.FindAll(cargo);
        if (cargo.Count != 10)
        {
            Console.Error.WriteLine("loading: level 12 should spawn ten blocks, found " + cargo.Count);
            host.Shutdown();
            return 1;
        }

        (float w, float h) = FrameBench.GrabJoystick(host);
        int frame = 0;
        TimeFrames(host, cargo, ref frame, 900, HeadlessHost.DefaultFrameTime, w, h, out _, out _);

        // Whole frames at 1/60 s, as the window runs them.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        double seconds = TimeFrames(host, cargo, ref frame, frames, HeadlessHost.DefaultFrameTime, w, h, out int steps, out int awake);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int collections = GC.CollectionCount(0) - gcBefore;
        double usPerFrame = seconds * 1e6 / frames;

        // One step per frame against (nearly) none: the difference is what a physics step costs.
        double withStep = TimeFrames(host, cargo, ref frame, frames, 0.02f, w, h, out int stepsWith, out _);
        double without = TimeFrames(host, cargo, ref frame, frames, 0.0001f, w, h, out int stepsWithout, out _);
        double usPerStep = (withStep - without) * 1e6 / Math.Max(1, stepsWith - stepsWithout);
        host.Shutdown();
        Directory.Delete(dataDir, true);

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"loading cargo=10 awake_on_average={awake / (double)frames:0.0} frames={frames} us_per_frame={usPerFrame:0.0} bytes_per_frame={allocated / (double)frames:0.0} gen0_collections={collections} physics_steps={steps}"));
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"loading us_per_physics_step={usPerStep:0.0} (frames with one step {withStep * 1e6 / frames:0.0} us, with almost none {without * 1e6 / frames:0.0} us)"));
        return 0;
    }

    /// <summary>Frames of the sweep with every block woken first; the seconds they took, the steps run and the blocks seen awake in all.</summary>
    private static double TimeFrames(HeadlessHost host, List<MovableObject> cargo, ref int frame, int frames, float frameTime, float w, float h, out int steps, out int awake)
    {
        host.FrameTime = frameTime;
        int stepsBefore = host.Runtime.PhysicsStepCount;
        awake = 0;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++, frame++)
        {
            FrameBench.Sweep(host, frame, w, h);
            Wake(cargo);
            host.Step();
            awake += CountAwake(cargo);
        }

        clock.Stop();
        steps = host.Runtime.PhysicsStepCount - stepsBefore;
        return clock.Elapsed.TotalSeconds;
    }

    private static void Wake(List<MovableObject> cargo)
    {
        for (int i = 0; i < cargo.Count; i++)
        {
            MovableObject o = cargo[i];
            if (o.m_Rb != null)
            {
                o.m_Rb.WakeUp();
            }
        }
    }

    private static int CountAwake(List<MovableObject> cargo)
    {
        int n = 0;
        for (int i = 0; i < cargo.Count; i++)
        {
            if (cargo[i].m_Rb != null && !cargo[i].m_Rb!.IsSleeping)
            {
                n++;
            }
        }

        return n;
    }
}
