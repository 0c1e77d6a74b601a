/*
 * Checks that RigidBody behaves as expected on top of the Jitter2 simulation: rotation sense,
 * impulses, accelerations and frozen axes. The physics tests build their bodies in the TestWorld
 * callback with the PhysicsKit helpers, let the world run with Steps, and read velocities or poses
 * back from the bodies. Where a body rests on a floor, some steps pass first so that settling does
 * not count as a result.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.Tests.Support;
using Jitter2.LinearMath;
using static CraneHaul.Engine.Tests.PhysicsKit;

namespace CraneHaul.Engine.Tests;

public sealed class BodyTests
{
    [Fact]
    public void Rotations_map_one_to_one_between_the_engine_and_the_simulation()
    {
        // A positive turn about y brings +z toward +x in the engine; the simulation must agree coordinate for coordinate.
        Quaternion q = MathX.Euler(0f, 30f, 0f);
        // MathX.Euler takes degrees while Jitter2 takes radians, hence the conversion.
        JQuaternion jq = JQuaternion.CreateRotationY(30f * MathX.Deg2Rad);
        Vector3 engine = Vector3.Transform(Vector3.UnitZ, q);
        Vector3 jitter = JVector.Transform(JVector.UnitZ, jq);
        Assert.True(Vector3.Distance(engine, jitter) < 1e-6f, engine + " vs " + jitter);
        // The distance check alone would pass if both sides turned the wrong way. The sine of 30°
        // is 0.5, so X must be positive and close to that.
        Assert.True(engine.X > 0.49f);
    }

    /// <summary>
    /// The expected rise is the impulse of 2 divided by the mass: 2 / 1 = 2 and 2 / 4 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(4f, 0.5f)]
    public void An_impulse_changes_momentum(float mass, float expectedRise)
    {
        RigidBody body = null!;
        using var world = new TestWorld(_ =>
        {
            Floor(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            body = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, mass);
        });
        Steps(world, 100);
        float before = body.Velocity.Y;
        // No step runs between the push and the reading, so the impulse must change Velocity at
        // once, and gravity has no time to alter the result.
        body.AddForce(new Vector3(0, 2, 0), ForceMode.Impulse);
        // Tolerance 1e-4: the change is exact, only the resting speed before it may be a hair off zero.
        Assert.InRange(body.Velocity.Y - before, expectedRise - 1e-4f, expectedRise + 1e-4f);
    }

    [Fact]
    public void An_acceleration_push_does_not_depend_on_mass()
    {
        RigidBody light = null!;
        RigidBody heavy = null!;
        using var world = new TestWorld(_ =>
        {
            light = Box("Light", new Vector3(-5, 10, 0), Vector3.One, 1f);
            heavy = Box("Heavy", new Vector3(5, 10, 0), Vector3.One, 50f);
            light.UseGravity = false;
            heavy.UseGravity = false;
        });
        // The push is renewed before each step because it lasts for one step only. If pushes
        // stayed in force they would pile up to 0.04 * (1 + 2 + ... + 25) = 13 u/s.
        for (int i = 0; i < 25; i++)
        {
            light.AddForce(new Vector3(2, 0, 0), ForceMode.Acceleration);
            heavy.AddForce(new Vector3(2, 0, 0), ForceMode.Acceleration);
            Steps(world, 1);
        }

        // 25 steps of 0.02 s at 2 u/s²: 1 u/s for both, to 1 %.
        Assert.InRange(light.Velocity.X, 0.99f, 1.01f);
        Assert.InRange(heavy.Velocity.X, 0.99f, 1.01f);
    }

    /// <summary>
    /// The cases mix fully and partly frozen rotation with different position axes, so each check
    /// below first tests whether its own flag is set.
    /// </summary>
    [Theory]
    [InlineData(RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezePositionZ | RigidBodyConstraints.FreezeRotation)]
    [InlineData(RigidBodyConstraints.FreezeRotation)]
    [InlineData(RigidBodyConstraints.FreezeRotation | RigidBodyConstraints.FreezePositionX)]
    [InlineData(RigidBodyConstraints.FreezeRotationY | RigidBodyConstraints.FreezePositionX)]
    [InlineData(RigidBodyConstraints.FreezeAll)]
    public void Frozen_axes_hold_under_a_sideways_shove(RigidBodyConstraints constraints)
    {
        RigidBody body = null!;
        RigidBody shover = null!;
        using var world = new TestWorld(_ =>
        {
            Floor(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            body = Box("Cargo", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 2), 2f);
            body.Constraints = constraints;
            // A heavy block slides in from the side and off-centre, so it pushes and twists.
            shover = Box("Shover", new Vector3(-3, 0.6f, 0.6f), new Vector3(1, 1.2f, 1), 20f);
        });
        // The cargo settles on the floor before its reference pose is taken; otherwise that small
        // movement would count against the tolerances.
        Steps(world, 10);
        Vector3 p0 = body.Transform.Position;
        Quaternion r0 = body.Transform.Rotation;
        shover.Velocity = new Vector3(8, 0, 0.5f);
        // The cargo is also pushed and twisted directly on all three axes, so a frozen axis is
        // tested even before the shover arrives.
        body.AddForce(new Vector3(3, 1, 2), ForceMode.VelocityChange);
        body.AddTorque(new Vector3(2, 3, 1), ForceMode.VelocityChange);
        float worstSpin = 0f;
        // Spin is sampled after every step and the worst value kept, since a brief turn could have
        // died away by the last step. Axes that are free to turn are left out.
        for (int i = 0; i < 60; i++)
        {
            Steps(world, 1);
            Vector3 w = body.AngularVelocity;
            if ((constraints & RigidBodyConstraints.FreezeRotationX) != 0)
            {
                worstSpin = MathF.Max(worstSpin, MathF.Abs(w.X));
            }

            if ((constraints & RigidBodyConstraints.FreezeRotationY) != 0)
            {
                worstSpin = MathF.Max(worstSpin, MathF.Abs(w.Y));
            }

            if ((constraints & RigidBodyConstraints.FreezeRotationZ) != 0)
            {
                worstSpin = MathF.Max(worstSpin, MathF.Abs(w.Z));
            }
        }

        // A frozen rotation axis takes no turn at all (1e-4 rad/s).
        Assert.True(worstSpin < 1e-4f, "spun about a frozen axis at " + worstSpin);

        // The shove really landed: the shover was stopped or turned aside by the cargo.
        Assert.True(shover.Velocity.X < 6f, "the shover never met the cargo");
        Vector3 p = body.Transform.Position;
        // Tolerances: 1e-3 units for a frozen position axis, 0.05° for a frozen rotation axis.
        if ((constraints & RigidBodyConstraints.FreezePositionX) != 0)
        {
            Assert.InRange(p.X - p0.X, -1e-3f, 1e-3f);
        }

        // The direct push has an upward part, so a body not frozen in y could leave the floor.
        if ((constraints & RigidBodyConstraints.FreezePositionY) != 0)
        {
            Assert.InRange(p.Y - p0.Y, -1e-3f, 1e-3f);
        }

        if ((constraints & RigidBodyConstraints.FreezePositionZ) != 0)
        {
            Assert.InRange(p.Z - p0.Z, -1e-3f, 1e-3f);
        }

        // Comparing with the whole mask, not with zero, matters here: FreezeRotationY alone shares
        // a bit with FreezeRotation, yet that body may still tip about x and z.
        if ((constraints & RigidBodyConstraints.FreezeRotation) == RigidBodyConstraints.FreezeRotation)
        {
            Assert.True(MathX.Angle(r0, body.Transform.Rotation) < 0.05f, "turned by " + MathX.Angle(r0, body.Transform.Rotation));
        }
        Assert.True(Finite(body));
    }
}
