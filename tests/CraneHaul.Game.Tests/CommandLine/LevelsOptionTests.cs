/*
 * Tests level counting through whole command-line runs, through FrameLimit on its own, and through
 * an AttemptTally attached to a staged game. In the runs, exit code 2 means rejected options, 1
 * means the frame limit came before the wanted attempts had ended, and 0 means they were reached.
 * Run adds a temp data folder that does not exist until the game writes to it.
 */
using CraneHaul.Engine.Core;
using CraneHaul.Game.Tests.Flow;

namespace CraneHaul.Game.Tests.CommandLine;

/// <summary>--levels N: attempts counted once per load of the game scene, and the run's end after the Nth.</summary>
public sealed class LevelsOptionTests : IDisposable
{
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "cranehaul-levels-" + Guid.NewGuid().ToString("N"));

    public LevelsOptionTests() => Log.ToStandardError = false;

    /// <summary>
    /// The launcher and the command line get the same error writer, so a test finds the messages of
    /// both in one place.
    /// </summary>
    private int Run(string[] args, TextWriter output, TextWriter error) =>
        CraneHaul.CommandLine.Run(args.Append("--data-dir").Append(m_Dir).ToArray(), o => CraneHaul.Game.Tests.Support.InProcessGame.Launch(o, output, error), error);

    [Theory]
    [InlineData("must be 1 or more", "--levels", "0")]
    [InlineData("must be 1 or more", "--levels", "-1")]
    [InlineData("needs a whole number, got 'x'", "--levels", "x")]
    [InlineData("--autoplay plays the game", "--autoplay", "--scene", "framework-demo")]
    public void Bad_levels_and_autoplay_outside_the_game_get_a_message_and_code_2_writing_nothing(string message, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(2, Run(args.Prepend("--headless").ToArray(), output, error));
        Assert.Contains(message, error.ToString());
        Assert.Equal("", output.ToString());
        Assert.False(Directory.Exists(m_Dir));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_frame_limit_before_the_levels_ends_with_code_1_after_the_summary_and_says_how_far_it_got(bool autoplay)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        string[] args = { "--headless", "--levels", "3", "--frames", "600" };
        // 600 frames are too few to end an attempt even with autoplay, so both cases must report 0
        // of 3.
        Assert.Equal(1, Run(autoplay ? args.Append("--autoplay").ToArray() : args, output, error));
        Assert.StartsWith("summary frames=600 ", output.ToString().TrimEnd().Split('\n')[^1]);
        Assert.Contains(" attempts=0 won=0 lost=0", output.ToString());
        Assert.Equal("Stopped after 600 frames with 0 of 3 level attempts ended.", error.ToString().Trim());
    }

    [Fact]
    public void An_autoplayed_run_ends_a_second_after_its_last_attempt_without_starting_another()
    {
        var output = new StringWriter();
        Assert.Equal(0, Run(new[] { "--headless", "--autoplay", "--levels", "1", "--seed", "1" }, output, new StringWriter()));
        string summary = output.ToString().TrimEnd().Split('\n')[^1];
        Assert.Contains(" attempts=1 ", summary);
        Assert.DoesNotContain("phase=GAME", summary);
        string[] events = File.ReadAllLines(Path.Combine(m_Dir, "analytics.jsonl"));
        // One attempt leaves two lines, the first with status 1 and the second with another
        // status. A third line would mean that a new attempt had begun.
        Assert.Equal(2, events.Length);
        Assert.Contains("\"status\":1", events[0]);
        Assert.DoesNotContain("\"status\":1", events[1]);
    }

    /// <summary>
    /// An explicit frame count wins, as 500 does over two levels. Without one, a headless run gets
    /// 3600 frames, or 36000 for each level, so 2 gives 72000. A product too large for an int is
    /// capped at int.MaxValue, and a run that is not headless gets 0.
    /// </summary>
    [Theory]
    [InlineData(true, null, null, 3600)]
    [InlineData(true, 2, null, 72000)]
    [InlineData(true, 2, 500, 500)]
    [InlineData(true, int.MaxValue, null, int.MaxValue)]
    [InlineData(false, 2, null, 0)]
    [InlineData(false, null, 90, 90)]
    public void The_frame_limit_follows_the_host_levels_and_frames(bool headless, int? levels, int? frames, int limit) =>
        Assert.Equal(limit, CraneHaul.GameLauncher.FrameLimit(new CraneHaul.LaunchOptions { Headless = headless, Levels = levels, Frames = frames }));

    [Fact]
    public void Each_load_counts_once_by_its_first_result_and_the_run_is_over_a_second_after_the_last()
    {
        using var stage = new AttemptStage();
        var tally = new CraneHaul.AttemptTally { Wanted = 2 };
        tally.Attach();
        try
        {
            stage.Play();
            // Restarting in mid-play ends the first attempt without a result, and that is the one
            // counted as lost.
            stage.Tap("RestartButton");
            Assert.True(stage.Game.StepUntil(() => AttemptStage.IsClickable("PlayButton"), 120));
            stage.Play();
            FSMManager.Instance!.ChangePhase(GamePhase.SUCCESS);
            // Only the first result of a load may count. The second SUCCESS and the later FAILURE
            // must change nothing, which leaves 1 won, 1 lost and 2 ended.
            FSMManager.Instance!.ChangePhase(GamePhase.SUCCESS);
            FSMManager.Instance!.ChangePhase(GamePhase.FAILURE);

            Assert.Equal((1, 1, 2), (tally.Won, tally.Lost, tally.Ended));
            double end = tally.WantedEndedAt!.Value;
            // No step has run since the deciding result, so the recorded end equals the current
            // game time. From there the run is over at 1.0 seconds but not yet at 0.99.
            Assert.Equal(stage.Game.Runtime.PreciseGameTime, end);
            Assert.False(tally.RunOver(end + 0.99));
            Assert.True(tally.RunOver(end + 1.0));
        }
        finally
        {
            // Detach runs even when an assertion fails, so this tally is not left attached while
            // later tests run.
            tally.Detach();
        }
    }

    public void Dispose()
    {
        try
        {
            // Tests that start no run, or only refused ones, leave no folder. Any other failure to
            // delete is let through.
            Directory.Delete(m_Dir, true);
        }
        catch (DirectoryNotFoundException)
        {
            // Nothing was written.
        }
    }
}
