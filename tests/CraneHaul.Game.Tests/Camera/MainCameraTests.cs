/*
 * Checks MainCamera frame by frame on the small stage that CameraRig builds. Phase 0 follows the
 * crane; SetPhase(1) swings to the truck in two legs while IsPlaying is false, then hands over to
 * a follow whose rate ramps up; SetPhase(2) goes to the end framing with a ramp of its own.
 * Expected positions are worked out from the layout's offsets or read from FramingPoint and
 * LookPoint. Frame counts rest on the 0.02 s frame, so 50 frames make one second.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;

namespace CraneHaul.Game.Tests.Framing;

public class MainCameraTests
{
    /// <summary>
    /// The configured follow rate. With 0.02 s frames the camera closes 10 * 0.02 = 0.2 of the
    /// remaining gap per frame.
    /// </summary>
    private const float Speed = 10f;

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= 1e-4f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unsupported_phase_puts_the_camera_back_on_the_crane_with_one_error(bool duringTheSwing)
    {
        using var rig = new CameraRig();
        int handOvers = 0;
        rig.Main.onTransitionOver += () => handOvers++;
        if (duringTheSwing)
        {
            rig.Main.SetPhase(1);
            rig.Step(10);
        }

        rig.Main.SetPhase(5);

        Assert.Equal(0, rig.Main.CurrentPhase);
        Assert.Same(rig.Crane!.Transform, rig.Main.Target);
        Assert.Same(rig.Crane.m_FrontEnd, rig.Main.TargetRot);
        Assert.Equal(new[] { MainCamera.c_UnsupportedPhaseError }, rig.Log.Messages(LogLevel.Error));

        // The swing is over for good: the follow runs at its own rate and nothing is handed over.
        rig.Step(200);
        // 200 frames outlast both legs of a swing, about 100 frames, so one that was still running
        // would have handed over by now.
        Assert.Equal(0, handOvers);
        Assert.True(rig.Main.IsPlaying);
        Assert.Equal(Speed, rig.Main.m_Speed);
        Assert.True(rig.Position.Z < -20f, "back behind the crane, got " + rig.Position);
    }

    [Theory]
    [InlineData(2f, 50f)] // goal far below the floor, follow fraction exactly 1
    [InlineData(40f, 100f)] // goal far above the ceiling, fraction 2
    [InlineData(16.5f, 50f)] // within the bounds
    [InlineData(2f, 10f)] // a fifth of the way to the floor
    public void Phase_zero_trails_the_crane_within_the_height_bounds_and_looks_at_its_front_end_from_three_below(float craneY, float speed)
    {
        using var rig = new CameraRig();
        rig.Crane!.Transform.Position = new Vector3(-16.293f, craneY, -14.093f);
        rig.Main.m_Speed = speed;
        Vector3 start = rig.Position;
        // Read before the step, because the goal uses the direction the camera faced before this
        // frame turned it.
        Vector3 f = rig.Main.Transform.Forward;
        Vector3 t = rig.Crane.Transform.Position;
        float off = rig.Main.m_OffsetForward;
        // The two height offsets add up to about -4. A crane at 2 gives -2, raised to 11.5; one at
        // 40 gives 36, lowered to 15.5; one at 16.5 gives 12.5 and is left alone.
        var goal = new Vector3(t.X + f.X * off, Math.Clamp(rig.Main.m_OffsetY + t.Y + f.Y * off, 11.5f, 15.5f), t.Z + f.Z * off);

        rig.Step();

        // The rates give 1, 2 and 0.2. From 1 upwards the camera must land exactly on the goal
        // without overshooting, hence the exact comparison.
        float fraction = CameraRig.FrameTime * speed;
        if (fraction >= 1f)
        {
            Assert.Equal(goal, rig.Position);
        }
        else
        {
            AssertNear(start + (goal - start) * fraction, rig.Position);
        }

        Vector3 front = rig.Crane.m_FrontEnd!.Position;
        // The aim takes x and z from the crane's front end, but its height from the camera after
        // the move.
        Assert.True(rig.LooksAt(new Vector3(front.X, rig.Position.Y - 3f, front.Z)));
    }

    [Fact]
    public void At_the_layouts_start_the_camera_holds_its_authored_pose()
    {
        using var rig = new CameraRig();
        Vector3 start = rig.Position;
        rig.Step(300);

        // Base 16.5 gives a goal height of 12.5, aimed at (-16.293, 9.5, -10.093).
        AssertNear(new Vector3(-16.293f, 12.5f, -30.11f), rig.Position, 0.05f);
        Assert.True(Vector3.Distance(start, rig.Position) < 0.05f);
        Assert.True(rig.LooksAt(new Vector3(-16.293f, rig.Position.Y - 3f, -10.093f)));
    }

    /// <summary>
    /// Zoom lengthens the offset along its own direction. Up 3 and front 4 make a length of 5, so a
    /// zoom of 5 doubles it to (0, 6, 8) and -2.5 halves it. In the last row (2, 10, -12) is about
    /// 15.75 long, and a zoom of 4 scales it by 1.254.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 0f, -5f, 0f, 0f)] // "right" is the world's left
    [InlineData(0f, 0f, 0f, 4f, 0f, 0f, 0f)] // no offset: no ray, so no zoom
    [InlineData(3f, 4f, 0f, 5f, 0f, 6f, 8f)] // zoom pushes out along the ray
    [InlineData(3f, 4f, 0f, -2.5f, 0f, 1.5f, 2f)] // and pulls in when negative
    [InlineData(10f, -12f, -2f, 4f, 2.508f, 12.540f, -15.048f)] // the layout's chase
    public void The_swing_ends_exactly_on_the_drive_framing_made_of_world_axis_offsets(
        float up, float front, float right, float zoom, float x, float y, float z)
    {
        using var rig = new CameraRig(configure: c =>
        {
            c.m_OffsetMoveUp_1 = up;
            c.m_OffsetMoveFront_1 = front;
            c.m_OffsetMoveRight_1 = right;
            c.m_OffsetZoom_1 = zoom;
        });
        // Turned and away from the origin: the offsets stay on the world's axes.
        var truckAt = new Vector3(3f, 0.5f, 20f);
        rig.Truck!.Transform.Position = truckAt;
        rig.Truck.Transform.EulerAngles = new Vector3(0, 30, 0);

        rig.Main.SetPhase(1);
        AssertNear(truckAt + new Vector3(x, y, z), rig.Main.FramingPoint(1), 2e-3f);
        // IsPlaying must still be false on arrival, which shows that the swing itself reached the
        // framing and not the follow that comes after it.
        rig.FramesUntil(() => !rig.Main.IsPlaying && Near(rig.Position, rig.Main.FramingPoint(1)));
        AssertNear(truckAt + new Vector3(x, y, z), rig.Position, 2e-3f);

        // The follow takes over and holds the framing.
        rig.Step(60);
        AssertNear(truckAt + new Vector3(x, y, z), rig.Position, 2e-3f);
        Assert.True(MathX.IsFinite(rig.Position) && MathX.IsFinite(rig.Main.Transform.Rotation));
    }

    [Fact]
    public void The_swing_runs_two_straight_one_second_legs_looking_at_the_truck_hands_over_once_and_ramps_the_rate_over_a_third()
    {
        using var rig = new CameraRig();
        int handOvers = 0;
        rig.Main.onTransitionOver += () => handOvers++;
        Vector3 start = rig.Position;
        // The layout's pass-through point over the truck at the origin: (14, 14, -6) zoomed out by 4.
        var offset = new Vector3(14, 14, -6);
        // The offset is about 20.69 long, so adding 4 scales it by 1.193: 14 becomes 16.707 and -6
        // becomes -7.160.
        Vector3 passThrough = offset + Vector3.Normalize(offset) * 4f;
        AssertNear(new Vector3(16.707f, 16.707f, -7.160f), passThrough, 1e-3f);

        rig.Main.SetPhase(1);
        Vector3 goTo = rig.Main.FramingPoint(1);
        Vector3 lookAt = rig.Main.LookPoint(1);
        AssertNear(new Vector3(0, 2, 8), lookAt);
        Assert.Equal(1, rig.Main.CurrentPhase);
        Assert.Same(rig.Truck!.Transform, rig.Main.Target);
        Assert.Same(rig.Truck.Transform, rig.Main.TargetRot);

        // One position per step of the routine, until it lands exactly on the drive framing.
        var steps = new List<Vector3> { rig.Position };
        // The exact comparison is deliberate: the swing has to end on the framing itself. The cap
        // of 300 entries ends the loop if it never does, and the leg counts below then fail.
        while (rig.Position != goTo && steps.Count < 300)
        {
            Assert.True(rig.LooksAt(lookAt));
            Assert.False(rig.Main.IsPlaying);
            rig.Step();
            steps.Add(rig.Position);
        }

        // Finds the bend between the legs as the recorded position nearest to the pass-through
        // point.
        int turn = 0;
        for (int i = 1; i < steps.Count; i++)
        {
            if (Vector3.Distance(steps[i], passThrough) < Vector3.Distance(steps[turn], passThrough))
            {
                turn = i;
            }
        }

        AssertNear(passThrough, steps[turn], 1e-3f);
        for (int i = 0; i < turn; i++)
        {
            // Linear in time.
            AssertNear(start + (passThrough - start) * ((i + 1) * 0.02f), steps[i], 0.02f);
        }

        // Entry 0 counts as a step, hence the 1. One second is 50 frames, with one frame either
        // way for rounding in the summed time.
        int leg1 = turn + 1;
        int leg2 = steps.Count - 1 - turn;
        Assert.InRange(leg1, 49, 51);
        Assert.InRange(leg2, 49, 51);
        Assert.Equal(0, handOvers);

        // The hand-over comes one frame after landing, not on the landing frame.
        rig.Step();
        Assert.Equal(1, handOvers);
        Assert.True(rig.Main.IsPlaying);
        // The step above was the first frame of the ramp, so it is added. About 33 frames of 0.02
        // s are 0.66 s, a third of the two-second swing.
        int ramp = 1 + rig.FramesUntil(() => rig.Main.m_Speed >= Speed);
        Assert.InRange(ramp, 32, 34);
        // One more frame shows that the rate stops at exactly the configured value.
        rig.Step();
        Assert.Equal(Speed, rig.Main.m_Speed);
        rig.Step(100);
        Assert.Equal(1, handOvers);
        AssertNear(goTo, rig.Position);
    }

    [Theory]
    [InlineData(20)] // in the first leg
    [InlineData(70)] // in the second leg
    [InlineData(110)] // while the rate ramps back
    public void A_second_swing_starts_afresh_and_leaves_the_configured_rate(int framesBefore)
    {
        using var rig = new CameraRig();
        int handOvers = 0;
        rig.Main.onTransitionOver += () => handOvers++;
        rig.Main.SetPhase(1);
        rig.Step(framesBefore);
        // Zero for the first two cases; at 110 frames the first swing has already handed over.
        // Counting from here asks for exactly one more, so an interrupted swing must not report as
        // well.
        int before = handOvers;

        rig.Main.SetPhase(1);
        rig.Step(300);

        Assert.Equal(before + 1, handOvers);
        Assert.Equal(Speed, rig.Main.m_Speed);
        AssertNear(rig.Main.FramingPoint(1), rig.Position);
    }

    [Fact]
    public void The_end_framing_ramps_the_rate_from_zero_over_its_time_even_when_it_cuts_the_swings_ramp_short()
    {
        using var rig = new CameraRig();
        rig.Main.SetPhase(1);
        rig.FramesUntil(() => rig.Main.IsPlaying);
        rig.Step(10);
        // Only 10 of the ramp's roughly 33 frames have passed, so the next SetPhase interrupts it.
        Assert.True(rig.Main.m_Speed < Speed);

        // The truck has driven on and reached the end.
        rig.Truck!.Transform.Position = new Vector3(0, 0, 68);
        rig.Main.SetPhase(2);
        Assert.Equal(2, rig.Main.CurrentPhase);
        Assert.Equal(0f, rig.Main.m_Speed);
        // 37 frames are 0.74 s of the 1.5 s ramp, giving a rate of about 4.9, within 0.2 of half.
        rig.Step(37);
        Assert.Equal(Speed * 0.5f, rig.Main.m_Speed, 0.2f);
        // Frames spent below the full rate: 1.5 s.
        int ramp = 37 + rig.FramesUntil(() => rig.Main.m_Speed >= Speed);
        Assert.InRange(ramp, 74, 76);

        rig.Step(200);
        Assert.Equal(Speed, rig.Main.m_Speed);
        // The truck at z = 68 plus the offset (3, 11, -8). The look point below lies 24 ahead of
        // the truck and 8 up.
        AssertNear(new Vector3(3, 11, 60), rig.Main.FramingPoint(2));
        AssertNear(rig.Main.FramingPoint(2), rig.Position, 1e-3f);
        Assert.True(rig.LooksAt(new Vector3(0, 8, 92)));
    }

    [Fact]
    public void The_drive_framing_follows_the_truck_and_looks_ahead_along_its_own_forward()
    {
        using var rig = new CameraRig();
        rig.Main.SetPhase(1);
        rig.Step(200);
        // 50 * 0.02 = 1, so a single step closes the whole gap and the position can be compared
        // exactly.
        rig.Main.m_Speed = 50f;

        rig.Truck!.Transform.Position = new Vector3(1, 0, 30);
        rig.Truck.Transform.EulerAngles = new Vector3(0, 90, 0);
        rig.Step();

        Assert.Equal(rig.Main.FramingPoint(1), rig.Position);
        // The truck's (1, 0, 30) plus the usual (2.508, 12.540, -15.048): its turn of 90 degrees
        // does not rotate the offset.
        AssertNear(new Vector3(3.508f, 12.540f, 14.952f), rig.Position, 2e-3f);
        // Forward 8 along the truck's own forward (now +x), up 2 along the world's.
        Assert.True(rig.LooksAt(new Vector3(9, 2, 30)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Moves_of_no_length_finish_on_their_first_step(float duration)
    {
        using var rig = new CameraRig(configure: c =>
        {
            c.m_TransitionDuration = duration;
            c.m_TransitionTime_2 = duration;
        });
        int handOvers = 0;
        rig.Main.onTransitionOver += () => handOvers++;

        rig.Main.SetPhase(1);
        // SetPhase alone completes the first leg; the next step completes the second, and the one
        // after hands over at the full rate.
        AssertNear(new Vector3(16.71f, 16.71f, -7.16f), rig.Position, 0.01f);
        rig.Step();
        AssertNear(rig.Main.FramingPoint(1), rig.Position);
        rig.Step();
        Assert.Equal(1, handOvers);
        Assert.Equal(Speed, rig.Main.m_Speed);

        rig.Main.SetPhase(2);
        // With no ramp time the rate is not dropped to zero first, as it is in the timed case.
        Assert.Equal(Speed, rig.Main.m_Speed);
        rig.Step(5);
        Assert.Equal(Speed, rig.Main.m_Speed);
        Assert.True(MathX.IsFinite(rig.Position) && MathX.IsFinite(rig.Main.Transform.Rotation));
        Assert.Empty(rig.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Phase 1 needs the truck and phase 0 the crane. Phase 2 is refused here with neither present;
    /// with only the crane it is accepted, as the next test shows.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1, MainCamera.c_NoTruckError)]
    [InlineData(false, false, 2, MainCamera.c_NoTargetError)]
    [InlineData(false, true, 0, MainCamera.c_NoCraneError)]
    public void A_missing_target_is_logged_and_changes_nothing(bool withCrane, bool withTruck, int phase, string error)
    {
        using var rig = new CameraRig(withCrane, withTruck);
        // Drops whatever was logged while the rig was built. Over the 60 frames that follow, the
        // error must appear once and not on each frame.
        rig.Log.Clear();
        Vector3 before = rig.Position;
        rig.Main.SetPhase(phase);
        rig.Step(60);

        Assert.Equal(new[] { error }, rig.Log.Messages(LogLevel.Error));
        Assert.Equal(0, rig.Main.CurrentPhase);
        Assert.True(rig.Main.IsPlaying);
        Assert.Equal(Speed, rig.Main.m_Speed);
        if (withCrane)
        {
            Assert.Same(rig.Crane!.Transform, rig.Main.Target);
        }
        else
        {
            // Without a crane there is nothing to follow, so the camera must stay exactly where it
            // was.
            Assert.Equal(before, rig.Position);
        }
    }

    [Fact]
    public void A_refused_phase_leaves_a_running_ramp_alone()
    {
        using var rig = new CameraRig(withTruck: false);
        rig.Main.SetPhase(2);
        // 30 of the ramp's 75 frames, so the rate is still rising when the refused call arrives.
        rig.Step(30);
        float midRamp = rig.Main.m_Speed;

        rig.Main.SetPhase(1);
        Assert.Equal(new[] { MainCamera.c_NoTruckError }, rig.Log.Messages(LogLevel.Error));
        Assert.Equal(2, rig.Main.CurrentPhase);
        Assert.Equal(midRamp, rig.Main.m_Speed);
        // An unchanged rate alone could mean a stopped ramp; this step shows that it still climbs.
        rig.Step();
        Assert.True(rig.Main.m_Speed > midRamp);
    }

    [Fact]
    public void A_truck_drawn_between_its_steps_is_followed_where_it_is_drawn()
    {
        // At 60 frames a second one frame in six runs no physics step, yet the truck is drawn moving evenly.
        using var rig = new CameraRig(frameTime: 1f / 60f);
        RigidBody body = rig.Truck!.GameObject.AddComponent<RigidBody>();
        body.UseGravity = false;
        rig.Main.SetPhase(1);
        rig.Step(200);
        // 60 * 1/60 = 1, so each frame closes the whole gap and any distance left comes from
        // following the wrong pose.
        rig.Main.m_Speed = 60f;
        body.Velocity = new Vector3(0, 0, 9);
        rig.Step(12);

        // Taken once from the drawn pose. It stays valid because the truck moves without turning
        // and the offset is fixed.
        Vector3 offset = rig.Main.FramingPoint(1) - rig.Truck.Transform.DrawPosition;
        int blended = 0;
        for (int i = 0; i < 60; i++)
        {
            rig.Step();
            AssertNear(rig.Truck.Transform.DrawPosition + offset, rig.Position, 1e-3f);
            if (Vector3.Distance(rig.Truck.Transform.DrawPosition, rig.Truck.Transform.Position) > 1e-3f)
            {
                blended++;
            }
        }

        // Without a frame where the drawn and stepped poses differ, the loop could not tell which
        // of them the camera follows.
        Assert.True(blended > 0, "the truck was never drawn away from its step pose");
    }
}
