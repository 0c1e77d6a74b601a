using CraneHaul.Autoplay;
using CraneHaul.Game.Tests.Support;

namespace CraneHaul.Game.Tests.Autoplay;

/// <summary>The pilot loads whole levels through the joystick and GRAB/DROP, on the headless host.</summary>
public sealed class PilotLoadingTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(12)]
    public void It_loads_every_block_of_a_level(int level)
    {
        using var h = new GameHarness(prepare: dir => File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"Level\": " + level + " }"));
        Autopilot pilot = Autopilot.Install(h.Runtime);
        Assert.True(h.StepUntil(() => GameManager.Instance != null && GameManager.Instance.m_IsPlaying, 300));
        GameManager manager = GameManager.Instance!;
        Assert.True(h.StepUntil(() => manager.ObjectsLeft == 0 || !manager.IsLoading, 60 * 120));
        Assert.Equal(manager.m_NumberObjectsSpawned, manager.m_PlacedObjects.Count);
        Assert.NotEqual(LoadStep.GiveUp, pilot.Brain.Loading.Step);
    }
}
