/*
 * Runs the whole command line inside the test process, from the arguments to the printed text and
 * the exit code. Each case gets its own folder name under the temp folder, and the folder is not
 * created up front, so its absence afterwards proves that rejected options wrote nothing. Run
 * keeps normal output and errors in separate writers so that each can be checked alone. The
 * stored-level test plants a settings file first, then checks the level reported and what became
 * of the file.
 */
using CraneHaul.Engine.Core;

namespace CraneHaul.Game.Tests.CommandLine;

public sealed class CommandLineTests : IDisposable
{
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "cranehaul-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests() => Log.ToStandardError = false;

    [Theory]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "many")]
    [InlineData("--bogus")]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--headless", "--screenshot-dir", "shots")]
    [InlineData("--screenshot-dir", "")]
    public void Bad_options_get_a_message_exit_code_2_and_write_nothing(params string[] args)
    {
        var error = new StringWriter();
        var output = new StringWriter();
        // The data folder is a valid option added after the bad ones, so the row's own arguments
        // are what must cause the refusal.
        int code = Run(args.Append("--data-dir").Append(m_Dir).ToArray(), output, error);
        Assert.Equal(2, code);
        Assert.NotEqual("", error.ToString().Trim());
        Assert.Equal("", output.ToString());
        Assert.False(Directory.Exists(m_Dir));
    }

    [Fact]
    public void A_headless_run_ends_with_the_summary_and_keeps_the_level_across_runs()
    {
        var output = new StringWriter();
        Assert.Equal(0, Run(new[] { "--headless", "--frames", "600", "--data-dir", m_Dir }, output, new StringWriter()));
        // Trimming the final newline makes the last piece the summary line, even if other text
        // came before it. At 60 frames a second 600 frames are 10.00 simulated seconds; wall time
        // varies, so the match stops at its name.
        string last = output.ToString().TrimEnd().Split('\n')[^1];
        Assert.StartsWith("summary frames=600 sim_seconds=10.00 wall_seconds=", last);
        Assert.Contains(" scene=Game phase=MAIN_MENU level=1 attempts=0 won=0 lost=0", last);
        Assert.True(File.Exists(Path.Combine(m_Dir, "settings.json")));

        var second = new StringWriter();
        Assert.Equal(0, Run(new[] { "--headless", "--frames", "10", "--data-dir", m_Dir }, second, new StringWriter()));
        Assert.Contains(" level=1 ", second.ToString());
    }

    /// <summary>
    /// Content that does not parse, or a level that is not a whole number in range, leaves a
    /// settings.json.bad behind. A readable level below 1 only draws a warning. Both kinds play
    /// level 1, while a good level 7 is used without a warning.
    /// </summary>
    [Theory]
    [InlineData("{ \"Level\": 7 }", 7, false, null)]
    [InlineData("\u0000\u00ff\u0013garbage", 1, true, "not valid")]
    [InlineData("{ \"Level\": 7", 1, true, "not valid JSON")]
    [InlineData("{ \"Level\": \"7\" }", 1, true, "is not a whole number")]
    [InlineData("{ \"Level\": 99999999999 }", 1, true, "is out of range")]
    [InlineData("{ \"Level\": 0 }", 1, false, "below 1")]
    [InlineData("{ \"Level\": -4 }", 1, false, "below 1")]
    public void The_stored_level_is_read_and_a_damaged_file_is_set_aside(string content, int level, bool damaged, string? warning)
    {
        Directory.CreateDirectory(m_Dir);
        File.WriteAllText(Path.Combine(m_Dir, "settings.json"), content);
        using var capture = Log.Capture();
        var output = new StringWriter();
        Assert.Equal(0, Run(new[] { "--headless", "--frames", "30", "--data-dir", m_Dir }, output, new StringWriter()));
        Assert.Contains(" level=" + level + " ", output.ToString());
        if (warning is null)
        {
            Assert.Equal(0, capture.Count(LogLevel.Warning));
        }
        else
        {
            // Single also fails on a second warning, so one damaged file must be reported just
            // once.
            Assert.Contains(warning, Assert.Single(capture.Messages(LogLevel.Warning)));
        }

        Assert.Equal(damaged, File.Exists(Path.Combine(m_Dir, "settings.json.bad")));
        if (damaged)
        {
            // The file set aside must keep the old content unchanged, so that nothing the player
            // had is lost.
            Assert.Equal(content, File.ReadAllText(Path.Combine(m_Dir, "settings.json.bad")));
        }
    }

    [Theory]
    [InlineData("--frames needs a whole number, got 'x'", "--frames", "x")]
    [InlineData("--frames needs a whole number, got '2.5'", "--frames", "2.5")]
    [InlineData("--frames is out of range, got '99999999999'", "--frames", "99999999999")]
    [InlineData("--frames must be 1 or more, got '0'", "--frames", "0")]
    [InlineData("--seed needs a whole number, got 'abc'", "--seed", "abc")]
    public void Option_errors_are_said_in_words(string message, params string[] args)
    {
        var error = new StringWriter();
        // --headless goes after the row's arguments, so the option and its value stay next to each
        // other.
        Assert.Equal(2, Run(args.Append("--headless").ToArray(), new StringWriter(), error));
        // Only the first line has to match, so further help text may follow it. The next check
        // keeps exception type names out of the message.
        Assert.Equal(message, error.ToString().Split('\n')[0].TrimEnd());
        Assert.DoesNotContain("System.", error.ToString());
    }

    /// <summary>
    /// Cases that wrote nothing have no folder, and Delete then throws DirectoryNotFoundException,
    /// which is an IOException and is swallowed here.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(m_Dir, true);
        }
        catch (IOException)
        {
            // Already gone, or still held open: either way nothing to keep.
        }
    }

    private static int Run(string[] args, StringWriter output, StringWriter error) =>
        CraneHaul.CommandLine.Run(args, o => CraneHaul.Game.Tests.Support.InProcessGame.Launch(o, output), error);
}
