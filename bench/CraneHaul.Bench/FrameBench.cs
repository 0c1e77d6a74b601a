using System.Diagnostics;
using System.Globalization;
using CraneHaul.Autoplay;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;
using CraneHaul.Engine.Physics;

namespace CraneHaul.Bench;

/// <summary>
/// Whole headless frames of the game scene. By default one whole level played by the built-in player on a
/// fixed seed, from PLAY through the loading, the wait, the camera's swing and the drive to the results:
/// time and bytes per frame over the level and per phase, and what the phases' steady frames allocate once
/// warmed up. The run fails when the level reaches no result, or not a win.
/// Usage: frames [level=N] [seed=N] [results=FRAMES] [warmup=FRAMES] [verbose]; frames crane [FRAMES] sweeps
/// the crane back and forth instead.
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

    private const int Loading = 0;
    private const int Wait = 1;
    private const int Swing = 2;
    private const int Drive = 3;
    private const int Results = 4;
    private const int Menu = 5;
    private static readonly string[] s_PhaseNames = { "loading", "wait", "swing", "drive", "results" };

    /// <summary>
    /// Frames after an event that still belong to it: a component added in one frame starts in the next, and
    /// a joint it made is built on the next physics step, which at 60 frames a second can be a frame later.
    /// </summary>
    private const int EventTail = 2;

    /// <summary>Frames the whole level may take before the run counts as stuck (ten minutes of play).</summary>
    private const int MaxFrames = 60 * 600;

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "crane")
        {
            return RunCrane(args[1..]);
        }

        var opts = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string a in args)
        {
            string[] kv = a.Split('=', 2);
            opts[kv[0]] = kv.Length > 1 ? kv[1] : "";
        }

        int I(string key, int fallback) => opts.TryGetValue(key, out string? v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
        return RunLevel(I("level", 3), I("seed", 1), I("results", 300), I("warmup", 60), opts.ContainsKey("verbose"));
    }

    /// <summary>One level played from PLAY to its results by the built-in player, every frame timed and weighed.</summary>
    private static int RunLevel(int level, int seed, int resultsFrames, int warmup, bool verbose)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "cranehaul-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), "{ \"Level\": " + level.ToString(CultureInfo.InvariantCulture) + " }");
        Log.ToStandardError = false;
        GameRandom.Seed(seed);
        var host = new HeadlessHost(new RuntimeOptions { DataDir = dataDir });
        GameScenes.Register(host.Runtime);
        Autopilot pilot = Autopilot.Install(host.Runtime);
        host.Start(GameScenes.StartupIndex);

        var bytes = new long[MaxFrames];
        var ticks = new long[MaxFrames];
        var phases = new byte[MaxFrames];
        var eventful = new bool[MaxFrames];
        int sinceChange = EventTail;
        MagnetObject? magnet = null;
        long signature = 0;
        int frames = 0;
        int menuFrames = 0;
        int afterResult = 0;
        GameManager? manager = null;
        GamePhase result = GamePhase.GAME;
        int gcBefore = GC.CollectionCount(0);
        int stepsBefore = host.Runtime.PhysicsStepCount;
        while (frames < MaxFrames && afterResult < resultsFrames)
        {
            int phase = PhaseNow(manager);
            if (phase == Menu)
            {
                host.Step();
                menuFrames++;
                if (manager == null && GameManager.Instance != null && FSMManager.Instance != null && FSMManager.Instance.CurrentPhase == GamePhase.GAME)
                {
                    manager = GameManager.Instance;
                    magnet = Objects.FindFirst<MagnetObject>();
                    signature = Signature(host.Runtime, manager, magnet);
                    gcBefore = GC.CollectionCount(0);
                    stepsBefore = host.Runtime.PhysicsStepCount;
                }

                if (menuFrames > MaxFrames)
                {
                    break;
                }

                continue;
            }

            long b = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            host.Step();
            ticks[frames] = Stopwatch.GetTimestamp() - t;
            bytes[frames] = GC.GetAllocatedBytesForCurrentThread() - b;
            phases[frames] = (byte)phase;
            long after = Signature(host.Runtime, manager!, magnet);
            sinceChange = after != signature ? 0 : sinceChange + 1;
            signature = after;
            eventful[frames] = sinceChange <= EventTail;
            frames++;

            GamePhase now = FSMManager.Instance!.CurrentPhase;
            if (result == GamePhase.GAME && (now == GamePhase.SUCCESS || now == GamePhase.FAILURE))
            {
                // The board counts up and fills its stars; the player keeps off CONTINUE meanwhile.
                result = now;
                pilot.OutputDropped = true;
            }

            if (result != GamePhase.GAME)
            {
                afterResult++;
            }

            if (GameManager.Instance != manager)
            {
                break;
            }
        }

        int collections = GC.CollectionCount(0) - gcBefore;
        int steps = host.Runtime.PhysicsStepCount - stepsBefore;
        host.Shutdown();
        Directory.Delete(dataDir, true);
        if (result == GamePhase.GAME)
        {
            Console.Error.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"frames: level {level} reached no result in {frames} frames (last phase {(frames > 0 ? s_PhaseNames[phases[frames - 1]] : "menu")})"));
            return 1;
        }

        long allBytes = 0;
        long allTicks = 0;
        for (int i = 0; i < frames; i++)
        {
            allBytes += bytes[i];
            allTicks += ticks[i];
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"frames level={level} result={result} frames={frames} us_per_frame={Us(allTicks) / frames:0.0} bytes_per_frame={allBytes / (double)frames:0.0} loading_us={PhaseUs(Loading, frames, phases, ticks):0.0} drive_us={PhaseUs(Drive, frames, phases, ticks):0.0} results_us={PhaseUs(Results, frames, phases, ticks):0.0}"));
        for (int p = Loading; p <= Results; p++)
        {
            Phase(p, frames, phases, eventful, ticks, bytes, warmup, verbose);
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"frames seed={seed} menu_frames={menuFrames} gen0_collections={collections} physics_steps={steps} warmup={warmup}"));
        if (result != GamePhase.SUCCESS)
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames: level {level} was lost"));
            return 1;
        }

        return 0;
    }

    /// <summary>The phase the next frame runs in, by the level manager's state and the truck's; Menu before the level is being played.</summary>
    private static int PhaseNow(GameManager? manager)
    {
        if (manager == null)
        {
            return Menu;
        }

        GamePhase phase = FSMManager.Instance!.CurrentPhase;
        if (manager.State == 2 || phase == GamePhase.SUCCESS || phase == GamePhase.FAILURE)
        {
            return Results;
        }

        if (manager.State == 1)
        {
            return manager.m_TruckBehavior != null && manager.m_TruckBehavior.m_IsPlaying ? Drive : Swing;
        }

        return manager.ObjectsLeft > 0 ? Loading : Wait;
    }

    /// <summary>
    /// What the game has going on, folded into one number: a frame that changes it is an event frame (a
    /// grab, a drop, a placement, a phase or state change, the drive pressed or let go, a component or a
    /// routine started or ended, two bodies starting or ending a touch, a star filled), which may allocate;
    /// the frames between events are the steady ones.
    /// </summary>
    private static long Signature(Runtime runtime, GameManager manager, MagnetObject? magnet)
    {
        TruckBehavior? truck = manager.m_TruckBehavior;
        long h = (long)FSMManager.Instance!.CurrentPhase;
        h = h * 31 + manager.State;
        h = h * 31 + manager.ObjectsLeft;
        h = h * 31 + manager.m_PlacedObjects.Count;
        h = h * 31 + (magnet != null && magnet.m_IsAttached ? 1 : 0);
        h = h * 31 + (truck != null && truck.m_IsPlaying ? 1 : 0);
        h = h * 31 + (truck != null && truck.m_IsMoving ? 1 : 0);
        h = h * 1009 + runtime.LiveComponents.Count;
        h = h * 1009 + runtime.RoutineCount;
        h = h * 1009 + (runtime.Physics is PhysicsWorld world ? world.ContactEvents : 0);
        EndZoneBehvior? board = manager.m_EndZoneSetup;
        if (board != null)
        {
            for (int i = 0; i < board.m_Stars.Count; i++)
            {
                h = h * 31 + (board.m_Stars[i] != null && board.m_Stars[i].FillAmount >= 1f ? 1 : 0);
            }
        }
        return h;
    }

    private static double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    private static double PhaseUs(int phase, int frames, byte[] phases, long[] ticks)
    {
        long sum = 0;
        int n = 0;
        for (int i = 0; i < frames; i++)
        {
            if (phases[i] == phase)
            {
                sum += ticks[i];
                n++;
            }
        }

        return n > 0 ? Us(sum) / n : 0.0;
    }

    /// <summary>
    /// One phase's line: all its frames; its steady frames (after the phase's first <paramref name="warmup"/>
    /// frames, event frames left out) with those among them that allocated; and its event frames.
    /// </summary>
    private static void Phase(int phase, int frames, byte[] phases, bool[] eventful, long[] ticks, long[] bytes, int warmup, bool verbose)
    {
        int n = 0;
        long sumTicks = 0;
        long sumBytes = 0;
        int steady = 0;
        long steadyBytes = 0;
        int allocating = 0;
        int events = 0;
        int eventsAllocating = 0;
        long eventBytes = 0;
        int run = 0;
        var seen = new System.Text.StringBuilder();
        for (int i = 0; i < frames; i++)
        {
            run = phases[i] == phase ? run + 1 : 0;
            if (phases[i] != phase)
            {
                continue;
            }

            n++;
            sumTicks += ticks[i];
            sumBytes += bytes[i];
            if (eventful[i])
            {
                events++;
                eventsAllocating += bytes[i] != 0 ? 1 : 0;
                eventBytes += bytes[i];
                continue;
            }

            if (run > warmup)
            {
                steady++;
                steadyBytes += bytes[i];
                if (bytes[i] != 0)
                {
                    allocating++;
                    if (verbose)
                    {
                        seen.Append(CultureInfo.InvariantCulture, $" {i}:{bytes[i]}");
                    }
                }
            }
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"frames phase={s_PhaseNames[phase]} frames={n} us_per_frame={(n > 0 ? Us(sumTicks) / n : 0.0):0.0} bytes_per_frame={(n > 0 ? sumBytes / (double)n : 0.0):0.0} steady_frames={steady} steady_bytes_per_frame={(steady > 0 ? steadyBytes / (double)steady : 0.0):0.00} steady_allocating_frames={allocating}{seen} event_frames={events} of_them_allocating={eventsAllocating} event_bytes={eventBytes}"));
    }

    /// <summary>The crane swept back and forth along its track and up and down while loading.</summary>
    private static int RunCrane(string[] args)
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
        (float w, float h) = GrabJoystick(host);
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
            $"frames crane count={frames} us_per_frame={clock.Elapsed.TotalMilliseconds * 1000.0 / frames:0.0} bytes_per_frame={allocated / (double)frames:0.0} gen0_collections={collections} physics_steps={host.Runtime.PhysicsStepCount}"));
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"frames crane track_from={start:0.000} to={end:0.000} track_range={lowest:0.000}..{highest:0.000} height_range={lowHeight:0.00}..{highHeight:0.00} turns={turns}"));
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
    /// <summary>Presses the joystick at its rest place and holds it there for two frames; gives the screen size.</summary>
    internal static (float W, float H) GrabJoystick(HeadlessHost host)
    {
        float w = host.Input.ScreenSize.X;
        float h = host.Input.ScreenSize.Y;
        host.Input.Press(w * 0.5f, h * 0.12f);
        host.Step(2);
        return (w, h);
    }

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
