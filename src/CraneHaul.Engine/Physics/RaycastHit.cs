using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Physics;

/// <summary>The first collider a ray or sphere cast met.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider? Collider { get; }

    /// <summary>The hit collider's body, or null for a static collider.</summary>
    public RigidBody? RigidBody => Collider?.AttachedRigidBody;

    /// <summary>The transform of the hit collider's body, or of the collider itself when it has none.</summary>
    public Transform? Transform
    {
        get
        {
            if (Collider is null)
            {
                return null;
            }

            RigidBody? body = Collider.AttachedRigidBody;
            return body is not null ? body.Transform : Collider.Transform;
        }
    }

    /// <summary>Where the cast met the collider, in world space.</summary>
    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    /// <summary>How far the cast travelled before it met the collider.</summary>
    public float Distance { get; }
}
