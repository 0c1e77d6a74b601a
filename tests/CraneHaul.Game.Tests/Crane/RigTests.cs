/*
 * Checks how rig links attach to a parent, how the rope hangs itself on its first frame, and how
 * the movable base follows its track and height range under joystick input. Link builds a link
 * with its end markers, and the tests set its parent inside the scene's build callback, because
 * attachment has already happened when the JoystickScene constructor returns. The rope needs one
 * more frame to rehang its back end. The base tests share BaseOnTrack, which pushes a real
 * joystick through a TouchManager at one physics step a frame, so a push moves the base one frame
 * after the joystick reports it.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Paths;

namespace CraneHaul.Game.Tests.Crane;

public class RigTests
{
    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers the three axes together rather
    /// than one by one.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static Transform Marker(GameObject link, string name, Vector3 local)
    {
        var marker = new GameObject(name, link.Transform);
        marker.Transform.LocalPosition = local;
        return marker.Transform;
    }

    /// <summary>
    /// Markers are children of the link with local positions, so they move and turn with it. A null
    /// end leaves that marker unset, which the missing-marker test relies on. The caller sets
    /// m_Parent and the parenting flag before the build callback ends.
    /// </summary>
    private static T Link<T>(string name, Vector3 position, Quaternion rotation, Vector3? back, Vector3? front)
        where T : RigAttach, new()
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        T link = o.AddComponent<T>();
        link.m_BackEnd = back is Vector3 b ? Marker(o, "Back", b) : null;
        link.m_FrontEnd = front is Vector3 f ? Marker(o, "Front", f) : null;
        return link;
    }

    /// <summary>
    /// Both parent and child are rotated, so the ends meet only if marker positions are taken in
    /// world space. The loose link is moved in the same way but, without m_SetParentTransform, gets
    /// no transform parent.
    /// </summary>
    [Fact]
    public void A_link_moves_its_back_end_onto_its_parents_front_end_keeps_its_rotation_and_is_parented_on_request()
    {
        RigAttach parent = null!;
        RigAttach child = null!;
        RigAttach loose = null!;
        Quaternion childRotation = MathX.Euler(0, 0, 20);
        using var scene = new JoystickScene(build: _ =>
        {
            parent = Link<RigAttach>("Base", new Vector3(0, 10, 0), MathX.Euler(0, 30, 0), Vector3.Zero, new Vector3(0, 0, 4));
            loose = Link<RigAttach>("Loose", new Vector3(-3, 2, 1), Quaternion.Identity, new Vector3(0, 1, 0), new Vector3(0, -1, 0));
            loose.m_Parent = parent;
            child = Link<RigAttach>("Hook", new Vector3(5, 5, 5), childRotation, new Vector3(0, 0.5f, 0), new Vector3(0, -0.5f, 0));
            child.m_Parent = parent;
            child.m_SetParentTransform = true;
        });

        AssertNear(parent.m_FrontEnd!.Position, child.m_BackEnd!.Position);
        Assert.True(MathX.Angle(childRotation, child.Transform.Rotation) < 0.01f);
        Assert.Same(parent.Transform, child.Transform.Parent);
        // The recorded distances run from the marker to the link's pivot in world space, so the
        // child's own rotation is part of them.
        AssertNear(child.Transform.Position - child.m_BackEnd.Position, child.m_DistanceBackEnd);
        AssertNear(child.Transform.Position - child.m_FrontEnd!.Position, child.m_DistanceFrontEnd);

        AssertNear(parent.m_FrontEnd.Position, loose.m_BackEnd!.Position);
        Assert.Null(loose.Transform.Parent);

        // A parented link rides along when its parent moves later.
        parent.Transform.Position += new Vector3(0, 1, 0);
        AssertNear(parent.m_FrontEnd.Position, child.m_BackEnd.Position);
        Assert.Empty(scene.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_link_without_parent_only_records_its_two_distances()
    {
        RigAttach link = null!;
        using var scene = new JoystickScene(build: _ =>
            link = Link<RigAttach>("Base", new Vector3(1, 2, 3), Quaternion.Identity, new Vector3(0, 1, 0), new Vector3(0, 0, 4)));

        AssertNear(new Vector3(1, 2, 3), link.Transform.Position);
        // Pivot minus marker: a front end 4 ahead on z is recorded as -4, and a back end 1 above
        // as -1.
        AssertNear(new Vector3(0, 0, -4), link.m_DistanceFrontEnd);
        AssertNear(new Vector3(0, -1, 0), link.m_DistanceBackEnd);
    }

    /// <summary>
    /// In the first case the parent lacks its back end, not the front end the hook would be moved
    /// to, and the hook still stays where it was. In the second the hook lacks its front end.
    /// Either way a link needs both ends on both sides to be moved, while parenting goes ahead
    /// regardless.
    /// </summary>
    [Theory]
    [InlineData(false, true, "End transforms are missing on parent : Hook")]
    [InlineData(true, false, "End transforms are missing on : Hook")]
    public void Missing_markers_log_the_links_own_name_leave_it_in_place_and_still_parent_it(bool parentComplete, bool linkComplete, string error)
    {
        RigAttach parent = null!;
        RigAttach child = null!;
        using var scene = new JoystickScene(build: _ =>
        {
            parent = Link<RigAttach>("Jib", new Vector3(0, 10, 0), Quaternion.Identity, parentComplete ? Vector3.Zero : null, new Vector3(0, 0, 4));
            child = Link<RigAttach>("Hook", new Vector3(5, 5, 5), Quaternion.Identity, new Vector3(0, 0.5f, 0), linkComplete ? new Vector3(0, -0.5f, 0) : null);
            child.m_Parent = parent;
            child.m_SetParentTransform = true;
        });

        Assert.Contains(error, scene.Log.Messages(LogLevel.Error));
        // An incomplete parent leads to two errors in all, an incomplete child to one.
        Assert.Equal(parentComplete ? 1 : 2, scene.Log.Count(LogLevel.Error));
        AssertNear(new Vector3(5, 5, 5), child.Transform.Position);
        Assert.Same(parent.Transform, child.Transform.Parent);
    }

    [Fact]
    public void On_its_first_frame_the_rope_hangs_its_back_end_under_the_parents_tip()
    {
        RigAttach hook = null!;
        RigComponent_Rope rope = null!;
        using var scene = new JoystickScene(build: _ =>
        {
            hook = Link<RigAttach>("Hook", new Vector3(0, 16, 0), Quaternion.Identity, new Vector3(0, 0.5f, 0), new Vector3(0, -0.5f, 0));
            rope = Link<RigComponent_Rope>("Rope", new Vector3(0, 14, 0), Quaternion.Identity, new Vector3(0, 1.2f, 0), new Vector3(0, -1.2f, 0));
            rope.m_Parent = hook;
            rope.m_SetParentTransform = true;
        });
        // Attaching has already moved the rope, so its back end is at the hook's front end, at
        // height 16 - 0.5 = 15.5. The coming frame changes the marker's parent and must keep this
        // world position.
        Vector3 before = rope.m_BackEnd!.Position;
        Assert.Same(rope.Transform, rope.m_BackEnd.Parent);

        scene.Step();

        Assert.Same(hook.m_FrontEnd, rope.m_BackEnd.Parent);
        AssertNear(before, rope.m_BackEnd.Position);
        AssertNear(hook.m_FrontEnd!.Position, rope.m_BackEnd.Position);
    }

    /// <summary>A base on a straight track along +z (10 long), its front end 2 ahead of its pivot, driven by a real joystick.</summary>
    private sealed class BaseOnTrack : IDisposable
    {
        public BaseOnTrack(Vector2 sensitivity, Vector2 clampHeight)
        {
            Scene = new JoystickScene(amplitude: 100f, deadZone: 10f, build: s =>
            {
                var touch = new GameObject("Touch").AddComponent<TouchManager>();
                touch.m_Joystick = s.Joystick;
                touch.m_Sensitivity = sensitivity;
                Touch = touch;

                var path = new GameObject("Track").AddComponent<BezierPath>();
                // The points lie on one line, so the track is straight and its heading is +z
                // throughout.
                path.SetControlPoints(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 3), new Vector3(0, 0, 7), new Vector3(0, 0, 10) });

                Base = Link<RigComponent_Movable>("CraneBase", new Vector3(0, 5, 0), Quaternion.Identity, Vector3.Zero, new Vector3(0, 0, 2));
                Base.m_Path = path;
                Base.m_ClampHeight = clampHeight;
            });

            // One physics step a frame: frame k's step applies frame k-1's increments.
            Scene.Host.FrameTime = 0.02f;
        }

        public JoystickScene Scene { get; }

        public TouchManager Touch { get; private set; } = null!;

        public RigComponent_Movable Base { get; private set; } = null!;

        /// <summary>Presses at the joystick's rest place and pushes it fully one way.</summary>
        public void Hold(Vector2 direction)
        {
            Scene.Press(JoystickScene.Rest);
            // 300 units is three times the amplitude, so the push is full. Hold runs two frames,
            // press and move, and the base has not yet reacted when it returns.
            Scene.MoveTo(JoystickScene.Rest + direction * 300f);
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void The_base_stands_its_front_end_distance_on_the_left_of_a_track_heading_forward_and_faces_right()
    {
        using var rig = new BaseOnTrack(new Vector2(0.75f, 0.1f), new Vector2(4, 6));

        rig.Scene.Step();

        Assert.Equal(0.85f, rig.Base.m_PathProgress);
        // Progress is a share of the track's length, not the raw curve parameter: 0.85 of 10 is
        // 8.5, whereas the cubic evaluated at 0.85 would give about 8.59.
        AssertNear(new Vector3(0, 5, 8.5f), rig.Base.m_Position);
        AssertNear(new Vector3(-2, 5, 8.5f), rig.Base.Transform.Position);
        AssertNear(Vector3.UnitX, rig.Base.Transform.Forward);
        // The front-end marker, on the base's forward axis, sits on the track point.
        AssertNear(rig.Base.m_Position, rig.Base.m_FrontEnd!.Position);
    }

    [Fact]
    public void A_horizontal_value_of_one_and_a_half_lowers_the_progress_by_a_hundredth_per_step_down_to_zero()
    {
        using var rig = new BaseOnTrack(new Vector2(1.5f, 0.1f), new Vector2(4, 6));
        rig.Hold(Vector2.UnitX);
        Assert.Equal(1.5f, rig.Touch.GetHorizontalInput(), 5);
        // The touch manager already reports 1.5, but the physics step of this frame ran on the
        // previous frame's zero input.
        Assert.Equal(0.85f, rig.Base.m_PathProgress);

        rig.Scene.Step();
        Assert.Equal(0.84f, rig.Base.m_PathProgress, 5);

        // From 0.84, 84 steps of a hundredth would reach zero; the remaining ones show that
        // progress stays there instead of going negative.
        rig.Scene.Step(200);
        Assert.Equal(0f, rig.Base.m_PathProgress);
        AssertNear(new Vector3(-2, 5, 0), rig.Base.Transform.Position);
    }

    [Fact]
    public void Held_left_the_progress_stops_at_its_upper_bound_before_the_path_would_loop()
    {
        using var rig = new BaseOnTrack(new Vector2(1.5f, 0.1f), new Vector2(4, 6));
        rig.Hold(-Vector2.UnitX);

        // At a hundredth per step the bound is reached after 14 steps. Progress then stays at
        // 0.99, which is 9.9 along the track.
        rig.Scene.Step(100);

        Assert.Equal(0.99f, rig.Base.m_PathProgress);
        AssertNear(new Vector3(-2, 5, 9.9f), rig.Base.Transform.Position, 0.01f);
    }

    [Fact]
    public void The_height_stays_pinned_at_its_clamp_without_build_up_and_turns_back_at_once()
    {
        using var rig = new BaseOnTrack(new Vector2(0.75f, 0.5f), new Vector2(4, 6));
        rig.Hold(Vector2.UnitY);
        // Two steps of 0.5 lift the base from 5 to its limit of 6. Had the other steps kept adding
        // up, the stored difference would be near 15 instead of 1, and the downward push below
        // would take many steps to show.
        rig.Scene.Step(30);

        Assert.Equal(6f, rig.Base.Transform.Position.Y, 4);
        Assert.Equal(1f, rig.Base.m_HeightDifference, 4);

        rig.Scene.Release();
        rig.Hold(-Vector2.UnitY);
        // The release, press and move frames have run, but the downward value has not been applied
        // yet; the next step takes it off, 6 - 0.5 = 5.5.
        Assert.Equal(6f, rig.Base.Transform.Position.Y, 4);
        rig.Scene.Step();
        Assert.Equal(5.5f, rig.Base.Transform.Position.Y, 4);
        Assert.Equal(0.85f, rig.Base.m_PathProgress);
    }

    [Fact]
    public void An_inverted_height_range_pins_the_base_instead_of_stopping_it()
    {
        // The scene runs with hook exceptions rethrown, so a failing step fails the test.
        using var rig = new BaseOnTrack(new Vector2(1.5f, 0.1f), new Vector2(6, 4));
        rig.Hold(Vector2.UnitX);
        rig.Scene.Step();

        Assert.Equal(6f, rig.Base.Transform.Position.Y, 4);
        Assert.Equal(0.84f, rig.Base.m_PathProgress, 5);
    }
}
