/*
 * Loads the real game scene and checks that its camera is wired to the scene's own crane base and
 * truck, rests on its authored pose, and swings to the truck with one hand-over. CameraRig repeats
 * these positions by hand, so a changed layout shows up here.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Game.Tests.Support;

namespace CraneHaul.Game.Tests.Framing;

/// <summary>The camera as the game scene sets it up.</summary>
public sealed class CameraSceneTests
{
    [Fact]
    public void The_scene_camera_trails_the_crane_base_and_swings_over_to_the_truck_it_was_given()
    {
        using var game = new GameHarness();
        Assert.True(game.StepUntil(() => MainCamera.Instance != null, 30));
        MainCamera main = MainCamera.Instance!;
        Assert.Same(CraneHaul.Engine.View.Camera.Main, main.m_Camera);
        Assert.Same(Objects.FindFirst<RigComponent_Movable>(), main.m_TargetGrue);
        Assert.Same(Objects.FindFirst<TruckBehavior>(), main.m_TargetTruck);

        // Still on its authored pose: the start goal of the crane framing.
        game.Step(60);
        Assert.True(Vector3.Distance(new Vector3(-16.293f, 12.5f, -30.11f), main.Transform.Position) < 0.05f);

        int handOvers = 0;
        main.onTransitionOver += () => handOvers++;
        main.SetPhase(1);
        game.Step(180);
        Assert.Equal(1, handOvers);
        Vector3 truck = main.m_TargetTruck!.Transform.Position;
        // Measured from the truck's actual position, because the scene need not place it at the
        // origin as the rig does.
        Assert.True(Vector3.Distance(truck + new Vector3(2.508f, 12.540f, -15.048f), main.Transform.Position) < 0.01f);
        Assert.Empty(game.Log.Messages(LogLevel.Error));
    }
}
