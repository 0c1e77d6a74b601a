/*
 * Checks that a sleeping body reacts to a push as an awake one does, and that calls which change
 * nothing leave it asleep. Both tests rest boxes on a floor for 100 steps and first assert that
 * they sleep, since the rest would prove nothing otherwise. The first test then uses Push to give
 * a sleeping and a freshly woken box the same push and compares how far they get; the second
 * repeats zero pushes and unchanged writes.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.Tests.Support;
using static CraneHaul.Engine.Tests.PhysicsKit;

namespace CraneHaul.Engine.Tests;

public sealed class SleepTests
{
    /// <summary>
    /// Gives the body one push of the named kind. The straight kinds are matched to give a 10 kg
    /// box 10 u/s within one 0.02 s step: 5000 * 0.02 / 10, 500 * 0.02 and 100 / 10 all come to 10.
    /// An unknown name pushes nothing, and the test then fails on its reference distance.
    /// </summary>
    private static void Push(RigidBody b, string kind)
    {
        switch (kind)
        {
            case "force":
                b.AddForce(new Vector3(5000, 0, 0));
                break;
            case "acceleration":
                b.AddForce(new Vector3(500, 0, 0), ForceMode.Acceleration);
                break;
            case "impulse":
                b.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
                break;
            case "velocity change":
                b.AddForce(new Vector3(10, 0, 0), ForceMode.VelocityChange);
                break;
            case "velocity":
                b.Velocity = new Vector3(10, 0, 0);
                break;
            case "force at a point":
                // Applied at the box's own position, its centre, so it adds no spin and should
                // match the plain force.
                b.AddForceAtPosition(new Vector3(5000, 0, 0), b.Transform.Position);
                break;
            case "torque":
                b.AddTorque(new Vector3(0, 2000, 0));
                break;
            case "angular velocity":
                b.AngularVelocity = new Vector3(0, 10, 0);
                break;
        }
    }

    [Theory]
    [InlineData("force")]
    [InlineData("acceleration")]
    [InlineData("impulse")]
    [InlineData("velocity change")]
    [InlineData("velocity")]
    [InlineData("force at a point")]
    [InlineData("torque")]
    [InlineData("angular velocity")]
    public void A_one_step_push_moves_a_sleeping_box_as_far_as_an_awake_one(string kind)
    {
        RigidBody sleeper = null!;
        RigidBody waker = null!;
        using var world = new TestWorld(_ =>
        {
            Floor(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
            sleeper = Box("Sleeper", new Vector3(-10, 0.5f, 0), Vector3.One, 10f);
            // Placed well away from the sleeper, so that neither box can touch the other during
            // the 25 steps: at 10 u/s for 0.5 s a box covers at most 5 units.
            waker = Box("Waker", new Vector3(10, 0.5f, 10), Vector3.One, 10f);
        });
        Steps(world, 100);
        Assert.True(sleeper.IsSleeping && waker.IsSleeping);

        // One box is woken a step ahead; the other gets the same push while asleep.
        waker.WakeUp();
        Steps(world, 1);
        // Starting poses are read after the waking step, so any small shift in that step is not
        // counted as movement.
        Vector3 p0 = sleeper.Transform.Position;
        Vector3 q0 = waker.Transform.Position;
        Quaternion r0 = sleeper.Transform.Rotation;
        Quaternion s0 = waker.Transform.Rotation;
        Push(sleeper, kind);
        Push(waker, kind);
        Steps(world, 25);

        // Travel and turn are added into one measure, 30 degrees counting as 1 unit, so the torque
        // and angular velocity kinds, which mostly spin the box in place, can be judged by the
        // same limits.
        float moved = Vector3.Distance(sleeper.Transform.Position, p0) + MathX.Angle(r0, sleeper.Transform.Rotation) / 30f;
        float reference = Vector3.Distance(waker.Transform.Position, q0) + MathX.Angle(s0, waker.Transform.Rotation) / 30f;
        Assert.True(reference > 0.5f, "the awake box moved only " + reference);
        // Within 10 %: the woken box's contacts start cold, which shows in a spin on the floor.
        Assert.True(MathF.Abs(moved - reference) <= 0.1f * reference, "asleep " + moved + " against awake " + reference);
    }

    [Fact]
    public void Zero_pushes_and_unchanged_writes_leave_a_box_asleep()
    {
        RigidBody box = null!;
        using var world = new TestWorld(_ =>
        {
            Floor(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            box = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, 10f);
        });
        Steps(world, 100);
        Assert.True(box.IsSleeping);
        for (int i = 0; i < 100; i++)
        {
            box.AddForce(Vector3.Zero);
            box.AddForce(Vector3.Zero, ForceMode.Impulse);
            box.AddForce(Vector3.Zero, ForceMode.VelocityChange);
            box.AddTorque(Vector3.Zero);
            box.AddTorque(Vector3.Zero, ForceMode.Impulse);
            box.AddForceAtPosition(Vector3.Zero, box.Transform.Position, ForceMode.Impulse);
            // Writing a value back unchanged looks idle, but the write itself is what is tested:
            // the setters must not wake the body when nothing changes.
            box.Velocity = box.Velocity;
            box.AngularVelocity = box.AngularVelocity;
            box.Mass = box.Mass;
            box.LinearDamping = box.LinearDamping;
            Steps(world, 1);
            // Checked after each step, so a box that wakes and falls asleep again is still caught,
            // and the message tells when.
            Assert.True(box.IsSleeping, "woke at step " + i);
        }
    }
}
