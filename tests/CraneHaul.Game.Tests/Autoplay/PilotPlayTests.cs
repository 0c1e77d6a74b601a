/*
 * Puts an Autopilot in front of the harness's input source and steps the game until a level has a
 * result. The tests then compare what the pilot did with the game's own state: the tutorial steps
 * shown, the cargo still on the truck, the next menu and the single line the pilot reports. The
 * pilot wraps the existing source, so it has to be built from InputSource before it replaces it.
 */
using System.Numerics;
using CraneHaul.Autoplay;
using CraneHaul.Engine.Core;
using CraneHaul.Game.Tests.Support;

namespace CraneHaul.Game.Tests.Autoplay;

/// <summary>Whole levels played by the pilot from the menu's PLAY to the result's CONTINUE, on the headless host.</summary>
public sealed class PilotPlayTests
{
    [Fact]
    public void On_the_first_level_the_hints_come_one_to_nine_in_order()
    {
        using var h = new GameHarness();
        var pilot = new Autopilot(h.Runtime.InputSource, _ => { });
        h.Runtime.InputSource = pilot;
        var steps = new List<int>();
        Assert.True(h.StepUntil(
            () =>
            {
                TutoView? tuto = TutoView.Instance;
                // A step is recorded only when it differs from the last one, so a hint shown for
                // many frames counts once; the empty list is checked first because it has no last
                // entry.
                if (tuto != null && (steps.Count == 0 || steps[^1] != tuto.m_CurrentStep))
                {
                    steps.Add(tuto.m_CurrentStep);
                }

                return FSMManager.Instance != null && FSMManager.Instance.CurrentPhase == GamePhase.SUCCESS;
            },
            36000));
        // Remove takes a value, not an index: it drops the first 0 in the list, if there is one. A
        // later 0 would still fail the comparison.
        steps.Remove(0);
        Assert.Equal(Enumerable.Range(1, 9), steps);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void It_wins_a_level_from_play_and_continues_to_the_next_menu(int level)
    {
        var lines = new List<string>();
        using var h = new GameHarness(prepare: StoredLevel.At(level));
        var pilot = new Autopilot(h.Runtime.InputSource, lines.Add);
        h.Runtime.InputSource = pilot;
        // Stopping on FAILURE too lets a lost level fail at the next assert instead of using up
        // 36000 frames.
        Assert.True(h.StepUntil(() => FSMManager.Instance != null && FSMManager.Instance.CurrentPhase is GamePhase.SUCCESS or GamePhase.FAILURE, 36000));
        Assert.Equal(GamePhase.SUCCESS, FSMManager.Instance!.CurrentPhase);

        // What the board counts is what still rides the truck: shown, on it, none lost to a kill zone.
        GameManager manager = GameManager.Instance!;
        Assert.Equal(manager.m_PlacedObjects.Count, (int)manager.m_EndZoneSetup!.m_ObjectCount);
        Vector3 truck = manager.m_TruckBehavior!.Transform.Position;
        foreach (MovableObject o in manager.m_PlacedObjects)
        {
            Assert.True(o.GameObject.ActiveInHierarchy && !o.IsLost);
            Assert.InRange(o.Transform.Position.Z - truck.Z, -5.5f, 6.5f);
            Assert.True(o.Transform.Position.Y > truck.Y + 2f);
        }

        Scene? played = h.Runtime.ActiveScene;
        Assert.True(h.StepUntil(() => !ReferenceEquals(h.Runtime.ActiveScene, played) && FSMManager.Instance != null && MainMenuView.Instance != null && MainMenuView.Instance.m_Visible, 600));
        Assert.Equal("LEVEL " + (level + 1), MainMenuView.Instance!.m_LevelText!.Text);
        string line = Assert.Single(lines);
        // The \1 repeats the first number, so 4/4 matches and 3/4 does not: a win with lost cargo
        // fails here.
        Assert.Matches(@"^autoplay: level " + level + " record " + level + @" won (\d+)/\1 delivered in \d+\.\d s$", line);
    }
}
