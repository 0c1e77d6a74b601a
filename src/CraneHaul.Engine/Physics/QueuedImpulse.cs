using System.Numerics;

namespace CraneHaul.Engine.Physics;

/// <summary>A push spread over a step's substeps, so it lands in the same rhythm as gravity.</summary>
internal struct QueuedImpulse
{
    public Jitter2.Dynamics.RigidBody Body;

    public Vector3 Linear;

    public Vector3 Point;

    /// <summary>A change of angular velocity, applied as it stands.</summary>
    public Vector3 Spin;

    /// <summary>Whether the push keeps the body from falling asleep; a wheel's push on settled springs does not.</summary>
    public bool Wake;
}
