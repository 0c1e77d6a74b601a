/*
 * Pins down how the tutorial view moves through its hints: which step requests it accepts, which
 * panel it shows and how that panel fades in. Tests send requests to the view of a TutorialStage,
 * then read the current step, the shown panels and their alpha. The stage advances 0.02 seconds a
 * frame, which makes fade values exact multiples of one frame. Requests count only while the
 * stored level is the first, so some tests start on a later level or level up midway.
 */
using CraneHaul.Engine.Core;

namespace CraneHaul.Game.Tests.Tutorial;

public class TutoViewTests
{
    /// <summary>
    /// Sends the comma-separated steps in order with no frames between them, so the outcome depends
    /// on the order of requests alone.
    /// </summary>
    private static void Request(TutorialStage stage, string steps)
    {
        foreach (string step in steps.Split(','))
        {
            stage.View.SetStep(int.Parse(step));
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(12)]
    public void Off_the_first_level_the_view_hides_itself_and_ignores_every_request(int level)
    {
        using var stage = new TutorialStage(level);
        // A panel the scene left showing stays exactly as it was.
        stage.Panel(4).GameObject.SetActive(true);
        stage.Panel(4).Alpha = 0.5f;

        Request(stage, "1,2,3,4,5");
        // Fifty frames are one second, longer than a whole fade, so a fade started by mistake
        // would have changed panel 4's alpha by now.
        stage.Step(50);

        Assert.False(stage.View.GameObject.ActiveSelf);
        Assert.Equal(0, stage.View.GetCurrentStep());
        Assert.Equal(new[] { 4 }, stage.ShownPanels());
        Assert.Equal(0.5f, stage.Panel(4).Alpha);
    }

    /// <summary>
    /// In the third case 1 and 2 are accepted, 4, 6 and 9 are refused because 3 is next, and the
    /// final 3 is accepted, which gives step 3. A shown value of 0 means no panel is visible.
    /// </summary>
    [Theory]
    [InlineData("1", 9, 1, 1)]
    [InlineData("1,2,4,6,9", 9, 2, 2)] // only the next step counts
    [InlineData("1,2,4,6,9,3", 9, 3, 3)]
    [InlineData("1,1,1,2,2,1,2", 9, 2, 2)] // repeats and old steps change nothing
    [InlineData("2,3,0,-1", 9, 0, 0)] // nothing before the first
    [InlineData("1,2,3,4", 3, 4, 0)] // past the last panel: all hidden, the step still moves on
    [InlineData("1,2,3,4,5", 3, 5, 0)]
    [InlineData("1,2,3,4,5,6,7,8,9,10", 9, 10, 0)]
    public void Steps_advance_one_at_a_time_showing_only_their_own_panel(string requests, int panels, int step, int shown)
    {
        using var stage = new TutorialStage(panels: panels);
        Request(stage, requests);

        Assert.Equal(step, stage.View.GetCurrentStep());
        Assert.Equal(shown == 0 ? Array.Empty<int>() : new[] { shown }, stage.ShownPanels());
        for (int i = 1; i <= panels; i++)
        {
            if (i != shown)
            {
                // Panels that were shown earlier must be back at 0 as well, so that a later fade
                // cannot start from a leftover alpha.
                Assert.Equal(0f, stage.Panel(i).Alpha);
            }
        }
    }

    [Fact]
    public void Until_the_first_step_the_panels_stay_as_the_scene_left_them()
    {
        using var stage = new TutorialStage();
        stage.Panel(2).GameObject.SetActive(true);
        stage.Panel(2).Alpha = 1f;
        stage.Step(10);
        Assert.Equal(new[] { 2 }, stage.ShownPanels());

        stage.View.SetStep(1);
        Assert.Equal(new[] { 1 }, stage.ShownPanels());
        Assert.Equal(0f, stage.Panel(2).Alpha);
    }

    [Fact]
    public void A_panel_fades_in_linearly_over_three_quarters_of_a_second_and_the_next_starts_from_nothing()
    {
        using var stage = new TutorialStage();
        stage.View.SetStep(1);
        // The first step of the fade runs at once.
        Assert.Equal(TutorialStage.FrameTime / 0.75f, stage.Panel(1).Alpha, 1e-5f);
        stage.Step(18);
        // Nineteen fade steps have run: one at the request and 18 in frames, so alpha is 19 × 0.02
        // / 0.75, about 0.507. After 18 more it is 0.74 / 0.75, still below 1. The 38th would
        // reach 0.76 / 0.75 and is held at exactly 1.
        Assert.Equal(19 * TutorialStage.FrameTime / 0.75f, stage.Panel(1).Alpha, 1e-4f);
        stage.Step(18);
        Assert.True(stage.Panel(1).Alpha < 1f);
        stage.Step();
        Assert.Equal(1f, stage.Panel(1).Alpha);
        stage.Step(20);
        Assert.Equal(1f, stage.Panel(1).Alpha);

        // Half-way through the second hint's fade the third comes; only the third shows.
        stage.View.SetStep(2);
        stage.Step(18);
        stage.View.SetStep(3);
        stage.Step(10);
        Assert.Equal(new[] { 3 }, stage.ShownPanels());
        // Panel 3 has had 11 fade steps of its own, about 0.293. Carrying on from panel 2's
        // progress would give a much higher value.
        Assert.Equal(11 * TutorialStage.FrameTime / 0.75f, stage.Panel(3).Alpha, 1e-4f);
        Assert.Empty(stage.Log.Entries);
    }

    [Fact]
    public void Winning_the_first_level_silences_the_rest_of_the_scene()
    {
        using var stage = new TutorialStage();
        Request(stage, "1,2");
        // The stored level changes while the scene is still running, so checking it only once at
        // load would let steps 3 and 4 through. The hint already on show stays.
        SaveManager.Instance!.LevelUp();

        Request(stage, "3,4");
        Assert.Equal(2, stage.View.GetCurrentStep());
        Assert.Equal(new[] { 2 }, stage.ShownPanels());
    }
}
