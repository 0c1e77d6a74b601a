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
