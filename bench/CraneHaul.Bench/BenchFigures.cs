using System.Globalization;

namespace CraneHaul.Bench;

/// <summary>Small sums the bench modes share: medians, megabytes, whole-number arguments.</summary>
internal static class BenchFigures
{
    /// <summary>The middle of the values (the mean of the two middle ones for an even count); sorts a copy.</summary>
    public static double Median(double[] values)
    {
        if (values.Length == 0)
        {
            return 0;
        }

        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    public static double Max(double[] values)
    {
        double max = 0;
        foreach (double v in values)
        {
            max = Math.Max(max, v);
        }

        return max;
    }

    /// <summary>Managed memory after a full collection, in megabytes.</summary>
    public static double ManagedMegabytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true) / (1024.0 * 1024.0);
    }

    /// <summary>The argument at <paramref name="index"/> as a positive whole number, else the fallback.</summary>
    public static int PositiveArg(string[] args, int index, int fallback) =>
        args.Length > index && int.TryParse(args[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : fallback;

    public static string Line(FormattableString line) => line.ToString(CultureInfo.InvariantCulture);
}
