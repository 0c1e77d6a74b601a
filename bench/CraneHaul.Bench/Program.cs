/*
 * Runs the benchmark named by the first argument, in any letter case, and makes its return value
 * the process exit code.
 */
namespace CraneHaul.Bench;

internal static class Program
{
    /// <summary>The benchmarks by name; each prints its figures and returns an exit code.</summary>
    private static readonly Dictionary<string, Func<string[], int>> s_Benchmarks = new(StringComparer.OrdinalIgnoreCase)
    {
        ["physics"] = PhysicsBench.Run,
        ["frames"] = FrameBench.Run,
        ["reload"] = ReloadBench.Run,
        ["monkey"] = MonkeyBench.Run,
        ["render"] = RenderBench.Run,
        ["level"] = LevelBench.Run,
        ["soak"] = SoakBench.Run,
        ["drive"] = DriveBench.Run,
        ["loading"] = LoadingBench.Run,
        ["drawqueue"] = DrawQueueBench.Run,
    };

    private static int Main(string[] args)
    {
        // The length is tested first because args[0] would throw on an empty command line.
        if (args.Length == 0 || !s_Benchmarks.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine("usage: CraneHaul.Bench <benchmark> [options]; benchmarks: " + string.Join(", ", s_Benchmarks.Keys));
            return 2;
        }

        // The name is cut off, so a benchmark's argument 0 is the word after it.
        return run(args[1..]);
    }
}
