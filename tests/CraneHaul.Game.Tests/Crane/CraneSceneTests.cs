/*
 * Loads the game scene in a harness, switches it to the GAME phase and steers the crane with
 * scripted touches and keys, then reads its progress along the track and its height. The
 * constructor steps once after loading and once after the phase change, and only then looks up the
 * crane's base and path. The debug console is shared static state, so it is reset before and after
 * each test to keep changed options from leaking into the next one.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.Paths;
using CraneHaul.Engine.Services;
using CraneHaul.Game.Tests.Support;
using CustomPackages;

namespace CraneHaul.Game.Tests.Crane;

/// <summary>The crane in the game scene, driven through the real input path on the headless host.</summary>
public sealed class CraneSceneTests : IDisposable
{
    private readonly GameHarness m_Game;

    public CraneSceneTests()
    {
        DebugConsole.Default.Reset();
        m_Game = new GameHarness(scene: GameScenes.GameName);
        m_Game.Step();
        FSMManager.Instance!.ChangePhase(GamePhase.GAME);
        m_Game.Step();
        Base = Objects.FindFirst<RigComponent_Movable>()!;
        Path = Base.m_Path!;
    }

    public void Dispose()
    {
        m_Game.Dispose();
        DebugConsole.Default.Reset();
    }

    private RigComponent_Movable Base { get; }

    private BezierPath Path { get; }

    private ScriptedInput Script => m_Game.Host.Input;

    /// <summary>The joystick's rest place on the 540 x 960 test screen, at half a pixel per canvas unit.</summary>
    private static readonly Vector2 RestOnScreen = new(270f + GameSceneCrane.JoystickRest.X / 2f, 480f + GameSceneCrane.JoystickRest.Y / 2f);

    /// <summary>
    /// Works out from the path progress where the base must stand. The track's direction is turned
    /// a quarter in the ground plane, so (0, 0, 1) gives the side (1, 0, 0), and the base lies
    /// BaseReach from the track point against that side. The height is copied from the base, so
    /// only x and z are really tested. The front end must be right above the track point.
    /// </summary>
    private void AssertBesideTrack()
    {
        Vector3 p = Path.GetPointAt(Base.m_PathProgress);
        Vector3 d = Path.GetDirectionAt(Base.m_PathProgress);
        Vector3 side = new(d.Z, 0f, -d.X);
        Vector3 expected = new Vector3(p.X, Base.Transform.Position.Y, p.Z) - side * GameSceneCrane.BaseReach;
        Assert.True(Vector3.Distance(expected, Base.Transform.Position) < 1e-3f, $"base at {Base.Transform.Position}, expected {expected}");
        Assert.True(Vector3.Distance(Base.m_FrontEnd!.Position, new Vector3(p.X, Base.Transform.Position.Y, p.Z)) < 1e-3f);
    }

    [Fact]
    public void The_crane_waits_at_the_spawn_row_with_its_magnet_over_the_track()
    {
        // Progress falls to 0 at the truck's bed and stops at 0.99 at the far end, so 0.85 is well
        // towards the far end.
        Assert.Equal(0.85f, Base.m_PathProgress);
        Assert.True(Vector3.Distance(GameSceneCrane.BaseStart, Base.Transform.Position) < 1e-3f);
        AssertBesideTrack();

        GameObject magnet = Objects.Find("Magnet")!;
        Assert.True(Vector3.Distance(new Vector3(-16.293f, 13.85f, -10.093f), magnet.Transform.Position) < 1e-3f);
        Assert.True(Objects.Find("Joystick")!.ActiveInHierarchy);
        Assert.Null(Objects.Find("Crane Stand-in"));
        Assert.Empty(m_Game.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_drag_held_to_the_left_runs_the_base_along_the_track_to_its_far_bound_and_a_drag_up_lifts_it_to_its_clamp()
    {
        Script.Press(RestOnScreen);
        // The press gets a step of its own, so the game sees the touch begin at the rest place
        // before it is dragged 100 pixels to the left.
        m_Game.Step();
        Script.MoveTo(RestOnScreen + new Vector2(-100, 0));
        float startX = Base.Transform.Position.X;
        m_Game.Step(10);
        Assert.True(Base.Transform.Position.X < startX - 0.5f);
        AssertBesideTrack();

        Assert.True(m_Game.StepUntil(() => Base.m_PathProgress >= 0.99f, 300));
        // The drag is still held for these 30 steps, which shows that the base stays at its bound
        // and does not creep past it.
        m_Game.Step(30);
        Assert.Equal(0.99f, Base.m_PathProgress);
        AssertBesideTrack();

        // The touch is ended and begun again, so the upward drag carries nothing over from the one
        // to the left.
        Script.Release();
        m_Game.Step();
        Script.Press(RestOnScreen);
        m_Game.Step();
        Script.MoveTo(RestOnScreen + new Vector2(0, 100));
        Assert.True(m_Game.StepUntil(() => Base.Transform.Position.Y >= GameSceneCrane.ClampHeight.Y, 300));
        m_Game.Step(30);
        Assert.Equal(GameSceneCrane.ClampHeight.Y, Base.Transform.Position.Y, 4);
        // Lifting must leave the place on the track unchanged.
        Assert.Equal(0.99f, Base.m_PathProgress);
    }

    [Fact]
    public void The_arrow_keys_drive_the_same_way_right_to_the_bed_end_and_down_to_the_lower_clamp()
    {
        // Right lowers the progress, here from 0.85 down to 0, while a drag to the left raises it.
        Script.KeyDown(Key.Right);
        Assert.True(m_Game.StepUntil(() => Base.m_PathProgress <= 0f, 600));
        AssertBesideTrack();
        // At the start of the track the base stands on the dock beside the truck's bed, facing it.
        Assert.True(Vector3.Distance(new Vector3(4f, 16.5f, 3f), Base.Transform.Position) < 1e-2f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, Base.Transform.Forward) < 1e-3f);
        Script.KeyUp(Key.Right);

        Script.KeyDown(Key.Down);
        Assert.True(m_Game.StepUntil(() => Base.Transform.Position.Y <= GameSceneCrane.ClampHeight.X, 600));
        // Down is still held, so these steps check that the base rests at the lower clamp and does
        // not sink further.
        m_Game.Step(20);
        Assert.Equal(GameSceneCrane.ClampHeight.X, Base.Transform.Position.Y, 4);
        Script.KeyUp(Key.Down);
        m_Game.Step();
        // Once the keys are up, the joystick must not be left reporting a touch.
        Assert.False(Objects.FindFirst<VisualJoystick>()!.IsTouching());
    }

    [Fact]
    public void F1_opens_the_console_with_both_speeds_and_a_change_is_logged_by_name()
    {
        Script.KeyDown(Key.F1);
        m_Game.Step();
        Assert.True(DebugConsole.Default.IsOpen);

        DebugOption horizontal = DebugConsole.Default.Find("Movement", "Horizontal Speed")!;
        DebugOption vertical = DebugConsole.Default.Find("Movement", "Vertical Speed")!;
        Assert.Equal("75", horizontal.ValueText);
        Assert.Equal("10", vertical.ValueText);

        // The first option is picked; Right raises it by one.
        Script.KeyUp(Key.F1);
        Script.KeyDown(Key.Right);
        m_Game.Step();
        // The single step from 75 to 76 must show in four places: the option's text, the log, the
        // count of notifications and the speed held by DebugManager.
        Assert.Equal("76", horizontal.ValueText);
        Assert.Contains("Horizontal Speed : 76", m_Game.Log.Messages(LogLevel.Info));
        Assert.Equal(1, horizontal.Notifications);
        Assert.Equal(76f, DebugManager.Instance!.m_HorizontalSpeed);

        // The keys belong to the console while it is open: the crane stays put.
        m_Game.Step(10);
        // Right is still held down here. With the console closed it would drive the base towards
        // the bed and lower the progress from 0.85.
        Assert.Equal(0.85f, Base.m_PathProgress);
    }
}
