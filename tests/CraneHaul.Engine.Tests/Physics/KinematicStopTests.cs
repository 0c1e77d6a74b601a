/*
 * Checks that a kinematic body counts as stopped once its pose stops changing, even though code
 * goes on writing that same pose in each physics step. Both tests drive a body with a StepMover
 * whose KeepWriting is set, zero the mover's velocity after 50 steps, and watch what depends on
 * the body. If the old velocity lingered, friction would drag the crate along and the hinge would
 * pull its load out of place.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.Tests.Support;
using static CraneHaul.Engine.Tests.PhysicsKit;

namespace CraneHaul.Engine.Tests;

public sealed class KinematicStopTests
{
    [Fact]
    public void A_platform_that_stops_with_its_pose_still_written_carries_nothing_further()
    {
        RigidBody platform = null!;
        RigidBody box = null!;
        using var world = new TestWorld(_ =>
        {
            // The platform's top is at 0.25 + 0.25 = 0.5, exactly where the crate's bottom starts,
            // so the crate rests on it from the beginning and is carried by friction.
            platform = Kinematic("Platform", new Vector3(0, 0.25f, 0), new Vector3(6, 0.5f, 6));
            box = Box("Crate", new Vector3(0, 1f, 0), Vector3.One, 10f);
        });
        Steps(world, 25);
        StepMover mover = Move(platform.GameObject, new Vector3(1, 0, 0));
        mover.KeepWriting = true;
        Steps(world, 50);
        mover.Velocity = Vector3.Zero;

        // The box's own slide at the stop dies out within a few steps; after that it must stay put.
        Steps(world, 12);
        float x = box.Transform.Position.X;
        Steps(world, 100);
        // 50 steps of 0.02 s at 1 u/s carry the platform 1 unit. Move was given no distance, so
        // zeroing the velocity is what ends the ride.
        Assert.InRange(platform.Transform.Position.X, 0.99f, 1.01f);
        Assert.True(MathF.Abs(box.Transform.Position.X - x) <= 0.01f, "the box slid " + (box.Transform.Position.X - x));
        Assert.Equal(Vector3.Zero, platform.Velocity);
    }

    [Fact]
    public void A_load_hung_from_a_carrier_that_stops_with_its_pose_still_written_keeps_its_offset()
    {
        RigidBody carrier = null!;
        RigidBody load = null!;
        using var world = new TestWorld(_ =>
        {
            carrier = Carrier();
            load = Cargo(50f);
        });
        Hang(load, carrier);
        Steps(world, 5);
        Vector3 offset = load.Transform.Position - carrier.Transform.Position;
        StepMover mover = Move(carrier.GameObject, new Vector3(1, 0, 0));
        mover.KeepWriting = true;
        Steps(world, 50);
        mover.Velocity = Vector3.Zero;
        Steps(world, 1);
        // The reference is taken one step after the stop, so any lag of the load during the ride
        // is left out and the loop measures what the stop itself causes.
        offset = load.Transform.Position - carrier.Transform.Position;

        float worst = 0f;
        for (int i = 0; i < 100; i++)
        {
            Steps(world, 1);
            Vector3 now = load.Transform.Position - carrier.Transform.Position;
            worst = MathF.Max(worst, Vector3.Distance(now, offset));
        }

        Assert.True(worst <= 0.01f, "the load strayed " + worst + " from its offset");
    }
}
