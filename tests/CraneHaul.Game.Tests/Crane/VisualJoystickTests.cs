/*
 * Checks the joystick's own arithmetic: snapping a drag to the angle table, the dead zone,
 * dragging the container past the amplitude, and the return to rest. A test builds its own
 * JoystickScene, then Press and MoveTo run one frame apiece before the outputs are read. The
 * position is the snapped direction scaled by drag length over amplitude, up to length 1; the
 * direction has unit length, or is zero inside the dead zone. Pressing at Start leaves the
 * container where it rests, so later offsets are measured from there.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CustomPackages;

namespace CraneHaul.Game.Tests.Crane;

public class VisualJoystickTests
{
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static readonly Vector2 Start = JoystickScene.Rest;

    /// <summary>
    /// Angles run from 0 for down through 90 for right, 180 for up and 270 for left to 360 for down
    /// again, and the entry with the smallest plain difference wins. A drag of (-3, -60) is at
    /// about 357 degrees: 360 is 3 away, but without that entry 270 at 87 away beats 0 at 357 away.
    /// (40, 40) is at 135, which is 45 from both 90 and 180, so table order decides.
    /// </summary>
    [Theory]
    // Up and slightly right: 180 is nearest.
    [InlineData(new[] { 0f, 90f, 180f, 270f, 360f }, 3f, 60f, 0f, 1f)]
    // Down and slightly left: the 360 entry gives down.
    [InlineData(new[] { 0f, 90f, 180f, 270f, 360f }, -3f, -60f, 0f, -1f)]
    // Down and slightly right lands near 0: down again.
    [InlineData(new[] { 0f, 90f, 180f, 270f, 360f }, 3f, -60f, 0f, -1f)]
    // Without 360, straight down (a = 360) and just left of it pick 270: no wrap-around.
    [InlineData(new[] { 0f, 90f, 180f, 270f }, 0f, -60f, -1f, 0f)]
    [InlineData(new[] { 0f, 90f, 180f, 270f }, -3f, -60f, -1f, 0f)]
    // Exactly between 90 and 180 (up-right): the earlier entry wins the tie.
    [InlineData(new[] { 90f, 180f }, 40f, 40f, 1f, 0f)]
    [InlineData(new[] { 180f, 90f }, 40f, 40f, 0f, 1f)]
    // An empty table always gives (0, -1).
    [InlineData(new float[0], 50f, 10f, 0f, -1f)]
    public void Drags_snap_to_the_angle_table(float[] angles, float dx, float dy, float ex, float ey)
    {
        using var scene = new JoystickScene(amplitude: 100f, deadZone: 10f, angles: angles);

        scene.Press(Start);
        scene.MoveTo(Start + new Vector2(dx, dy));

        AssertNear(new Vector2(ex, ey), scene.Joystick.GetJoystickDirection());
        // Snapping turns the drag but keeps its length: (40, 40) is about 56.6 long, so the
        // position is 0.566 along the snapped direction.
        AssertNear(new Vector2(ex, ey) * (new Vector2(dx, dy).Length() / 100f), scene.Joystick.GetJoystickPosition());
    }

    [Fact]
    public void A_press_centres_the_container_under_the_finger_with_zero_outputs()
    {
        using var scene = new JoystickScene(deadZone: 10f);

        scene.Press(new Vector2(100, 200));

        Assert.True(scene.Joystick.IsTouching());
        AssertNear(new Vector2(100, 200), scene.Container.AnchoredPosition);
        Assert.Equal(Vector2.Zero, scene.Joystick.GetJoystickPosition());
        Assert.Equal(Vector2.Zero, scene.Joystick.GetJoystickDirection());
    }

    [Fact]
    public void With_no_dead_zone_the_press_frame_points_at_the_entry_nearest_up()
    {
        using var scene = new JoystickScene(deadZone: 0f);

        // The finger has not moved, yet a drag of length 0 already meets a dead zone of 0, so a
        // direction appears while the position stays zero.
        scene.Press(Start);

        Assert.Equal(Vector2.Zero, scene.Joystick.GetJoystickPosition());
        AssertNear(new Vector2(0, 1), scene.Joystick.GetJoystickDirection());
    }

    [Theory]
    // Half the amplitude: half a position, full direction.
    [InlineData(50f, 0.5f, true)]
    // Inside the dead zone: the position still shows, the direction does not.
    [InlineData(15f, 0.15f, false)]
    // Exactly at the dead zone the direction appears.
    [InlineData(20f, 0.2f, true)]
    public void The_dead_zone_gates_the_direction_but_not_the_position(float distance, float length, bool hasDirection)
    {
        using var scene = new JoystickScene(amplitude: 100f, deadZone: 20f);

        scene.Press(Start);
        scene.MoveTo(Start + new Vector2(distance, 0));

        AssertNear(new Vector2(length, 0), scene.Joystick.GetJoystickPosition());
        // The limit is inclusive: 20 units with a dead zone of 20 gives a full direction, 15 units
        // gives none.
        Assert.Equal(hasDirection ? new Vector2(1, 0) : Vector2.Zero, scene.Joystick.GetJoystickDirection());
        AssertNear(Start, scene.Container.AnchoredPosition);
    }

    [Fact]
    public void Beyond_the_amplitude_the_container_is_dragged_by_the_excess_along_the_snapped_direction()
    {
        using var scene = new JoystickScene(amplitude: 100f);

        scene.Press(Start);
        // To the right and a little up: snapped to straight right.
        scene.MoveTo(Start + new Vector2(200, 30));

        // The drag is about 202.2 long, so the container moves 102.2 to the right and not at all
        // upwards, although the finger is 30 units up.
        float r = new Vector2(200, 30).Length();
        AssertNear(Start + new Vector2(r - 100f, 0), scene.Container.AnchoredPosition, 1e-3f);
        AssertNear(new Vector2(1, 0), scene.Joystick.GetJoystickPosition());

        // The dot closes a sixth of the way to the rim each 1/60 s frame.
        Assert.Equal(100f / 6f, scene.Dot.LocalPosition.X, 3);
        Assert.Equal(0f, scene.Dot.LocalPosition.Y, 3);
        scene.Step();
        // The step is a sixth of what is left, not of the whole way: 16.67 after the first frame,
        // then 16.67 + 83.33 / 6 = 30.56.
        Assert.Equal(100f / 6f + (100f - 100f / 6f) / 6f, scene.Dot.LocalPosition.X, 3);
    }

    [Fact]
    public void Release_puts_everything_back_on_the_same_frame()
    {
        using var scene = new JoystickScene(amplitude: 100f);
        scene.Press(Start);
        scene.MoveTo(Start + new Vector2(-300, 0));
        scene.Step(10);
        // The container has been dragged 200 units to the left by now; without this check the
        // asserts after the release could pass with nothing to restore.
        Assert.NotEqual(Start, scene.Container.AnchoredPosition);

        scene.Release();

        Assert.False(scene.Joystick.IsTouching());
        Assert.Equal(Start, scene.Container.AnchoredPosition);
        Assert.Equal(Vector3.Zero, scene.Dot.LocalPosition);
        Assert.Equal(Vector2.Zero, scene.Joystick.GetJoystickPosition());
        Assert.Equal(Vector2.Zero, scene.Joystick.GetJoystickDirection());
    }

    [Fact]
    public void A_tap_presses_and_releases_in_one_frame_and_leaves_the_joystick_at_rest()
    {
        using var scene = new JoystickScene();

        scene.Host.Input.Tap(JoystickScene.ToScreen(new Vector2(300, 300)));
        // Both edges arrive in this single frame, so the press at (300, 300) must not leave the
        // container there.
        scene.Step();

        Assert.False(scene.Joystick.IsTouching());
        Assert.Equal(Start, scene.Container.AnchoredPosition);
    }

    [Fact]
    public void The_demo_player_moves_its_two_objects_on_the_ground_plane()
    {
        Demo_Player_VisualJoystick demo = null!;
        using var scene = new JoystickScene(amplitude: 100f, deadZone: 10f, build: s =>
        {
            var player = new GameObject("Player");
            demo = player.AddComponent<Demo_Player_VisualJoystick>();
            demo.m_Joystick = s.Joystick;
            demo.m_PositionTr = new GameObject("ByPosition", player.Transform).Transform;
            demo.m_DirectionTr = new GameObject("ByDirection", player.Transform).Transform;
            demo.m_Amplitude = 4f;
        });

        scene.Press(Start);
        scene.MoveTo(Start + new Vector2(0, 50));
        scene.Step();

        // Joystick y becomes world z. Half a push times the demo's own amplitude of 4 gives 2,
        // while the direction has full length and gives 4.
        Assert.Equal(new Vector3(0, 0, 2), demo.m_PositionTr!.LocalPosition);
        Assert.Equal(new Vector3(0, 0, 4), demo.m_DirectionTr!.LocalPosition);
    }
}
