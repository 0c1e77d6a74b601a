using System.Diagnostics;

namespace CraneHaul.Bench;

/// <summary>
/// The monkey on several seeds, 100 000 frames in all by default: prints what it saw and fails when
/// anything threw, a pose went non-finite, an error was logged or a result did not lead back to the menu.
/// </summary>
internal static class MonkeyBench
{
    public static int Run(string[] args)
    {
        int frames = BenchFigures.PositiveArg(args, 0, 100_000);
        int seeds = BenchFigures.PositiveArg(args, 1, 5);
        var total = new MonkeyResult();
        var clock = Stopwatch.StartNew();
        for (int seed = 1; seed <= seeds; seed++)
        {
            using var folder = new BenchFolder("monkey");
            var monkey = new Monkey(seed) { DataDir = folder.Path };
            int share = frames / seeds + (seed <= frames % seeds ? 1 : 0);
            total.Add(monkey.Run(share));
        }

        clock.Stop();
        Console.WriteLine(BenchFigures.Line(
            $"monkey frames={total.Frames} seeds={total.Seeds} exceptions={total.Exceptions} nan={total.NonFinite} errors={total.Errors} named_errors={total.NamedErrors} warnings={total.Warnings} results={total.Results} forced_results={total.ForcedResults} back_to_menu={total.BackToMenu} stuck={total.Stuck} loads={total.Loads} phases={Phases(total)} wall_seconds={clock.Elapsed.TotalSeconds:0.0}"));
        if (!total.Clean)
        {
            Console.Error.WriteLine("monkey: first problem: " + total.FirstProblem);
            return 1;
        }

        return 0;
    }

    private static string Phases(MonkeyResult result)
    {
        string names = "";
        foreach (GamePhase phase in Enum.GetValues<GamePhase>())
        {
            if (result.SawPhase(phase))
            {
                names += (names.Length > 0 ? "," : "") + phase;
            }
        }

        return names.Length > 0 ? names : "none";
    }
}
