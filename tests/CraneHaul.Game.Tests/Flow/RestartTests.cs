/*
 * Gives an attempt up in each phase and checks what is reported, stored and reloaded. A reload
 * builds a new FSMManager, so the tests keep the old reference and compare: a different instance
 * means that the attempt was given up, the same one that it goes on. An attempt given up adds
 * status 3 to the analytics and leaves the stored level alone.
 */
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;

namespace CraneHaul.Game.Tests.Flow;

/// <summary>Giving a loading up: the restart button in the counter's bar, or R held.</summary>
public sealed class RestartTests
{
    [Fact]
    public void The_restart_button_sends_the_fail_event_keeps_the_level_and_reloads_at_once_without_the_failure_screen()
    {
        using var stage = new AttemptStage(storedLevel: 2);
        stage.Play();
        FSMManager before = FSMManager.Instance!;
        // The stage counts each drawn frame in which the failure screen is visible, so even a
        // flash of one frame would change this number.
        int failuresShownBefore = stage.FramesWithFailureView;

        stage.Tap("RestartButton");

        Assert.Equal(new[] { (1, "Level_2"), (3, "Level_2") }, stage.Game.Runtime.Analytics.Sent);
        Assert.Equal(2, stage.StoredLevel);
        // Tap steps a single frame, so the new scene has to be in place by the end of it.
        Assert.NotSame(before, FSMManager.Instance);
        stage.Game.Step();
        Assert.Equal(GamePhase.MAIN_MENU, FSMManager.Instance!.CurrentPhase);
        Assert.Equal("LEVEL 2", MainMenuView.Instance!.m_LevelText!.Text);
        Assert.Equal(failuresShownBefore, stage.FramesWithFailureView);
    }

    [Fact]
    public void R_gives_up_only_when_held_for_half_a_second()
    {
        using var stage = new AttemptStage();
        stage.Play();
        FSMManager attempt = FSMManager.Instance!;

        // Short holds do not add up.
        stage.HoldKey(Key.R, 27);
        stage.HoldKey(Key.R, 27);
        Assert.Same(attempt, FSMManager.Instance);
        Assert.Equal(GamePhase.GAME, attempt.CurrentPhase);

        // At 60 fps half a second is 30 frames: a hold of 27 falls short and one of 32 passes. Had
        // the two short holds been added up, their 54 frames would have restarted the level
        // already.
        stage.HoldKey(Key.R, 32);
        Assert.NotSame(attempt, FSMManager.Instance);
        Assert.Equal(new[] { (1, "Level_1"), (3, "Level_1") }, stage.Game.Runtime.Analytics.Sent);
        Assert.Equal(1, stage.StoredLevel);
    }

    [Fact]
    public void Off_the_loading_on_the_menu_the_drive_or_a_result_there_is_no_button_and_R_gives_nothing_up()
    {
        using var stage = new AttemptStage();
        Assert.Null(AttemptStage.Find("RestartButton"));
        FSMManager menu = FSMManager.Instance!;
        // Sixty frames are twice the hold needed during a loading, so it is the phase that stops
        // the restart.
        stage.HoldKey(Key.R, 60);
        Assert.Same(menu, FSMManager.Instance);
        Assert.Equal(GamePhase.MAIN_MENU, menu.CurrentPhase);

        stage.Play();
        // Fetched while the button is shown, so that GiveUp can still be called on it once the bar
        // is gone.
        RestartButton? restart = RestartButton.Instance;
        Assert.True(restart != null);

        // The truck on its way: the counter's bar is gone, and with it the button.
        GameManager.Instance!.SetGameState(1);
        stage.Game.Step();
        Assert.Null(AttemptStage.Find("RestartButton"));
        stage.HoldKey(Key.R, 60);
        // Called directly, past the missing button and the key, so the refusal has to come from
        // GiveUp itself.
        restart!.GiveUp();
        // Play starts the level without a reload, so the menu's FSMManager is still the one in use
        // here.
        Assert.Same(menu, FSMManager.Instance);
        Assert.Equal(GamePhase.GAME, menu.CurrentPhase);

        menu.ChangePhase(GamePhase.FAILURE);
        stage.HoldKey(Key.R, 60);
        restart.GiveUp();
        Assert.Same(menu, FSMManager.Instance);
        // The single status 3 comes from the change to FAILURE above; the held key and GiveUp
        // added none.
        Assert.Equal(new[] { (1, "Level_1"), (3, "Level_1") }, stage.Game.Runtime.Analytics.Sent);
    }

    [Fact]
    public void Ten_restarts_count_ten_lost_attempts_and_leave_the_phase_handlers_as_they_were()
    {
        using var stage = new AttemptStage();
        var tally = new CraneHaul.AttemptTally();
        tally.Attach();
        try
        {
            // Read after Attach, so whatever the tally adds is part of both counts.
            int handlers = FSMManager.HandlerCount;
            for (int i = 0; i < 10; i++)
            {
                stage.Play();
                stage.Tap("RestartButton");
                // Play begins with Enter on the main menu, so each round waits until PLAY can be
                // clicked again.
                Assert.True(stage.Game.StepUntil(() => AttemptStage.IsClickable("PlayButton"), 120));
            }

            Assert.Equal(handlers, FSMManager.HandlerCount);
            Assert.Equal(10, tally.Lost);
            Assert.Equal(0, tally.Won);
            Assert.Equal(1, stage.StoredLevel);
        }
        finally
        {
            // The tally is not part of the stage, so it is detached even when a check fails.
            tally.Detach();
        }
    }
}
