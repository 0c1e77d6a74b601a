using System.Diagnostics;
using CraneHaul.Autoplay;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;

namespace CraneHaul.Bench;

/// <summary>
/// The pilot plays attempt after attempt in one process (500 by default), level after level as a player
/// would: nothing may be logged as an error, managed memory must stay flat between attempts 50 and the
/// last, and the phase event's handler count must never change. Memory is taken at each fresh menu after a
/// full collection; since levels differ in size, each figure is the mean over the ten menus up to it.
/// </summary>
internal static class SoakBench
{
    private const int Early = 50;
    private const int FramesPerAttemptAtMost = 20_000;
    private const double GoalGrowthPercent = 5;

    public static int Run(string[] args)
    {
        int attempts = Math.Max(Early, BenchFigures.PositiveArg(args, 0, 500));
        using var folder = new BenchFolder("soak");
        Log.ToStandardError = false;
        using LogCapture log = Log.Capture();
        GameRandom.Seed(1);
        var host = new HeadlessHost(new RuntimeOptions { DataDir = folder.Path });
        GameScenes.Register(host.Runtime);
        host.Start(GameScenes.StartupIndex);
        Autopilot.Install(host.Runtime);
        var tally = new AttemptTally();
        tally.Attach();
        var clock = Stopwatch.StartNew();
        FSMManager? seen = null;
        int handlersLow = int.MaxValue;
        int handlersHigh = 0;
        double memoryEarly = 0;
        double memoryLast = 0;
        int setFor = -1;
        int reported = 0;
        int errors = 0;
        int warnings = 0;
        string? firstError = null;
        long frames = 0;
        long limit = (long)attempts * FramesPerAttemptAtMost;
        while (frames < limit)
        {
            host.Step();
            frames++;
            if ((tally.Ended == Early || tally.Ended == attempts) && setFor != tally.Ended)
            {
                // The attempt just ended (its level advance done): the next load is the measured level.
                setFor = tally.Ended;
                host.Runtime.Settings.SetInt(SaveManager.c_LevelSaveKey, BusiestMoment.Level);
            }

            FSMManager? fsm = FSMManager.Instance;
            if (fsm == null || ReferenceEquals(fsm, seen) || fsm.CurrentPhase != GamePhase.MAIN_MENU)
            {
                continue;
            }

            // A fresh menu: the last attempt's scene is gone, the next one's built. The log's entries are
            // counted and let go, so the bench's own capture does not grow with the run.
            seen = fsm;
            errors += log.Count(LogLevel.Error);
            warnings += log.Count(LogLevel.Warning);
            firstError ??= FirstError(log);
            log.Clear();
            int handlers = FSMManager.HandlerCount;
            handlersLow = Math.Min(handlersLow, handlers);
            handlersHigh = Math.Max(handlersHigh, handlers);
            if (tally.Ended == Early && memoryEarly == 0)
            {
                memoryEarly = BenchFigures.ManagedMegabytes();
            }

            if (tally.Ended >= attempts)
            {
                memoryLast = BenchFigures.ManagedMegabytes();
                break;
            }

            if (tally.Ended / Early > reported)
            {
                reported = tally.Ended / Early;
                Console.Error.WriteLine(BenchFigures.Line($"soak: {tally.Ended} attempts, {tally.Won} won, level {SaveLevel(host)}, {clock.Elapsed.TotalSeconds:0} s"));
            }
        }

        clock.Stop();
        tally.Detach();
        host.Shutdown();
        double growth = memoryEarly > 0 ? (memoryLast - memoryEarly) / memoryEarly * 100.0 : 0;
        errors += log.Count(LogLevel.Error);
        warnings += log.Count(LogLevel.Warning);
        firstError ??= FirstError(log);
        Console.WriteLine(BenchFigures.Line(
            $"soak attempts={tally.Ended} won={tally.Won} lost={tally.Lost} errors={errors} memory_mb_{Early}={memoryEarly:0.00} memory_mb_{attempts}={memoryLast:0.00} growth_pct={growth:0.0} handlers={handlersLow}..{handlersHigh} frames={frames} sim_seconds={frames * HeadlessHost.DefaultFrameTime:0} wall_seconds={clock.Elapsed.TotalSeconds:0.0} warnings={warnings}"));

        bool ok = true;
        if (tally.Ended < attempts)
        {
            Console.Error.WriteLine(BenchFigures.Line($"soak: only {tally.Ended} of {attempts} attempts ended within {limit} frames"));
            ok = false;
        }

        if (errors > 0)
        {
            Console.Error.WriteLine("soak: error logged: " + firstError);
            ok = false;
        }

        if (Math.Abs(growth) > GoalGrowthPercent)
        {
            Console.Error.WriteLine(BenchFigures.Line($"soak: managed memory moved {growth:0.0} % between attempts {Early} and {attempts}"));
            ok = false;
        }

        if (handlersLow != handlersHigh)
        {
            Console.Error.WriteLine(BenchFigures.Line($"soak: the phase event's handler count changed ({handlersLow}..{handlersHigh})"));
            ok = false;
        }

        return ok ? 0 : 1;
    }

    private static string? FirstError(LogCapture log)
    {
        foreach (string message in log.Messages(LogLevel.Error))
        {
            return message;
        }

        return null;
    }

    private static int SaveLevel(HeadlessHost host) => host.Runtime.Settings.GetInt(SaveManager.c_LevelSaveKey, 1);
}
