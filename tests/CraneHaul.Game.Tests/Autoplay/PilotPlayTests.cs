using CraneHaul.Autoplay;
using CraneHaul.Engine.Core;
using CraneHaul.Game.Tests.Support;

namespace CraneHaul.Game.Tests.Autoplay;

/// <summary>Whole levels played by the pilot from the menu's PLAY to the result's CONTINUE, on the headless host.</summary>
public sealed class PilotPlayTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void It_wins_a_level_from_play_and_continues_to_the_next_menu(int level)
    {
        var lines = new List<string>();
        using var h = new GameHarness(prepare: dir => File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"Level\": " + level + " }"));
        var pilot = new Autopilot(h.Runtime.InputSource, lines.Add);
        h.Runtime.InputSource = pilot;
        Assert.True(h.StepUntil(() => FSMManager.Instance != null && FSMManager.Instance.CurrentPhase is GamePhase.SUCCESS or GamePhase.FAILURE, 36000));
        Assert.Equal(GamePhase.SUCCESS, FSMManager.Instance!.CurrentPhase);
        Scene? played = h.Runtime.ActiveScene;
        Assert.True(h.StepUntil(() => !ReferenceEquals(h.Runtime.ActiveScene, played) && FSMManager.Instance != null && MainMenuView.Instance != null && MainMenuView.Instance.m_Visible, 600));
        Assert.Equal("LEVEL " + (level + 1), MainMenuView.Instance!.m_LevelText!.Text);
        string line = Assert.Single(lines);
        Assert.Matches(@"^autoplay: level " + level + " record " + level + @" won (\d+)/\1 delivered in \d+\.\d s$", line);
    }
}
