/*
 * Runs the real game scene on the headless harness and checks where the level manager puts the
 * road's end and how the truck looks and behaves as the phases change. Each test builds its own
 * GameHarness, steps at least one frame before looking objects up, and then works the scene
 * through FSMManager and TruckBehavior. Disposing the harness also fails the test if the game
 * logged an error.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Game.Tests.Support;

namespace CraneHaul.Game.Tests.Truck;

/// <summary>The game scene's road, end zone and truck as the level manager finds them.</summary>
public sealed class GameSceneRoadTests
{
    /// <summary>
    /// The settings file goes in through prepare, so it exists before the scene starts. Its level
    /// counts from 1 and LevelIndex from 0, so 9 becomes 8. The end pieces move by 15 plus 30 for
    /// each random piece: 15 + 30 * 5 = 165, which takes the trigger from 15 to 180 and the board
    /// from 45 to 210.
    /// </summary>
    [Fact]
    public void A_five_piece_level_puts_the_trigger_at_180_the_board_at_210_and_the_barrier_at_248()
    {
        // Level 9 is a five-piece road; the level manager lays it while it is created.
        using var game = new GameHarness(scene: GameScenes.GameName, prepare: dir => File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"Level\": 9 }"));
        game.Step();
        GameManager manager = GameManager.Instance!;
        Assert.Equal(8, manager.LevelIndex);
        Assert.Equal(5, manager.m_Levels[8].m_LevelLength);
        Assert.Equal(6, manager.m_LevelBuildingPieces.Count);
        Assert.Equal(new Vector3(0f, 0f, 10f), manager.m_FirstLevelPiecePlacement!.Position);
        Assert.False(manager.m_FirstLevelPiecePlacement.GameObject.ActiveSelf);

        Assert.Equal(180f, Objects.Find("End Trigger")!.Transform.Position.Z, 3);
        Assert.Equal(180f, Objects.Find("Finish Arch")!.Transform.Position.Z, 3);
        Assert.Equal(210f, Objects.FindFirst<EndZoneBehvior>()!.Transform.Position.Z, 3);
        Assert.Equal(248f, Objects.Find("Barrier")!.Transform.Position.Z, 3);
    }

    [Fact]
    public void The_truck_waits_in_the_trench_braked_with_its_model_shown_and_its_plate_hidden_until_play()
    {
        using var game = new GameHarness(scene: GameScenes.GameName);
        game.Step(3);
        TruckBehavior truck = Objects.FindFirst<TruckBehavior>()!;
        Assert.True(truck.m_Rb!.IsKinematic);
        Assert.Equal(Vector3.Zero, truck.Transform.Position);
        Assert.False(truck.m_Canvas!.ActiveSelf);
        Assert.Equal(GameSceneTruck.MoveSpeed * 10f, truck.m_Wheels[0].BrakeTorque);
        foreach (var w in truck.m_Wheels)
        {
            Assert.Equal(1, w.Transform.ChildCount);
            Assert.True(w.IsGrounded, w.Name + " finds no ground under the parked truck");
        }

        // The plate is shown in answer to the phase change, so no call on the truck is needed
        // here.
        FSMManager.Instance!.ChangePhase(GamePhase.GAME);
        game.Step();
        Assert.True(truck.m_Canvas.ActiveSelf);
        Assert.Equal("LEVEL 1", truck.m_Canvas.GetComponentInChildren<CraneHaul.Engine.UI.Label>()!.Text);
    }

    [Fact]
    public void The_dropside_opens_for_loading_and_closes_when_the_drive_starts()
    {
        using var game = new GameHarness(scene: GameScenes.GameName);
        game.Step();
        TruckBehavior truck = Objects.FindFirst<TruckBehavior>()!;
        // Comes first because it decides which model m_TruckAnim refers to; index 1 gives the
        // dropside that the rest of the test watches.
        truck.SetupBlockers(1);
        Assert.Equal(TruckModels.DropsideName, truck.m_TruckAnim!.GameObject.Name);
        FSMManager.Instance!.ChangePhase(GamePhase.GAME);
        game.Step(90);
        Assert.True(truck.m_TruckAnim.GetBool("Open"));
        Assert.Equal("Opening", truck.m_TruckAnim.CurrentStateName);
        Assert.Equal(260f, truck.m_TruckAnim.Transform.Find("Panel Hinge R")!.LocalEulerAngles.Z, 1);

        truck.StartTruck();
        game.Step(90);
        Assert.False(truck.m_TruckAnim.GetBool("Open"));
        Assert.Equal(0f, truck.m_TruckAnim.Transform.Find("Panel Hinge R")!.LocalEulerAngles.Z, 1);
        Assert.True(truck.m_IsPlaying);

        FSMManager.Instance.ChangePhase(GamePhase.MAIN_MENU);
        Assert.False(truck.m_Canvas!.ActiveSelf);
    }
}
