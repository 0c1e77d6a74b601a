/*
 * Checks resting contacts and friction with a stack of boxes and a box on a tilted slab. Each test
 * fills a TestWorld through its build callback, lets the bodies settle with Steps, records
 * positions, steps again and compares. The callback has run once the constructor returns, so the
 * locals it sets can be used from then on. The slope tests share one scene builder and differ in
 * the materials they pass in.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.Tests.Support;
using static CraneHaul.Engine.Tests.PhysicsKit;

namespace CraneHaul.Engine.Tests;

public sealed class StackingTests
{
    /// <summary>A 10 kg unit box resting on a long slope tilted 20° about x, each with its own material.</summary>
    private static RigidBody BoxOnSlope(PhysicsMaterial slopeMaterial, PhysicsMaterial boxMaterial)
    {
        var slope = Floor(Vector3.Zero, new Vector3(4, 1, 30), "Slope");
        slope.Transform.Rotation = MathX.Euler(20f, 0f, 0f);
        slope.GetComponent<BoxCollider>()!.Material = slopeMaterial;
        // The slab's tilted normal. Slab and box are both 1 thick, so centres 1.01 apart along it
        // (0.5 + 0.5 + 0.01) leave a gap of 0.01.
        Vector3 up = Vector3.Transform(Vector3.UnitY, slope.Transform.Rotation);
        RigidBody box = Box("Box", up * 1.01f, Vector3.One, 10f);
        box.Transform.Rotation = slope.Transform.Rotation;
        box.GetComponent<BoxCollider>()!.Material = boxMaterial;
        return box;
    }

    [Fact]
    public void Ten_stacked_boxes_come_to_rest_and_stay()
    {
        var boxes = new List<RigidBody>();
        using var world = new TestWorld(_ =>
        {
            Floor(new Vector3(0, -0.5f, 0), new Vector3(6, 1, 6), "Platform");
            for (int i = 0; i < 10; i++)
            {
                // Centres 1.001 apart leave 0.001 between neighbours, so no pair starts out
                // overlapping.
                boxes.Add(Box("Box" + i, new Vector3(0, 0.5f + i * 1.001f, 0), Vector3.One, 100f));
            }
        });
        Steps(world, 150);
        var settled = new Vector3[boxes.Count];
        for (int i = 0; i < boxes.Count; i++)
        {
            settled[i] = boxes[i].Transform.Position;
        }

        Steps(world, 500);
        for (int i = 0; i < boxes.Count; i++)
        {
            // No drift above 0.01 units over the next 10 seconds.
            float drift = Vector3.Distance(settled[i], boxes[i].Transform.Position);
            Assert.True(drift <= 0.01f, boxes[i].Name + " drifted by " + drift);
        }

        // Ten unit boxes put the top centre at 9.5. The drift check alone would pass a stack that
        // fell over before the positions were taken.
        Assert.InRange(boxes[9].Transform.Position.Y, 9.4f, 9.6f);
    }

    /// <summary>
    /// A box holds when friction exceeds tan 20° = 0.36, which lies between these two values.
    /// </summary>
    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0.9f, false)]
    public void A_box_on_a_twenty_degree_slope_slides_only_when_slippery(float friction, bool slides)
    {
        RigidBody box = null!;
        var material = new PhysicsMaterial("Test", friction, friction);
        using var world = new TestWorld(_ => box = BoxOnSlope(material, material));
        // Lets the box close its starting gap, so that landing is not counted as sliding.
        Steps(world, 20);
        Vector3 start = box.Transform.Position;
        Steps(world, 100);
        float moved = Vector3.Distance(start, box.Transform.Position);
        if (slides)
        {
            // g (sin 20° - 0.05 cos 20°) = 2.9 u/s²: well over a unit in two seconds.
            Assert.True(moved > 1f, "slid only " + moved);
        }
        else
        {
            Assert.True(moved < 0.01f, "crept by " + moved);
        }
    }

    [Fact]
    public void A_material_change_reaches_a_resting_contact_at_the_next_step()
    {
        RigidBody box = null!;
        BoxCollider boxCollider = null!;
        var grippy = new PhysicsMaterial("Grip", 0.9f, 0.9f);
        var slick = new PhysicsMaterial("Slick", 0f, 0f);
        using var world = new TestWorld(_ =>
        {
            box = BoxOnSlope(slick, grippy);
            boxCollider = box.GetComponent<BoxCollider>()!;
        });
        Steps(world, 60);
        Vector3 start = box.Transform.Position;
        // Average of 0.9 and 0: 0.45 holds on 20°. Both slick: it must go.
        boxCollider.Material = slick;
        // Without friction it gains g sin 20° = 3.4 u/s², about 1.7 units in this second.
        Steps(world, 50);
        Assert.True(Vector3.Distance(start, box.Transform.Position) > 0.5f);
    }
}
