using System.Numerics;
using CraneHaul.Autoplay;
using CraneHaul.Engine.Core;

namespace CraneHaul.Game.Tests.Flow;

/// <summary>A level lost on the road: nothing delivered, the failure screen, and RETRY on the same level.</summary>
public sealed class LosingTests
{
    [Fact]
    public void A_load_thrown_onto_the_road_during_the_drive_loses_level_2_and_RETRY_opens_level_2_again()
    {
        using var stage = new AttemptStage(storedLevel: 2);
        GameManager manager = GameManager.Instance!;
        Autopilot pilot = Autopilot.Install(stage.Game.Runtime);
        TruckBehavior truck = manager.m_TruckBehavior!;
        Assert.True(stage.Game.StepUntil(() => manager.State == 1 && truck.m_IsPlaying && truck.Transform.Position.Z > 12f, 60 * 120), "the drive never got going");
        Assert.Equal(2, manager.m_NumberObjectsSpawned);

        // Both blocks over the carriageway beside the truck: the road is a kill zone for driven cargo.
        int side = 0;
        foreach (MovableObject block in manager.m_PlacedObjects.ToArray())
        {
            Assert.True(block.m_IsDriven);
            block.Transform.Position = truck.Transform.Position + new Vector3(-4.5f, 1.5f, 3f * side++);
        }

        Assert.True(stage.Game.StepUntil(() => FSMManager.Instance!.CurrentPhase == GamePhase.FAILURE, 60 * 120), "the level was not lost");
        pilot.OutputDropped = true;
        // Judged by the end zone when the truck arrived with 0 of 2.
        Assert.Equal(2, manager.State);
        Assert.Equal(2, manager.m_DestroyedObjects.Count);
        Assert.Empty(manager.m_PlacedObjects);
        Assert.Equal(new[] { (1, "Level_2"), (3, "Level_2") }, stage.Game.Runtime.Analytics.Sent);
        Assert.Equal(2, stage.StoredLevel);

        Assert.True(stage.Game.StepUntil(() => AttemptStage.IsClickable("RetryButton"), 120));
        stage.Tap("RetryButton");
        Assert.True(stage.Game.StepUntil(() => MainMenuView.Instance != null && AttemptStage.IsClickable("PlayButton"), 120));
        Assert.Equal("LEVEL 2", MainMenuView.Instance!.m_LevelText!.Text);
        Assert.Equal(2, GameManager.Instance!.m_NumberObjectsSpawned);
        Assert.Equal(2, stage.StoredLevel);
    }
}
