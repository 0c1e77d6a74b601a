using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.Tests.Support;

namespace CraneHaul.Engine.Tests;

/// <summary>Bodies that leave the simulation while others change shape in the same step.</summary>
public sealed class RebuildTests
{
    [Fact]
    public void Hiding_one_body_while_another_changes_its_box_steps_on()
    {
        RigidBody? hidden = null;
        RigidBody? reshaped = null;
        RigidBody? below = null;
        using var world = new TestWorld(_ =>
        {
            PhysicsKit.Floor(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
            // A parent and its child body, so a rebuild has bodies to put in order.
            hidden = PhysicsKit.Box("Hidden", new Vector3(-3f, 1f, 0f), Vector3.One);
            below = PhysicsKit.Box("Below", new Vector3(3f, 1f, 0f), Vector3.One);
            reshaped = PhysicsKit.Box("Reshaped", new Vector3(3f, 3f, 0f), Vector3.One, parent: below.Transform);
        });
        world.Step(5);

        hidden!.GameObject.SetActive(false);
        reshaped!.GetComponent<BoxCollider>()!.Size = new Vector3(1.5f, 1f, 1f);
        world.Step(3);

        Assert.True(float.IsFinite(reshaped.Transform.Position.Y));
        Assert.True(below!.Transform.Position.Y > 0f);
    }
}
