using CraneHaul.Engine.Hosting;

namespace CraneHaul.Game.Tests.Support;

/// <summary>The launcher run inside the test process, starting as a fresh process would.</summary>
internal static class InProcessGame
{
    public static int Launch(CraneHaul.LaunchOptions options, TextWriter output, TextWriter? error = null)
    {
        HeadlessHost.ResetShared();
        return error is null ? CraneHaul.GameLauncher.Launch(options, output) : CraneHaul.GameLauncher.Launch(options, output, error);
    }
}
