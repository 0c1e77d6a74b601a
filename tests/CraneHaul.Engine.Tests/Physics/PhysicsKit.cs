using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.Tests.Support;

namespace CraneHaul.Engine.Tests;

/// <summary>Small builders for physics scenes.</summary>
internal static class PhysicsKit
{
    public const float Step = 0.02f;

    public static GameObject Floor(Vector3 center, Vector3 size, string name = "Floor", Transform? parent = null)
    {
        var o = new GameObject(name, parent);
        o.Transform.Position = center;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        return o;
    }

    public static RigidBody Box(string name, Vector3 position, Vector3 size, float mass = 1f, Transform? parent = null)
    {
        var o = new GameObject(name, parent);
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        var b = o.AddComponent<RigidBody>();
        b.Mass = mass;
        return b;
    }

    /// <summary>A box body moved only by code.</summary>
    public static RigidBody Kinematic(string name, Vector3 position, Vector3 size, Transform? parent = null)
    {
        RigidBody b = Box(name, position, size, 1f, parent);
        b.IsKinematic = true;
        return b;
    }

    /// <summary>A magnet-sized kinematic carrier, 10 units up.</summary>
    public static RigidBody Carrier() => Kinematic("Magnet", new Vector3(0, 10, 0), new Vector3(1.6f, 0.6f, 1.6f));

    /// <summary>A cargo box hanging just under <see cref="Carrier"/>, not yet joined to it.</summary>
    public static RigidBody Cargo(float mass) => Box("Cargo", new Vector3(0, 8.5f, 0), new Vector3(1.8f, 2, 2), mass);

    /// <summary>Joins the load to the carrier with a hinge that allows no turn at all, as a magnet holds its cargo.</summary>
    public static HingeJoint Hang(RigidBody load, RigidBody carrier)
    {
        var hinge = load.GameObject.AddComponent<HingeJoint>();
        hinge.ConnectedBody = carrier;
        hinge.Axis = Vector3.UnitX;
        hinge.AutoConfigureConnectedAnchor = true;
        hinge.EnableCollision = false;
        hinge.Limits = new JointLimits(0f, 0f);
        hinge.UseLimits = true;
        return hinge;
    }

    /// <summary>A body whose only collider sits on a child object, <paramref name="partOffset"/> from it.</summary>
    public static RigidBody BodyWithPart(string name, Vector3 position, Vector3 partOffset, out GameObject part)
    {
        var root = new GameObject(name);
        root.Transform.Position = position;
        RigidBody b = root.AddComponent<RigidBody>();
        part = new GameObject("Part", root.Transform);
        part.Transform.LocalPosition = partOffset;
        part.AddComponent<BoxCollider>();
        return b;
    }

    /// <summary>Moves the object by code every physics step at <paramref name="velocity"/>, for <paramref name="distance"/> in all.</summary>
    public static StepMover Move(GameObject o, Vector3 velocity, float distance = float.PositiveInfinity)
    {
        var m = o.AddComponent<StepMover>();
        m.Velocity = velocity;
        m.Distance = distance;
        return m;
    }

    public static BoxCollider Trigger(string name, Vector3 center, Vector3 size, Transform? parent = null)
    {
        var o = new GameObject(name, parent);
        o.Transform.Position = center;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return c;
    }

    /// <summary>Runs whole physics steps (frames of 1/60 s until the step count grows by n).</summary>
    public static void Steps(TestWorld world, int n)
    {
        int target = world.Runtime.PhysicsStepCount + n;
        while (world.Runtime.PhysicsStepCount < target)
        {
            world.Step();
        }
    }

    public static bool Finite(RigidBody b) =>
        MathX.IsFinite(b.Transform.Position) && MathX.IsFinite(b.Transform.Rotation) && MathX.IsFinite(b.Velocity) && MathX.IsFinite(b.AngularVelocity);
}
