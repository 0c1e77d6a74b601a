using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Physics;

/// <summary>A simulated body; its colliders and those of its descendants without a body of their own form its shape.</summary>
public class RigidBody : Component
{
    public float Mass { get; set; } = 1f;
}
