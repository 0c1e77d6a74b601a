/*
 * Installs the pilot on a headless game and steps frames until the loading phase is settled one
 * way or the other. One test expects the whole cargo of each stored level on the truck; the other
 * blocks the bed and expects the pilot to give up and restart. The GameManager must exist before
 * the pilot is installed, because the tests read its state in their stop conditions.
 */
using System.Numerics;
using CraneHaul.Autoplay;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Game.Tests.Support;

namespace CraneHaul.Game.Tests.Autoplay;

/// <summary>The pilot loads whole levels through the joystick and GRAB/DROP, on the headless host.</summary>
public sealed class PilotLoadingTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    public void It_loads_every_block_of_a_level_around_its_blockers(int level)
    {
        using var h = new GameHarness(prepare: StoredLevel.At(level));
        Assert.True(h.StepUntil(() => GameManager.Instance != null, 60));
        GameManager manager = GameManager.Instance!;
        Autopilot pilot = Autopilot.Install(h.Runtime);
        Assert.True(h.StepUntil(() => manager.m_IsPlaying, 300));
        // Giving up and leaving the loading phase also end the wait, so a failed level stops early
        // and the two asserts below decide the outcome. The limit is 14400 frames.
        Assert.True(h.StepUntil(() => manager.ObjectsLeft == 0 || !manager.IsLoading || pilot.Brain.Loading.GaveUp, 60 * 240));
        Assert.NotEqual(LoadStep.GiveUp, pilot.Brain.Loading.Step);
        Assert.Equal(manager.m_NumberObjectsSpawned, manager.m_PlacedObjects.Count);
    }

    [Fact]
    public void A_loading_it_cannot_finish_is_given_up_with_the_restart_button()
    {
        using var h = new GameHarness();
        Assert.True(h.StepUntil(() => GameManager.Instance != null, 60));
        GameManager manager = GameManager.Instance!;
        // A wall over the whole bed, higher than the crane can lift a block over.
        var wall = new GameObject("Wall", manager.m_TruckBehavior!.Transform);
        wall.Transform.LocalPosition = new Vector3(0f, 9f, -1f);
        // Centred at height 9 and 13.2 tall, the wall spans 2.4 to 15.6 above the truck's origin,
        // and -5 to 3 along its length.
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 13.2f, 8f);

        Autopilot pilot = Autopilot.Install(h.Runtime);
        Assert.True(h.StepUntil(() => pilot.Brain.Loading.GaveUp, 600));
        Assert.Equal(1, manager.ObjectsLeft);
        Assert.Contains(h.Log.Entries, e => e.Message.StartsWith("autoplay: no block left that fits on the truck", StringComparison.Ordinal));

        // The restart gives the attempt up: the level is failed and loads afresh, still level 1.
        Scene given = h.Runtime.ActiveScene!;
        Assert.True(h.StepUntil(() => !ReferenceEquals(h.Runtime.ActiveScene, given), 120));
        Assert.Contains("\"status\":3", File.ReadAllText(Path.Combine(h.DataDir, "analytics.jsonl")).Replace(" ", ""));
        Assert.Equal(1, h.Runtime.Settings.GetInt("Level", 1));
    }
}
