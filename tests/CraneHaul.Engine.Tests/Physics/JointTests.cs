/*
 * Checks that a load hinged to a kinematic carrier stays where it was grabbed while the carrier is
 * driven by code. The bodies are built inside the TestWorld callback, Hang joins them afterwards,
 * and a few settling steps run before Move starts the carrier. The drift tests then record the
 * load's offset from the carrier and step the world once per loop pass, keeping the worst value
 * seen, so a jerk of a single step counts as much as a lasting error. An offset read before the
 * settling steps would count the joint's first adjustment as drift.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.Tests.Support;
using static CraneHaul.Engine.Tests.PhysicsKit;

namespace CraneHaul.Engine.Tests;

public sealed class JointTests
{
    [Fact]
    public void A_rigid_hinge_carries_its_load_along_and_lets_go_when_removed()
    {
        RigidBody carrier = null!;
        RigidBody load = null!;
        using var world = new TestWorld(_ =>
        {
            carrier = Carrier();
            load = Cargo(200f);
        });
        var hinge = Hang(load, carrier);
        Steps(world, 5);
        Vector3 offset = load.Transform.Position - carrier.Transform.Position;
        Quaternion turn = load.Transform.Rotation;

        // 5 units at 3 u/s take about 1.67 s, or 84 steps of 0.02 s, so the 150 steps below cover
        // the ride, the sudden stop and the rest after it.
        Move(carrier.GameObject, new Vector3(3, 0, 0), 5f);
        float worst = 0f;
        for (int i = 0; i < 150; i++)
        {
            Steps(world, 1);
            Vector3 now = load.Transform.Position - carrier.Transform.Position;
            worst = MathF.Max(worst, Vector3.Distance(now, offset));
            Assert.True(MathX.Angle(turn, load.Transform.Rotation) < 0.5f, "the load turned on the hinge");
        }

        Assert.InRange(carrier.Transform.Position.X, 4.999f, 5.001f);
        // The load keeps its grab offset to within 0.02 units all the way.
        Assert.True(worst <= 0.02f, "offset drifted by " + worst);

        // The load has nothing under it, so once the hinge goes it must fall freely. 20 steps are
        // 0.4 s, in which a free fall at 9.81 covers about 0.78 units, well past the 0.5 asked
        // for.
        Objects.Destroy(hinge);
        float y = load.Transform.Position.Y;
        Steps(world, 20);
        Assert.True(load.Transform.Position.Y < y - 0.5f, "the load did not fall once the joint was gone");
    }

    /// <summary>
    /// The hinge pulls the block down while the floor pushes it up, and the floor has to win. The
    /// magnet ends at height 0, inside the space the block takes up, which works because Hang turns
    /// off collision between the joined bodies.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_carried_block_pressed_onto_the_floor_stays_out_of_it(bool frozenRotation)
    {
        RigidBody carrier = null!;
        RigidBody load = null!;
        using var world = new TestWorld(_ =>
        {
            Floor(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            carrier = Kinematic("Magnet", new Vector3(0, 6, 0), new Vector3(1.6f, 0.6f, 1.6f));
            load = Box("Block", new Vector3(0, 4.5f, 0), new Vector3(1.8f, 2, 2), 200f);
            load.Constraints = frozenRotation ? RigidBodyConstraints.FreezeRotation : RigidBodyConstraints.None;
        });
        Hang(load, carrier);
        Steps(world, 5);

        // Lower the magnet 2.5 below where the block would touch the floor, and hold it there.
        Move(carrier.GameObject, new Vector3(0, -4, 0), 6f);
        float lowest = float.MaxValue;
        float held = float.MaxValue;
        for (int i = 0; i < 200; i++)
        {
            Steps(world, 1);
            Assert.True(Finite(load) && Finite(carrier), "a body went non-finite at step " + i);
            lowest = MathF.Min(lowest, load.Transform.Position.Y);
            // The magnet needs 6 / 4 = 1.5 s, or 75 steps, to come down. From step 100 on it
            // stands still, so held sees the steady press and leaves the landing to lowest.
            if (i >= 100)
            {
                held = MathF.Min(held, load.Transform.Position.Y);
            }
        }

        // The block's bottom (centre - 1) may sink into the floor by the contact's slop only: held down, 0.02 units;
        // the landing at 4 u/s overshoots a little more, as any block landing at that speed does.
        Assert.True(held - 1f >= -0.02f, "the held block sank to " + (held - 1f));
        Assert.True(lowest - 1f >= -0.025f, "the block sank to " + (lowest - 1f) + " on landing");
    }

    /// <summary>
    /// Nothing but the zero-width hinge limits keeps this box from turning. The box is 2 high, so
    /// an anchor height of 1 puts the joint on its top face, where the weight hangs below it and a
    /// start or stop can swing it; 0 puts the joint at the centre.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f)]
    [InlineData(50f, 1f)]
    [InlineData(200f, 1f)]
    [InlineData(1000f, 1f)]
    public void A_rigid_hinge_holds_a_box_that_is_free_to_turn(float mass, float anchorHeight)
    {
        RigidBody carrier = null!;
        RigidBody load = null!;
        using var world = new TestWorld(_ =>
        {
            carrier = Carrier();
            load = Cargo(mass);
        });
        Hang(load, carrier).Anchor = new Vector3(0, anchorHeight, 0);
        Steps(world, 5);
        Vector3 offset = load.Transform.Position - carrier.Transform.Position;
        Quaternion turn = load.Transform.Rotation;

        // Off at 3 u/s, along x and then along z, and stop dead.
        StepMover mover = Move(carrier.GameObject, new Vector3(3, 0, 0), 4f);
        float worstOffset = 0f;
        float worstAngle = 0f;
        for (int i = 0; i < 200; i++)
        {
            // The first leg, 4 units at 3 u/s, is over after about 67 steps, so the carrier has
            // been at rest for a while here. Travelled must go back to 0, or the mover would count
            // the second leg as already done.
            if (i == 100)
            {
                mover.Velocity = new Vector3(0, 0, -3);
                mover.Travelled = 0f;
            }

            Steps(world, 1);
            worstOffset = MathF.Max(worstOffset, Vector3.Distance(load.Transform.Position - carrier.Transform.Position, offset));
            worstAngle = MathF.Max(worstAngle, MathX.Angle(turn, load.Transform.Rotation));
        }

        Assert.True(worstAngle <= 2f, "the load swung " + worstAngle + " degrees");
        Assert.True(worstOffset <= 0.05f, "the load strayed " + worstOffset);
    }

    /// <summary>
    /// The mass grows a hundredfold after the joint has been made, so a hinge that went on using
    /// the mass from the moment of the grab would be far too weak for the load.
    /// </summary>
    [Fact]
    public void A_hinge_holds_a_load_made_heavier_after_the_grab()
    {
        RigidBody carrier = null!;
        RigidBody load = null!;
        using var world = new TestWorld(_ =>
        {
            carrier = Carrier();
            load = Cargo(20f);
        });
        Hang(load, carrier);
        Steps(world, 5);
        load.Mass = 2000f;
        Steps(world, 5);
        // Taken after the mass change and five more steps, so any sag from the added weight is
        // part of the starting offset and the limit below judges the ride alone.
        Vector3 offset = load.Transform.Position - carrier.Transform.Position;
        Move(carrier.GameObject, new Vector3(3, 0, 0), 3f);
        float worst = 0f;
        for (int i = 0; i < 100; i++)
        {
            Steps(world, 1);
            worst = MathF.Max(worst, Vector3.Distance(load.Transform.Position - carrier.Transform.Position, offset));
        }

        Assert.True(worst <= 0.05f, "the heavier load strayed " + worst);
    }
}
