/*
 * Hands the arguments and the launch callback to the command line, whose result becomes the exit
 * code.
 */
namespace CraneHaul;

internal static class Program
{
    private static int Main(string[] args) => CommandLine.Run(args, GameLauncher.Launch);
}
