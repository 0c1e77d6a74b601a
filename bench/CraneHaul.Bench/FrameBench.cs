using System.Diagnostics;
using System.Globalization;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;

namespace CraneHaul.Bench;

/// <summary>
/// Whole headless frames of the game scene with the level being played and the crane driven: the cost of
/// the runtime, physics, UI and game logic per frame, and what a steady frame allocates. The joystick is
/// held and swept from side to side, so the crane runs back and forth along its track while raising and
/// lowering; a run in which the crane did not travel is a failed run.
/// </summary>
internal static class FrameBench
{
    /// <summary>
    /// One sweep: along the track one way, down a little, back, up again (the stick snaps to these four
    /// directions). The legs are short enough that the crane turns before either end of its track or height.
    /// The drag starts at (0.5, 0.12) of the screen.
    /// </summary>
    private static readonly (int Frames, float X, float Y)[] s_Legs =
    {
        (200, 0.58f, 0.12f),
        (60, 0.5f, 0.075f),
        (200, 0.42f, 0.12f),
        (60, 0.5f, 0.165f),
    };

    private static readonly int Cycle = CycleFrames();

    /// <summary>The least travel along the track (share of its length) that counts as moving.</summary>
    private const float MinTravel = 0.05f;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 3000;
        HeadlessHost host = StartPlaying(new RuntimeOptions());

        RigComponent_Movable? crane = Objects.FindFirst<RigComponent_Movable>();
        if (crane == null)
        {
            Console.Error.WriteLine("frames: the game scene has no crane to drive");
            host.Shutdown();
            return 1;
        }

        // One long drag on the joystick, swept round: warm up over two whole sweeps, then measure.
        float w = host.Input.ScreenSize.X;
        float h = host.Input.ScreenSize.Y;
        host.Input.Press(w * 0.5f, h * 0.12f);
        host.Step(2);
        int frame = 0;
        for (; frame < Cycle * 2; frame++)
        {
            Sweep(host, frame, w, h);
            host.Step();
        }

        float lowest = crane.m_PathProgress;
        float highest = lowest;
        float start = lowest;
        float lowHeight = crane.m_HeightDifference;
        float highHeight = lowHeight;
        int turns = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++, frame++)
        {
            if (Sweep(host, frame, w, h))
            {
                turns++;
            }

            host.Step();
            float p = crane.m_PathProgress;
            lowest = MathF.Min(lowest, p);
            highest = MathF.Max(highest, p);
            lowHeight = MathF.Min(lowHeight, crane.m_HeightDifference);
            highHeight = MathF.Max(highHeight, crane.m_HeightDifference);
        }

        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int collections = GC.CollectionCount(0) - gcBefore;
        float end = crane.m_PathProgress;
        host.Shutdown();

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"frames count={frames} us_per_frame={clock.Elapsed.TotalMilliseconds * 1000.0 / frames:0.0} bytes_per_frame={allocated / (double)frames:0.0} gen0_collections={collections} physics_steps={host.Runtime.PhysicsStepCount}"));
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"frames crane_track_from={start:0.000} to={end:0.000} track_range={lowest:0.000}..{highest:0.000} height_range={lowHeight:0.00}..{highHeight:0.00} turns={turns}"));
        if (highest - lowest < MinTravel)
        {
            Console.Error.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"frames: the crane did not move over the timed frames (it covered {highest - lowest:0.000} of its track, at least {MinTravel:0.00} expected)"));
            return 1;
        }

        return 0;
    }

    /// <summary>The game scene on the headless host, seeded, with the level being played.</summary>
    internal static HeadlessHost StartPlaying(RuntimeOptions options)
    {
        Log.ToStandardError = false;
        GameRandom.Seed(1);
        var host = new HeadlessHost(options);
        GameScenes.Register(host.Runtime);
        host.Start(GameScenes.GameName);
        host.Step(30);
        FSMManager.Instance!.ChangePhase(GamePhase.GAME);
        host.Step(60);
        return host;
    }

    private static int CycleFrames()
    {
        int frames = 0;
        foreach ((int f, _, _) in s_Legs)
        {
            frames += f;
        }

        return frames;
    }

    /// <summary>Moves the held drag to the next leg's spot when one begins; true on a change of direction.</summary>
    internal static bool Sweep(HeadlessHost host, int frame, float w, float h)
    {
        int t = frame % Cycle;
        for (int i = 0; i < s_Legs.Length; i++)
        {
            if (t == 0)
            {
                (_, float x, float y) = s_Legs[i];
                host.Input.MoveTo(w * x, h * y);
                return true;
            }

            t -= s_Legs[i].Frames;
            if (t < 0)
            {
                return false;
            }
        }

        return false;
    }
}
