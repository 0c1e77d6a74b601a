/*
 * Runs the same seeded attempt twice through Play and reports on the second, so that the first
 * pays for one-time costs. Play steps the host frame by frame, asks LevelStages which part of the
 * level the coming frame belongs to, and adds that frame's time and allocations to an Attempt,
 * split by level stage and by the runtime's own frame stages. Run turns those sums into printed
 * averages and checks them against its goals. Menu frames are stepped but not measured, so they
 * count in no figure. The exit code is 1 when an attempt has no result or a goal is missed.
 */
using System.Diagnostics;
using System.Text;
using CraneHaul.Autoplay;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;

namespace CraneHaul.Bench;

/// <summary>
/// The pilot plays the last designed level (ten cargo objects, the longest road) headless, from the play
/// button to its result and two seconds of the result's view: how fast that runs against the simulated
/// clock, what a frame costs and allocates, and where the time goes in each part of the attempt, from the
/// runtime's own per-stage timings. A first, unmeasured attempt warms the code up.
/// </summary>
internal static class LevelBench
{
    private const int ResultTail = 120;
    /// <summary>
    /// 36,000 frames, ten minutes at 60 frames a second. Menu frames use up this limit too.
    /// </summary>
    private const int MaxFrames = 60 * 60 * 10;
    /// <summary>
    /// The least ratio of simulated to wall-clock time that passes.
    /// </summary>
    private const double GoalSpeedup = 100;

    /// <summary>
    /// Matched by position with s_ColumnNames: a stage added, removed or moved here needs the same
    /// change there, or figures are printed under the wrong name.
    /// </summary>
    private static readonly FrameStage[] s_Columns =
    {
        FrameStage.Input, FrameStage.FirstFrame, FrameStage.PhysicsSync, FrameStage.PhysicsHooks, FrameStage.Solver,
        FrameStage.Contacts, FrameStage.FrameHooks, FrameStage.Routines, FrameStage.Ui, FrameStage.Destroys,
        FrameStage.SceneLoad, FrameStage.Draw,
    };

    private static readonly string[] s_ColumnNames =
    {
        "input_pilot", "first_frame", "physics_sync", "step_hooks", "solver",
        "contacts", "frame_hooks", "routines", "ui", "destroys",
        "scene_load", "draw_queue",
    };

    public static int Run(string[] args)
    {
        Log.ToStandardError = false;
        Attempt warm = Play(seed: 1, measure: false);
        if (warm.Result is null)
        {
            Console.Error.WriteLine("level: the warm-up attempt never reached a result: " + warm.Problem);
            return 1;
        }

        Attempt a = Play(seed: 1, measure: true);
        if (a.Result is null)
        {
            Console.Error.WriteLine("level: the attempt never reached a result: " + a.Problem);
            return 1;
        }

        // Never zero here: the frame that records a result is itself measured, so the divisions by
        // frames below are sound.
        int frames = a.TotalFrames;
        double sim = frames * HeadlessHost.DefaultFrameTime;
        // Only the time spent inside host.Step is summed, without the bookkeeping around it. As an
        // example, 3,600 frames of 1/60 s are 60 simulated seconds; run in 0.5 s, they give a
        // speedup of 120.
        double wall = a.TotalTicks / (double)Stopwatch.Frequency;
        double speedup = wall > 0 ? sim / wall : 0;
        Console.WriteLine(BenchFigures.Line(
            $"level frames={frames} sim_seconds={sim:0.00} wall_seconds={wall:0.000} speedup={speedup:0.0} us_per_frame={wall * 1e6 / frames:0.0} bytes_per_frame={a.TotalBytes / (double)frames:0.0} steady_bytes_per_frame={a.SteadyBytes / (double)Math.Max(1, a.SteadyFrames):0.0} steady_frames_allocating={a.AllocatingFrames}/{a.SteadyFrames} gen0={a.Gen0} result={a.Result} level={BusiestMoment.Level} placed={a.Placed}/{a.Spawned} errors={a.Errors}"));
        // Starts at Loading because Play records nothing for the menu. Stages that had no frames
        // are skipped, which also avoids dividing by zero.
        for (int s = (int)LevelStage.Loading; s < (int)LevelStage.Count; s++)
        {
            int n = a.Frames[s];
            if (n == 0)
            {
                continue;
            }

            var line = new StringBuilder();
            line.Append(BenchFigures.Line($"level stage={((LevelStage)s).ToString().ToLowerInvariant()} frames={n} us_per_frame={a.Ticks[s] * 1e6 / Stopwatch.Frequency / n:0.0} bytes_per_frame={a.Bytes[s] / (double)n:0.0}"));
            for (int c = 0; c < s_Columns.Length; c++)
            {
                // Ticks become microseconds, averaged over all of this level stage's frames,
                // including those in which the frame stage did no work.
                double us = a.StageTicks[s, (int)s_Columns[c]] * 1e6 / Stopwatch.Frequency / n;
                line.Append(BenchFigures.Line($" {s_ColumnNames[c]}={us:0.0}"));
            }

            Console.WriteLine(line.ToString());
        }

        // These are totals over the steady frames, not averages, so even a single small allocation
        // shows up under the frame stage that made it.
        var where = new StringBuilder("level steady_bytes_by_frame_stage:");
        for (int c = 0; c < s_Columns.Length; c++)
        {
            where.Append(BenchFigures.Line($" {s_ColumnNames[c]}={a.SteadyStageBytes[(int)s_Columns[c]]}"));
        }

        Console.WriteLine(where.ToString());
        // Each goal is checked even after another has failed, so one run reports all the misses.
        bool ok = true;
        if (speedup < GoalSpeedup)
        {
            Console.Error.WriteLine(BenchFigures.Line($"level: the simulated clock ran {speedup:0.0} times as fast as the wall clock, less than {GoalSpeedup}"));
            ok = false;
        }

        if (a.SteadyBytes > 0)
        {
            Console.Error.WriteLine(BenchFigures.Line($"level: steady frames allocated {a.SteadyBytes} bytes in all"));
            ok = false;
        }

        if (a.Errors > 0)
        {
            Console.Error.WriteLine("level: errors were logged: " + a.Problem);
            ok = false;
        }

        return ok ? 0 : 1;
    }

    /// <summary>
    /// Plays one attempt in a data folder of its own. With measure false it still steps and takes
    /// the readings, but stores only the outcome: result, cargo counts and errors.
    /// </summary>
    private static Attempt Play(int seed, bool measure)
    {
        var a = new Attempt();
        using var folder = new BenchFolder("level");
        BusiestMoment.Prepare(folder.Path);
        using LogCapture log = Log.Capture();
        GameRandom.Seed(seed);
        var host = new HeadlessHost(new RuntimeOptions { DataDir = folder.Path });
        GameScenes.Register(host.Runtime);
        host.Start(GameScenes.StartupIndex);
        Autopilot.Install(host.Runtime);
        Runtime runtime = host.Runtime;
        var before = new long[(int)FrameStage.Count];
        var after = new long[(int)FrameStage.Count];
        var bytesBefore = new long[(int)FrameStage.Count];
        var bytesAfter = new long[(int)FrameStage.Count];
        // Frames left to play after the result: -1 means no result yet, 0 ends the loop. It is set
        // to 120 and lowered in the same pass, so exactly 120 frames are stepped from there unless
        // the menu comes back first.
        int tail = -1;
        LevelStage last = LevelStage.Menu;
        int inStage = 0;
        for (int frame = 0; frame < MaxFrames && tail != 0; frame++)
        {
            LevelStage stage = LevelStages.Current();
            if (stage == LevelStage.Menu)
            {
                if (a.Result is not null)
                {
                    // The pilot pressed continue before the tail ran out: the attempt is over.
                    break;
                }

                host.Step();
                continue;
            }

            // Zero on the first frame of a stage, then one more for each further frame, so the
            // steady test below (10 or more) starts with the stage's eleventh frame.
            inStage = stage == last ? inStage + 1 : 0;
            last = stage;
            // The null test lets this happen once, so later frames neither restart the tail nor
            // overwrite the cargo counts.
            if (stage == LevelStage.Results && a.Result is null && FSMManager.Instance!.CurrentPhase != GamePhase.GAME)
            {
                a.Result = FSMManager.Instance.CurrentPhase.ToString();
                tail = ResultTail;
                GameManager? manager = GameManager.Instance;
                if (manager != null)
                {
                    a.Placed = manager.m_PlacedObjects.Count;
                    a.Spawned = manager.m_NumberObjectsSpawned;
                }
            }

            if (tail > 0)
            {
                tail--;
            }

            // The runtime's counters keep growing, so a frame's share is the difference between a
            // copy taken before the step and one taken after. The copies stay outside the byte and
            // clock readings, so their own cost is not charged to the frame.
            runtime.Timings.CopyTicks(before);
            runtime.Timings.CopyBytes(bytesBefore);
            int gen0 = GC.CollectionCount(0);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step();
            long ticks = Stopwatch.GetTimestamp() - start;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            runtime.Timings.CopyTicks(after);
            runtime.Timings.CopyBytes(bytesAfter);
            // Placed after the readings so that the warm-up attempt runs the measuring calls as
            // well.
            if (!measure)
            {
                continue;
            }

            int s = (int)stage;
            a.Frames[s]++;
            a.Ticks[s] += ticks;
            a.Bytes[s] += bytes;
            a.Gen0 += GC.CollectionCount(0) - gen0;
            // The first frames of each part build or start things, and the result's view reloads the scene;
            // the rest are the steady frames.
            bool steady = inStage >= 10 && stage != LevelStage.Results;
            if (steady)
            {
                a.SteadyFrames++;
                a.SteadyBytes += bytes;
                if (bytes > 0)
                {
                    a.AllocatingFrames++;
                }
            }

            for (int c = 0; c < (int)FrameStage.Count; c++)
            {
                a.StageTicks[s, c] += after[c] - before[c];
                if (steady)
                {
                    a.SteadyStageBytes[c] += bytesAfter[c] - bytesBefore[c];
                }
            }
        }

        // Without a result the loop can only have ended at the frame limit. The stage named is the
        // last one outside the menu.
        if (a.Result is null)
        {
            a.Problem = "still " + last + " after " + MaxFrames + " frames";
        }

        host.Shutdown();
        // Counted after the shutdown, so errors logged while closing down are included.
        a.Errors = log.Count(LogLevel.Error);
        foreach (string message in log.Messages(LogLevel.Error))
        {
            // Keeps the first error only, and never replaces the message about a missing result.
            a.Problem ??= message;
        }

        return a;
    }

    /// <summary>
    /// The sums of one attempt. Arrays are indexed by LevelStage, by FrameStage, or by both in that
    /// order; the Menu entries stay zero. After an unmeasured attempt all the sums are zero.
    /// </summary>
    private sealed class Attempt
    {
        public readonly int[] Frames = new int[(int)LevelStage.Count];
        public readonly long[] Ticks = new long[(int)LevelStage.Count];
        public readonly long[] Bytes = new long[(int)LevelStage.Count];
        public readonly long[,] StageTicks = new long[(int)LevelStage.Count, (int)FrameStage.Count];
        public readonly long[] SteadyStageBytes = new long[(int)FrameStage.Count];
        /// <summary>
        /// Null until the game leaves its playing phase during the results stage; Run takes null as
        /// a failed attempt.
        /// </summary>
        public string? Result;
        public string? Problem;
        public int Gen0;
        public long SteadyBytes;
        public int AllocatingFrames;
        public int SteadyFrames;
        public int Placed;
        public int Spawned;
        public int Errors;

        public int TotalFrames => Sum(Frames);

        public long TotalTicks => Sum(Ticks);

        public long TotalBytes => Sum(Bytes);

        private static int Sum(int[] v)
        {
            int n = 0;
            foreach (int x in v)
            {
                n += x;
            }

            return n;
        }

        private static long Sum(long[] v)
        {
            long n = 0;
            foreach (long x in v)
            {
                n += x;
            }

            return n;
        }
    }
}
