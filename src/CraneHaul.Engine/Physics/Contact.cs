using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Physics;

/// <summary>
/// What a contact hook is told: its own collider, the other collider and the other collider's body. The engine
/// reuses these (and their points) once their pair of colliders has ended, so that touching allocates nothing:
/// copy what must outlive the pair.
/// </summary>
public sealed class Contact
{
    public Contact(Collider collider, Collider other, RigidBody? otherBody, Vector3[] points)
    {
        Collider = collider;
        Other = other;
        OtherBody = otherBody;
        Points = points;
    }

    public Collider Collider { get; private set; }

    public Collider Other { get; private set; }

    public RigidBody? OtherBody { get; private set; }

    public GameObject OtherObject => Other.GameObject;

    public Vector3[] Points { get; private set; }

    internal void Set(Collider collider, Collider other, RigidBody? otherBody, Vector3[] points)
    {
        Collider = collider;
        Other = other;
        OtherBody = otherBody;
        Points = points;
    }
}
