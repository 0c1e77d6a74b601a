/*
 * Runs the whole game with an Autopilot as its input source and checks that it starts play from
 * the menu, brings the crane to a goal and holds it there. Install has to come before the first
 * step so that the pilot sees the menu. A second test drops the pilot's output and expects the
 * game to stay on the menu.
 */
using CraneHaul.Autoplay;
using CraneHaul.Game.Tests.Support;

namespace CraneHaul.Game.Tests.Autoplay;

/// <summary>The pilot works the menu and the crane through the pointer alone, on the headless host.</summary>
public sealed class PilotCraneTests
{
    /// <summary>
    /// The pilot is built around the runtime's present input source and then takes its place.
    /// </summary>
    private static Autopilot Install(GameHarness h)
    {
        var pilot = new Autopilot(h.Runtime.InputSource);
        h.Runtime.InputSource = pilot;
        return pilot;
    }

    [Theory]
    [InlineData(0.125f, 14f)]
    [InlineData(0.0f, 21f)]
    [InlineData(0.40f, 10.2f)]
    [InlineData(0.672f, 12.3f)]
    [InlineData(0.99f, 16.5f)]
    public void From_play_it_drags_the_crane_to_a_track_point_and_height_and_holds_it_there(float track, float height)
    {
        using var h = new GameHarness();
        Autopilot pilot = Install(h);
        // No test code presses play, so reaching this phase already proves that the pilot did.
        Assert.True(h.StepUntil(() => FSMManager.Instance != null && FSMManager.Instance.CurrentPhase == GamePhase.GAME, 300));

        pilot.Brain.Goal = new CraneGoal(track, height);
        Assert.True(h.StepUntil(() => pilot.Brain.AtGoal, 600));
        RigComponent_Movable crane = CraneHaul.Engine.Core.Objects.FindFirst<RigComponent_Movable>()!;
        AssertAt(crane, track, height);

        // Held there: the stick rests at its centre, so nothing drifts.
        h.Step(120);
        AssertAt(crane, track, height);
        // The pointer must still be down, so the crane stays put under a held stick and not
        // because the pilot let go.
        Assert.True(h.Runtime.Input.PointerHeld);
    }

    [Fact]
    public void With_its_output_dropped_the_game_stays_on_the_menu()
    {
        using var h = new GameHarness();
        Autopilot pilot = Install(h);
        pilot.OutputDropped = true;
        h.Step(600);
        Assert.Equal(GamePhase.MAIN_MENU, FSMManager.Instance!.CurrentPhase);
        // The click count shows that no press reached the button, which the unchanged phase alone
        // would not.
        Assert.Equal(0, MainMenuView.Instance!.GetComponentInChildren<CraneHaul.Engine.UI.Button>()!.ClickCount);
    }

    /// <summary>
    /// Uses CraneSteer's own tolerances, so the check follows them if they are changed.
    /// </summary>
    private static void AssertAt(RigComponent_Movable crane, float track, float height)
    {
        Assert.InRange(crane.m_PathProgress, track - CraneSteer.TrackTolerance, track + CraneSteer.TrackTolerance);
        Assert.InRange(crane.Transform.Position.Y, height - CraneSteer.HeightTolerance, height + CraneSteer.HeightTolerance);
    }
}
