/*
 * Covers a run whose data folder cannot be created and a run stopped by a signal. The first runs
 * inside the test process, while the second starts a separate game process, because the signal
 * would otherwise hit the test runner. Both work under a temp folder that the constructor makes
 * and Dispose deletes.
 */
using CraneHaul.Engine.Core;
using CraneHaul.Game.Tests.Support;

namespace CraneHaul.Game.Tests.CommandLine;

public sealed class ExitPathTests : IDisposable
{
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "cranehaul-exit-" + Guid.NewGuid().ToString("N"));

    public ExitPathTests()
    {
        Log.ToStandardError = false;
        Directory.CreateDirectory(m_Dir);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_plays_on_with_one_warning_naming_the_folder_used()
    {
        // A folder inside a plain file can never be made, whoever runs the test.
        string blocker = Path.Combine(m_Dir, "file");
        File.WriteAllText(blocker, "");
        string chosen = Path.Combine(blocker, "data");
        using var capture = Log.Capture();
        var output = new StringWriter();

        int code = CraneHaul.CommandLine.Run(new[] { "--headless", "--frames", "5", "--data-dir", chosen }, o => CraneHaul.Game.Tests.Support.InProcessGame.Launch(o, output), new StringWriter());

        Assert.Equal(0, code);
        Assert.StartsWith("summary frames=5 ", output.ToString());
        string warning = Assert.Single(capture.Messages(LogLevel.Warning));
        // The one warning has to name both the folder asked for and the temp folder used in its
        // place.
        Assert.Contains(chosen, warning);
        Assert.Contains(Path.Combine(Path.GetTempPath(), "cranehaul"), warning);
    }

    /// <summary>
    /// The codes follow the shell convention of 128 plus the signal number: TERM is 15, which gives
    /// 143, and INT is 2, which gives 130.
    /// </summary>
    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    public void A_stop_signal_saves_the_settings_and_prints_the_summary(string signal, int exitCode)
    {
        string data = Path.Combine(m_Dir, "data");
        // The frame limit is set so high that the signal, not the limit, ends the run.
        using var game = new GameProcess(null, "--headless", "--frames", "100000000", "--data-dir", data);
        // The signal must not arrive while the game is still starting, so the test waits for this
        // log line first.
        Assert.True(game.WaitForLog("Analytics initialised", TimeSpan.FromSeconds(60)), game.Log);
        Thread.Sleep(300);

        using (var kill = System.Diagnostics.Process.Start("kill", new[] { "-" + signal, game.Id.ToString() }))
        {
            kill.WaitForExit();
        }

        Assert.Equal(exitCode, game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains("summary frames=", game.Output);
        Assert.True(File.Exists(Path.Combine(data, "settings.json")), game.Log);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(m_Dir, true);
        }
        catch (IOException)
        {
            // Still held open: nothing to keep anyway.
        }
    }
}
