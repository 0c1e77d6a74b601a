/*
 * Runs the game's command line in-process with --headless and --autoplay and judges it by its exit
 * code, the last line of standard output, the error text and the analytics file. Run passes the
 * test's own writers to the launcher, so a test reads back what the run wrote. The data folder's
 * name is unique to each test instance, and Dispose removes it after the run.
 */
using CraneHaul.Engine.Core;

namespace CraneHaul.Game.Tests.Autoplay;

/// <summary>--autoplay on the command line: the pilot sits in front of the host's input from the first frame.</summary>
public sealed class PilotLaunchTests : IDisposable
{
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "cranehaul-pilot-" + Guid.NewGuid().ToString("N"));

    public PilotLaunchTests() => Log.ToStandardError = false;

    [Fact]
    public void A_headless_run_has_the_pilot_press_play_and_load_the_first_level()
    {
        var output = new StringWriter();
        Assert.Equal(0, Run(new[] { "--headless", "--autoplay", "--frames", "600", "--seed", "1", "--data-dir", m_Dir }, output, new StringWriter()));
        string summary = output.ToString().TrimEnd().Split('\n')[^1];
        Assert.DoesNotContain("phase=MAIN_MENU", summary);
        // Removing the spaces keeps the match independent of how the JSON is laid out.
        Assert.Contains("\"status\":1", File.ReadAllText(Path.Combine(m_Dir, "analytics.jsonl")).Replace(" ", ""));
    }

    [Fact]
    public void Levels_not_over_by_the_frame_limit_end_the_run_with_code_1_and_the_stopped_line()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(1, Run(new[] { "--headless", "--autoplay", "--levels", "3", "--frames", "600", "--data-dir", m_Dir }, output, error));
        Assert.Contains("Stopped after 600 frames with 0 of 3 level attempts ended.", error.ToString());
        Assert.StartsWith("summary frames=600 ", output.ToString().TrimEnd().Split('\n')[^1]);
    }

    public void Dispose()
    {
        // The constructor only makes up the name, so a run that stopped early may have left no
        // folder.
        if (Directory.Exists(m_Dir))
        {
            Directory.Delete(m_Dir, true);
        }
    }

    private static int Run(string[] args, StringWriter output, StringWriter error) =>
        CraneHaul.CommandLine.Run(args, o => CraneHaul.Game.Tests.Support.InProcessGame.Launch(o, output, error), error);
}
