/*
 * Runs small physics scenes and checks which contact hooks objects receive, with what contents and
 * how often. Each test builds its scene in the delegate given to TestWorld, catches bodies and
 * logs in locals, advances with Steps, and then reads an EventLog or ContactProbe that the hooks
 * filled. Counts run from the start of the scene, so adding or moving a Steps call can change the
 * numbers asserted after it.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.Tests.Support;
using static CraneHaul.Engine.Tests.PhysicsKit;

namespace CraneHaul.Engine.Tests;

public sealed class ContactTests
{
    [Fact]
    public void A_box_landing_on_a_two_collider_object_begins_one_pair_per_collider_and_lifting_ends_them()
    {
        RigidBody box = null!;
        EventLog boxLog = null!;
        EventLog groundLog = null!;
        GameObject left = null!;
        GameObject right = null!;
        using var world = new TestWorld(_ =>
        {
            var ground = new GameObject("Ground");
            groundLog = ground.AddComponent<EventLog>();
            // The two floors meet at x = 0: Left spans -1.2 to 0 and Right 0 to 1.2, both with
            // their top at y = 0. The crate is 1.6 wide and centred on the seam, so it lies on 0.8
            // of each and must touch both.
            left = Floor(new Vector3(-0.6f, -0.5f, 0), new Vector3(1.2f, 1, 2), "Left", ground.Transform);
            right = Floor(new Vector3(0.6f, -0.5f, 0), new Vector3(1.2f, 1, 2), "Right", ground.Transform);
            left.AddComponent<EventLog>();
            right.AddComponent<EventLog>();
            box = Box("Crate", new Vector3(0, 1.5f, 0), new Vector3(1.6f, 1, 1.6f), 5f);
            boxLog = box.GameObject.AddComponent<EventLog>();
        });
        Steps(world, 60);

        Assert.Equal(2, boxLog.Begins.Count);
        var others = new HashSet<GameObject> { boxLog.Begins[0].OtherObject, boxLog.Begins[1].OtherObject };
        Assert.Contains(left, others);
        Assert.Contains(right, others);
        foreach (var c in boxLog.Begins)
        {
            Assert.Same(box.GetComponent<BoxCollider>(), c.Collider);
            Assert.Null(c.OtherBody);
            Assert.NotEmpty(c.Points);
        }

        // The colliders' own objects hear of it, each told its own collider; their parent, which has no body, does not.
        Assert.Empty(groundLog.Entries);
        // A report is seen from its receiver: Collider is the hearer's own and Other the far one,
        // so the floor logs Left/Crate where the crate logs Crate/Left.
        Assert.Equal(new[] { "begin Left/Crate" }, left.GetComponent<EventLog>()!.Entries);
        Assert.Equal(new[] { "begin Right/Crate" }, right.GetComponent<EventLog>()!.Entries);

        box.Transform.Position += new Vector3(0, 3, 0);
        Steps(world, 2);
        Assert.Equal(2, boxLog.Ends.Count);
        // Reports are pooled once their pair has ended, so what they said is read from the log written in the hook.
        Assert.Equal(2, boxLog.Entries.Where(e => e.StartsWith("end ", StringComparison.Ordinal)).Distinct().Count());
    }

    [Fact]
    public void A_static_collider_hears_of_the_body_that_lands_on_it()
    {
        EventLog floorLog = null!;
        RigidBody box = null!;
        using var world = new TestWorld(_ =>
        {
            var floor = Floor(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
            floorLog = floor.AddComponent<EventLog>();
            box = Box("Crate", new Vector3(0, 1f, 0), Vector3.One, 2f);
        });
        Steps(world, 40);
        Assert.Single(floorLog.Begins);
        Assert.Same(box, floorLog.Begins[0].OtherBody);
        Assert.Same(box.GameObject, floorLog.Begins[0].OtherObject);
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_the_body_object_too()
    {
        EventLog bodyLog = null!;
        EventLog childLog = null!;
        using var world = new TestWorld(_ =>
        {
            Floor(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
            // The log sits on the body's object while the collider that lands sits on its child,
            // so one touch has to reach two objects. The body's report still names the child's
            // collider.
            bodyLog = BodyWithPart("Cargo", new Vector3(0, 1.5f, 0), new Vector3(0, -0.5f, 0), out GameObject part).GameObject.AddComponent<EventLog>();
            childLog = part.AddComponent<EventLog>();
        });
        Steps(world, 60);
        Assert.Single(childLog.Begins);
        Assert.Single(bodyLog.Begins);
        Assert.Equal("Part", bodyLog.Begins[0].Collider.Name);
    }

    [Fact]
    public void A_collider_disabled_while_touching_ends_silently_and_begins_anew_when_enabled()
    {
        RigidBody box = null!;
        EventLog log = null!;
        BoxCollider floorCollider = null!;
        using var world = new TestWorld(_ =>
        {
            var floor = Floor(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
            floorCollider = floor.GetComponent<BoxCollider>()!;
            var under = Floor(new Vector3(0, -3.5f, 0), new Vector3(4, 1, 4), "Catch");
            box = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, 2f);
            log = box.GameObject.AddComponent<EventLog>();
        });
        Steps(world, 20);
        Assert.Equal(1, log.Count("begin Crate/Floor"));

        // Hold the crate still, switch the floor off and on again.
        box.IsKinematic = true;
        // Both switches are made between the same two steps. A kinematic step with the floor still
        // enabled would log an end, as the test of a body made kinematic shows, and break the
        // silence checked here.
        floorCollider.Enabled = false;
        Steps(world, 5);
        Assert.Equal(0, log.Count("end"));
        floorCollider.Enabled = true;
        // The floor is back before the crate becomes dynamic, so the crate does not fall and the
        // second begin comes from the same resting place.
        box.IsKinematic = false;
        Steps(world, 10);
        Assert.Equal(0, log.Count("end"));
        Assert.Equal(2, log.Count("begin Crate/Floor"));

        // Hidden or destroyed: also silent.
        floorCollider.GameObject.SetActive(false);
        // With the floor gone the crate drops from 0.5 to the Catch, whose top is at -3, and comes
        // to rest near -2.5 within these 60 steps.
        Steps(world, 60);
        Assert.Equal(0, log.Count("end Crate/Floor"));
        Assert.Equal(1, log.Count("begin Crate/Catch"));
        Objects.Destroy(world.Runtime.ActiveScene!.Find("Catch"));
        Steps(world, 3);
        Assert.Equal(0, log.Count("end"));
    }

    [Fact]
    public void A_kinematic_child_of_a_parent_moved_by_code_pushes_a_dynamic_box()
    {
        RigidBody pusher = null!;
        RigidBody box = null!;
        GameObject rig = null!;
        using var world = new TestWorld(_ =>
        {
            Floor(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 4));
            rig = new GameObject("Rig");
            pusher = Kinematic("Pusher", new Vector3(-3, 0.5f, 0), Vector3.One, rig.Transform);
            box = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, 5f);
        });
        Steps(world, 10);
        // The last argument limits the distance: the pusher goes from -3 to 3, which is 6 units at
        // 2 a second, about 150 of the 200 steps. Only the rig is moved, so the pusher's world
        // pose changes through its parent alone.
        Move(rig, new Vector3(2, 0, 0), 6f);
        Steps(world, 200);
        // The pusher's front ends at 3.5: the crate, pushed along, ends past it.
        Assert.True(box.Transform.Position.X > 3.4f, "the crate stayed at " + box.Transform.Position.X);
        Assert.InRange(pusher.Transform.Position.X, 2.99f, 3.01f);
    }

    [Fact]
    public void Rewriting_a_body_pose_every_frame_does_not_shake_its_load()
    {
        RigidBody bed = null!;
        RigidBody load = null!;
        EventLog log = null!;
        using var world = new TestWorld(_ =>
        {
            Floor(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            bed = Box("Bed", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 8), 800f);
            bed.Constraints = RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezeRotationY;
            load = Box("Load", new Vector3(0, 2f, 0), new Vector3(1.8f, 2, 2), 200f);
            log = load.GameObject.AddComponent<EventLog>();
            bed.GameObject.AddComponent<PoseLock>();
        });
        Steps(world, 100);
        // After 100 steps to settle, the log length is the baseline. A contact that breaks and
        // comes back adds an end and a begin, so an equal count rules out flicker that the final
        // pose would hide.
        int entries = log.Entries.Count;
        Vector3 at = load.Transform.Position;
        Steps(world, 200);
        Assert.Equal(entries, log.Entries.Count);
        Assert.True(Vector3.Distance(at, load.Transform.Position) < 0.005f, "the load crept by " + Vector3.Distance(at, load.Transform.Position));
        Assert.True(load.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void A_body_made_kinematic_on_a_static_floor_ends_that_contact()
    {
        RigidBody box = null!;
        EventLog log = null!;
        using var world = new TestWorld(_ =>
        {
            Floor(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
            box = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, 2f);
            log = box.GameObject.AddComponent<EventLog>();
        });
        Steps(world, 10);
        box.IsKinematic = true;
        // Kinematic against static drops the pair although nothing has moved apart, and this end
        // is reported, unlike that of a disabled collider.
        Steps(world, 2);
        Assert.Equal(1, log.Count("end Crate/Floor"));
        box.IsKinematic = false;
        Steps(world, 5);
        Assert.Equal(2, log.Count("begin Crate/Floor"));
    }

    [Fact]
    public void A_box_hopping_on_and_off_the_floor_is_told_through_a_few_reused_reports_with_fresh_points()
    {
        RigidBody box = null!;
        ContactProbe probe = null!;
        using var world = new TestWorld(_ =>
        {
            Floor(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            box = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, 5f);
            probe = box.GameObject.AddComponent<ContactProbe>();
        });
        Steps(world, 30);
        for (int hop = 0; hop < 12; hop++)
        {
            // Each hop lands a little further along, so the points differ from hop to hop.
            box.Velocity = new Vector3(1f, 3f, 0f);
            Steps(world, 60);
        }

        Assert.Empty(probe.Faults);
        // Twelve is a lower bound, since the first rest can add a begin of its own and a landing
        // may bounce.
        Assert.True(probe.Begins >= 12 && probe.Ends >= 12, probe.Begins + " begins, " + probe.Ends + " ends");
        // A begin and an end report for the one pair, however often it touches again.
        Assert.True(probe.Reports.Count <= 2, probe.Reports.Count + " report objects for one pair");
    }

    [Fact]
    public void Thirty_boxes_landing_in_a_trigger_start_their_pairs_without_the_layer_allocating()
    {
        // The first world runs each code path once; the second is the one weighed.
        LandInTrigger(30);
        Assert.Equal(0, LandInTrigger(30));
    }

    /// <summary>
    /// Boxes dropped side by side onto a floor inside a trigger: as many touching and trigger pairs as a
    /// loaded truck on the road has, and more. Returns the bytes the physics layer allocated (the
    /// simulator's own left out) while they fell and began their pairs.
    /// </summary>
    private static long LandInTrigger(int count)
    {
        RigidBody first = null!;
        using var world = new TestWorld(_ =>
        {
            Floor(new Vector3(0, -0.5f, 0), new Vector3(120, 1, 4));
            Trigger("Zone", new Vector3(0, 0.5f, 0), new Vector3(120, 1, 4));
            for (int i = 0; i < count; i++)
            {
                // Boxes stand 2.4 apart, a gap of 1.4 between faces, so they do not touch each
                // other. The row starts at -59 on a floor reaching from -60 to 60: box 29 is at
                // 10.6, and a 51st box would miss the floor.
                RigidBody b = Box("Box" + i, new Vector3(-59f + i * 2.4f, 2f, 0), Vector3.One);
                first = i == 0 ? b : first;
            }
        });
        var physics = (PhysicsWorld)world.Runtime.Physics!;
        physics.CountSimulatorBytes = true;
        // The first step runs before the baselines are read, so what it allocates is not charged
        // to the layer.
        Steps(world, 1);
        long simulator = physics.SimulatorBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Steps(world, 60);
        // Both figures are differences over the same 60 steps: with 5000 bytes in all on this
        // thread and 5000 by the simulator, the layer is charged 0. Allocations on other threads
        // are not in the first figure.
        long layer = GC.GetAllocatedBytesForCurrentThread() - before - (physics.SimulatorBytes - simulator);
        // A row that never fell would begin no pairs and prove nothing, so the first box must be
        // resting at about 0.5.
        Assert.InRange(first.Transform.Position.Y, 0.45f, 0.55f);
        return layer;
    }
}
