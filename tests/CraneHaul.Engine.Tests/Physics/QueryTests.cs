/*
 * Checks the ray and sphere casts, and the layer and gravity settings, of the static Physics
 * class. The query tests place colliders at known heights, run a step or two, and cast straight
 * down, so the expected distances follow from the box sizes. The last two tests change a setting
 * after the scene is built and let a rock fall to see the effect. Hiding or destroying an object
 * must show in the next query without a step in between.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.Tests.Support;
using static CraneHaul.Engine.Tests.PhysicsKit;

namespace CraneHaul.Engine.Tests;

using Physics = CraneHaul.Engine.Physics.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// Layer numbers, not masks: a query takes the bit 1 &lt;&lt; Cargo, while GameObject.Layer and
    /// IgnoreLayerCollision take the number itself.
    /// </summary>
    private const int Cargo = 8;
    private const int Road = 11;

    [Fact]
    public void The_sphere_cast_finds_the_first_collider_of_its_layers_below()
    {
        GameObject low = null!;
        GameObject high = null!;
        GameObject root = null!;
        using var world = new TestWorld(_ =>
        {
            Floor(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10)).Layer = Road;
            low = Box("Low", new Vector3(0, 0.5f, 0), Vector3.One).GameObject;
            low.Layer = Cargo;
            // A cargo object whose collider sits on a child: the hit names the body's transform.
            var carried = BodyWithPart("Carried", new Vector3(0, 3, 0), Vector3.Zero, out high);
            carried.IsKinematic = true;
            root = carried.GameObject;
            // The layer is set on the child that holds the collider and not on the body's object,
            // so the hits below show that the mask is tested against the collider's own layer.
            high.Layer = Cargo;
        });
        Steps(world, 2);

        Assert.True(Physics.SphereCast(new Vector3(0, 6, 0), 0.5f, -Vector3.UnitY, out RaycastHit hit, 10f, 1 << Cargo));
        Assert.Same(root.Transform, hit.Transform);
        Assert.Same(high.GetComponent<BoxCollider>(), hit.Collider);
        // The distance is how far the sphere's centre travels. The carried box reaches up to 3.5,
        // and a sphere of radius 0.5 touches it with its centre at 4, so from 6 that is 2. The
        // reach of 1.9 in the next cast falls just short.
        Assert.InRange(hit.Distance, 2f - 1e-3f, 2f + 1e-3f);

        // Out of reach, then a mask that only the road is on.
        Assert.False(Physics.SphereCast(new Vector3(0, 6, 0), 0.5f, -Vector3.UnitY, out _, 1.9f, 1 << Cargo));
        Assert.True(Physics.SphereCast(new Vector3(0, 6, 0), 0.5f, -Vector3.UnitY, out hit, 10f, 1 << Road));
        Assert.Equal("Floor", hit.Transform!.Name);

        // With the carried part out of the way the low box is first, named by its own body.
        root.SetActive(false);
        Assert.True(Physics.SphereCast(new Vector3(0, 6, 0), 0.5f, -Vector3.UnitY, out hit, 10f, 1 << Cargo));
        Assert.Same(low.Transform, hit.Transform);
    }

    /// <summary>
    /// The sphere starts at height 2 with radius 0.5. The left face of Beside is at 1.2 - 0.7 =
    /// 0.5, just touching it, and Inside spans heights 1.95 to 2.45 around its centre. There is no
    /// floor, so any hit is a wrong one.
    /// </summary>
    [Fact]
    public void The_sphere_cast_skips_what_it_starts_in_and_what_only_grazes_its_side()
    {
        using var world = new TestWorld(_ =>
        {
            // Touching the sphere's side at the start, but beside the path down.
            Floor(new Vector3(1.2f, 2, 0), new Vector3(1.4f, 1.4f, 1.4f), "Beside");
            // Overlapping the sphere where it starts.
            Floor(new Vector3(0, 2.2f, 0), new Vector3(0.5f, 0.5f, 0.5f), "Inside");
        });
        Steps(world, 1);
        Assert.False(Physics.SphereCast(new Vector3(0, 2, 0), 0.5f, -Vector3.UnitY, out RaycastHit hit, 3f), "hit " + hit.Collider?.Name);
    }

    [Fact]
    public void Triggers_are_hit_unless_their_layer_is_masked_out()
    {
        using var world = new TestWorld(_ =>
        {
            Trigger("Zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2)).GameObject.Layer = 12;
        });
        Steps(world, 1);
        Assert.True(Physics.SphereCast(new Vector3(0, 5, 0), 0.5f, -Vector3.UnitY, out RaycastHit hit, 10f));
        Assert.Equal("Zone", hit.Collider!.Name);
        // The mask has every bit set except that of layer 12, so the trigger is the one thing it
        // leaves out.
        Assert.False(Physics.SphereCast(new Vector3(0, 5, 0), 0.5f, -Vector3.UnitY, out _, 10f, ~(1 << 12)));
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit, 10f));
        // A ray has no radius, so it runs the full way from 5 to the zone's top at 1.
        Assert.InRange(hit.Distance, 4f - 1e-3f, 4f + 1e-3f);
    }

    [Fact]
    public void A_destroyed_collider_is_gone_for_queries_at_once()
    {
        GameObject box = null!;
        using var world = new TestWorld(_ => box = Floor(Vector3.Zero, Vector3.One, "Box"));
        Steps(world, 1);
        Objects.Destroy(box);
        // No step runs after Destroy, so the query itself must already leave the box out.
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f));
    }

    /// <summary>
    /// The rock has to fall through the road floor and land on Deep, whose top is at -5, which puts
    /// its centre at -4.5. Had the road stopped it, it would rest at 0.5. The setting is read back
    /// with the layers swapped, as it holds for the pair in either order.
    /// </summary>
    [Fact]
    public void Layers_set_apart_do_not_collide()
    {
        RigidBody rock = null!;
        using var world = new TestWorld(_ =>
        {
            Floor(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10)).Layer = Road;
            Floor(new Vector3(0, -5.5f, 0), new Vector3(10, 1, 10), "Deep");
            rock = Box("Rock", new Vector3(0, 2, 0), Vector3.One);
            rock.GameObject.Layer = Cargo;
        });
        Physics.IgnoreLayerCollision(Cargo, Road);
        Assert.True(Physics.GetIgnoreLayerCollision(Road, Cargo));
        Steps(world, 100);
        Assert.InRange(rock.Transform.Position.Y, -4.6f, -4.4f);
        Physics.IgnoreLayerCollision(Cargo, Road, false);
    }

    [Fact]
    public void Gravity_can_be_changed()
    {
        RigidBody rock = null!;
        using var world = new TestWorld(_ => rock = Box("Rock", new Vector3(0, 2, 0), Vector3.One));
        // Set before the first step, so the old downward pull never acts and Y stays near 0. After
        // 50 steps, or 1 s, the speed along z should be close to -2.
        Physics.Gravity = new Vector3(0, 0, -2f);
        Assert.Equal(new Vector3(0, 0, -2f), Physics.Gravity);
        Steps(world, 50);
        Assert.True(rock.Velocity.Z < -1.5f);
        Assert.InRange(rock.Velocity.Y, -1e-3f, 1e-3f);
    }
}
