using System.Diagnostics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;

namespace CraneHaul.Bench;

/// <summary>
/// The game scene loaded again and again, as the continue button does after every level: how long a load
/// takes (the old scene torn down, the new one built and created, the settings saved, then its first frame)
/// and whether anything piles up from one load to the next (managed memory, the phase event's handlers).
/// Between loads each attempt is started and played a little, so every load replaces a scene that ran.
/// </summary>
internal static class ReloadBench
{
    private const int MemoryEarly = 10;
    private const int FramesPlayed = 20;
    private const double GoalMedianMs = 30;
    private const double GoalGrowthPercent = 5;

    public static int Run(string[] args)
    {
        int loads = Math.Max(MemoryEarly, BenchFigures.PositiveArg(args, 0, 200));
        using var folder = new BenchFolder("reload");
        // The largest level: every load builds ten cargo objects and the longest road.
        BusiestMoment.Prepare(folder.Path);
        Log.ToStandardError = false;
        using LogCapture log = Log.Capture();
        GameRandom.Seed(1);
        var host = new HeadlessHost(new RuntimeOptions { DataDir = folder.Path });
        GameScenes.Register(host.Runtime);
        SceneDefinition game = host.Runtime.FindScene(GameScenes.GameName)!;
        host.Start(GameScenes.GameName);
        host.Step();
        int handlersFirst = FSMManager.HandlerCount;
        int handlersLow = handlersFirst;
        int handlersHigh = handlersFirst;
        int handlersEarly = 0;
        double memoryEarly = 0;
        var times = new double[loads];
        for (int i = 0; i < loads; i++)
        {
            PlayALittle(host);
            long start = Stopwatch.GetTimestamp();
            host.Runtime.LoadNow(game);
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            int handlers = FSMManager.HandlerCount;
            handlersLow = Math.Min(handlersLow, handlers);
            handlersHigh = Math.Max(handlersHigh, handlers);
            if (i + 1 == MemoryEarly)
            {
                memoryEarly = BenchFigures.ManagedMegabytes();
                handlersEarly = handlers;
            }
        }

        double memoryLast = BenchFigures.ManagedMegabytes();
        int handlersLast = FSMManager.HandlerCount;
        host.Shutdown();

        double median = BenchFigures.Median(times);
        double worst = BenchFigures.Max(times);
        double[] later = times[1..];
        double growth = memoryEarly > 0 ? (memoryLast - memoryEarly) / memoryEarly * 100.0 : 0;
        int errors = log.Count(LogLevel.Error);
        bool handlersConstant = handlersLow == handlersHigh;
        Console.WriteLine(BenchFigures.Line(
            $"reload loads={loads} median_ms={median:0.00} worst_ms={worst:0.00} first_ms={times[0]:0.00} worst_after_first_ms={BenchFigures.Max(later):0.00} memory_mb_{MemoryEarly}={memoryEarly:0.00} memory_mb_{loads}={memoryLast:0.00} growth_pct={growth:0.0} handlers_{MemoryEarly}={handlersEarly} handlers_{loads}={handlersLast} handlers_range={handlersLow}..{handlersHigh} errors={errors}"));

        bool ok = true;
        if (median > GoalMedianMs)
        {
            Console.Error.WriteLine(BenchFigures.Line($"reload: the median load took {median:0.00} ms, more than {GoalMedianMs} ms"));
            ok = false;
        }

        if (Math.Abs(growth) > GoalGrowthPercent)
        {
            Console.Error.WriteLine(BenchFigures.Line($"reload: managed memory moved {growth:0.0} % between loads {MemoryEarly} and {loads}, more than {GoalGrowthPercent} %"));
            ok = false;
        }

        if (!handlersConstant)
        {
            Console.Error.WriteLine(BenchFigures.Line($"reload: the phase event's handler count changed between loads ({handlersLow}..{handlersHigh})"));
            ok = false;
        }

        if (errors > 0)
        {
            foreach (string message in log.Messages(LogLevel.Error))
            {
                Console.Error.WriteLine("reload: error logged: " + message);
                break;
            }

            ok = false;
        }

        return ok ? 0 : 1;
    }

    /// <summary>Starts the attempt from the menu and plays a few frames of it.</summary>
    private static void PlayALittle(HeadlessHost host)
    {
        FSMManager? fsm = FSMManager.Instance;
        if (fsm != null)
        {
            fsm.ChangePhase(GamePhase.GAME);
        }

        host.Step(FramesPlayed);
    }
}
