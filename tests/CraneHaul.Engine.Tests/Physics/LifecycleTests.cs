/*
 * Checks how bodies enter, leave and change in a running simulation: hiding and showing, spawning
 * from a template, moving a kinematic body, joining and parting a pair, adding a body to a static
 * collider, and writing a broken pose. The tests build a scene in the TestWorld callback, make the
 * change between calls to Steps, and then read transforms, ray casts, the event log or the body
 * count. What happens between two Steps calls reaches the simulation without a step in between,
 * and several tests depend on that.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.Tests.Support;
using static CraneHaul.Engine.Tests.PhysicsKit;

namespace CraneHaul.Engine.Tests;

using Physics = CraneHaul.Engine.Physics.Physics;

/// <summary>
/// Inside this namespace the bare name Physics would bind to the namespace
/// CraneHaul.Engine.Physics. The alias above makes it mean the static class, and it has to stand
/// after the namespace line to take precedence.
/// </summary>
public sealed class LifecycleTests
{
    [Fact]
    public void A_hidden_body_leaves_the_simulation_and_comes_back_when_shown()
    {
        RigidBody box = null!;
        using var world = new TestWorld(_ => box = Box("Crate", new Vector3(0, 10, 0), Vector3.One));
        Steps(world, 10);
        box.GameObject.SetActive(false);
        float y = box.Transform.Position.Y;
        Steps(world, 20);
        Assert.Equal(y, box.Transform.Position.Y);
        // The ray runs from height 20 down to -10, straight through the place where the box still
        // stands, so a miss shows that the hidden collider has left the queries too.
        Assert.False(Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out _, 30f));

        box.GameObject.SetActive(true);
        Steps(world, 20);
        Assert.True(box.Transform.Position.Y < y - 0.5f);
    }

    /// <summary>
    /// One body leaves and another joins with no step between them. The second box is 2 high, so
    /// coming to rest with its centre at 1 on the floor proves that the world still simulates
    /// bodies and contacts.
    /// </summary>
    [Fact]
    public void Hiding_one_body_and_adding_another_before_the_same_step_keeps_the_world_simulating()
    {
        RigidBody first = null!;
        using var world = new TestWorld(_ =>
        {
            Floor(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            first = Box("First", new Vector3(-3, 3, 0), Vector3.One);
        });
        Steps(world, 5);
        first.GameObject.SetActive(false);
        RigidBody second = Box("Second", new Vector3(3, 3, 0), new Vector3(1, 2, 1));
        Steps(world, 120);
        Assert.InRange(second.Transform.Position.Y, 0.95f, 1.05f);
        // The ray may well hit the floor at height 0, so a hit alone is no failure; it must not be
        // the hidden box. The collider is read only after Raycast has returned true.
        Assert.False(Physics.Raycast(new Vector3(-3, 20, 0), -Vector3.UnitY, out RaycastHit hit, 30f) && hit.Collider!.GameObject == first.GameObject);
    }

    [Fact]
    public void A_spawned_copy_simulates_on_its_own_and_its_template_never_does()
    {
        GameObject template = null!;
        RigidBody copy = null!;
        using var world = new TestWorld(_ =>
        {
            Floor(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            template = GameObject.CreateTemplate("Cargo");
            template.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
            template.AddComponent<RigidBody>().Mass = 50f;
        });
        copy = Objects.Spawn(template, new Vector3(2, 3, 0), Quaternion.Identity).GetComponent<RigidBody>()!;
        Objects.Spawn(template, new Vector3(-2, 6, 0), Quaternion.Identity);
        Steps(world, 100);
        Assert.InRange(copy.Transform.Position.Y, 0.95f, 1.05f);
        Assert.Equal(50f, copy.Mass);
        // A template that took part in the simulation would have fallen from the origin and would
        // raise the count below to four.
        Assert.Equal(Vector3.Zero, template.Transform.Position);
        // The floor and the two copies; the world also holds its fixed anchor body.
        Assert.Equal(3, ((PhysicsWorld)world.Runtime.Physics!).BodyCount - 1);
    }

    /// <summary>
    /// A pose written between steps is a teleport and gives no velocity, however far the jump: 5
    /// units in one 0.02 s step would otherwise read as 250 u/s. A pose written during the step by
    /// StepMover is motion, and the body reports the speed it was moved at.
    /// </summary>
    [Fact]
    public void A_kinematic_body_moved_between_steps_jumps_and_one_moved_in_a_step_travels()
    {
        RigidBody carrier = null!;
        using var world = new TestWorld(_ =>
        {
            carrier = Kinematic("Carrier", Vector3.Zero, Vector3.One);
        });
        Steps(world, 2);
        carrier.Transform.Position = new Vector3(5, 0, 0);
        Steps(world, 1);
        Assert.Equal(Vector3.Zero, carrier.Velocity);

        var mover = Move(carrier.GameObject, new Vector3(3, 0, 0));
        Steps(world, 3);
        Assert.InRange(carrier.Velocity.X, 2.99f, 3.01f);
        mover.Enabled = false;
        Steps(world, 2);
        Assert.Equal(Vector3.Zero, carrier.Velocity);
    }

    /// <summary>
    /// The magnet's bottom and the cargo's top both start at 1.5. With gravity off, the upward
    /// velocity presses them together and gives one begin event. The hinge then takes the pair out
    /// of collision, which must log neither an end nor a second begin.
    /// </summary>
    [Fact]
    public void A_collision_free_joint_ends_the_pairs_of_the_bodies_it_joins_silently()
    {
        RigidBody magnet = null!;
        RigidBody cargo = null!;
        EventLog log = null!;
        using var world = new TestWorld(_ =>
        {
            magnet = Kinematic("Magnet", new Vector3(0, 2, 0), Vector3.One);
            cargo = Box("Cargo", new Vector3(0, 0.9f, 0), new Vector3(1, 1.2f, 1), 5f);
            cargo.UseGravity = false;
            log = cargo.GameObject.AddComponent<EventLog>();
        });
        cargo.Velocity = new Vector3(0, 1, 0);
        Steps(world, 5);
        Assert.Equal(1, log.Count("begin Cargo/Magnet"));
        var hinge = cargo.GameObject.AddComponent<HingeJoint>();
        hinge.ConnectedBody = magnet;
        Steps(world, 20);
        Assert.Equal(0, log.Count("end"));
        Assert.Equal(1, log.Count("begin"));

        // Once the joint goes, touching again is a new pair.
        Objects.Destroy(hinge);
        Steps(world, 20);
        // The log is never cleared, so the count is the first begin plus the new one.
        Assert.Equal(2, log.Count("begin Cargo/Magnet"));
    }

    /// <summary>
    /// A collider without a body is static, hence the exact 3 after ten steps. Once it has a body
    /// the crate falls and rests with its centre at half its height, 0.5.
    /// </summary>
    [Fact]
    public void A_body_added_to_an_object_takes_over_its_static_colliders()
    {
        GameObject crate = null!;
        using var world = new TestWorld(_ =>
        {
            Floor(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            crate = Floor(new Vector3(0, 3, 0), Vector3.One, "Crate");
        });
        Steps(world, 10);
        Assert.Equal(3f, crate.Transform.Position.Y);
        var body = crate.AddComponent<RigidBody>();
        Steps(world, 60);
        Assert.Same(body, crate.GetComponent<BoxCollider>()!.AttachedRigidBody);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
    }

    /// <summary>
    /// NaN spreads through any arithmetic it enters. Finite therefore looks at the rotation and
    /// both velocities as well as the position, to show that the bad value stayed out of the body's
    /// state.
    /// </summary>
    [Fact]
    public void A_pose_that_is_not_a_number_is_refused_with_a_warning()
    {
        RigidBody box = null!;
        using var world = new TestWorld(_ => box = Box("Crate", new Vector3(0, 3, 0), Vector3.One));
        Steps(world, 2);
        box.Transform.Position = new Vector3(float.NaN, 0, 0);
        Steps(world, 2);
        // The simulation kept the body, and its next write put a sound pose back on the transform.
        Assert.True(Finite(box));
        Assert.Contains(world.Log.Entries, e => e.Message.Contains("not a number", StringComparison.Ordinal));
    }
}
