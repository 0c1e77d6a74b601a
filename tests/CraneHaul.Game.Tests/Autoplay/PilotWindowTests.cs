/*
 * Starts the game as a separate process on a virtual X display and lets the pilot play one level,
 * then checks the exit code and the log text. The process gets three minutes and a data folder of
 * its own, which is removed whether or not the test passes.
 */
using CraneHaul.Game.Tests.Support;
using CraneHaul.Game.Tests.Window;
using Xunit.Abstractions;

namespace CraneHaul.Game.Tests.Autoplay;

/// <summary>The pilot in the real window: the same pointer path as a person's mouse.</summary>
public sealed class PilotWindowTests
{
    private readonly ITestOutputHelper m_Output;

    public PilotWindowTests(ITestOutputHelper output) => m_Output = output;

    [WindowFact]
    public void In_the_window_it_wins_the_first_level()
    {
        string dir = Path.Combine(Path.GetTempPath(), "cranehaul-window", Guid.NewGuid().ToString("N"));
        try
        {
            using XvfbDisplay display = XvfbDisplay.Acquire();
            (int exit, string log) = GameProcess.Run(display.Name, TimeSpan.FromMinutes(3), "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", dir);
            m_Output.WriteLine(log);
            Assert.True(exit == 0, "the game exited with " + exit + ":\n" + log);
            Assert.Matches(@"autoplay: level 1 record 1 won 1/1 delivered in [\d.]+ s", log);
            Assert.Matches(@"summary frames=\d+ .* level=2 attempts=1 won=1 lost=0", log);
        }
        finally
        {
            try
            {
                // Swallowing IOException keeps a failed cleanup from hiding the test's own result.
                // It also covers a folder that was never created, as DirectoryNotFoundException
                // derives from it.
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
