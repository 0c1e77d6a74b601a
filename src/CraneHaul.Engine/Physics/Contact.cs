using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Physics;

/// <summary>What a contact hook is told: its own collider, the other collider and the other collider's body.</summary>
public sealed class Contact
{
    public Contact(Collider collider, Collider other, RigidBody? otherBody, Vector3[] points)
    {
        Collider = collider;
        Other = other;
        OtherBody = otherBody;
        Points = points;
    }

    public Collider Collider { get; }

    public Collider Other { get; }

    public RigidBody? OtherBody { get; }

    public GameObject OtherObject => Other.GameObject;

    public Vector3[] Points { get; }
}
