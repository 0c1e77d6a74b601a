namespace CraneHaul.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: CraneHaul.Bench <benchmark>");
        return args.Length == 0 ? 2 : 0;
    }
}
