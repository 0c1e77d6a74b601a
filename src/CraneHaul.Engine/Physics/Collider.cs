using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Physics;

/// <summary>
/// Base of the shapes that take part in collisions and triggers. A collider belongs to the nearest rigid body on
/// its object or above it; with none it is static. Disabled or hidden colliders take no part.
/// </summary>
public abstract class Collider : Component
{
    [DoNotCopy]
    internal int m_Id;

    [DoNotCopy]
    internal bool m_Registered;

    [DoNotCopy]
    internal RigidBody? m_Owner;

    [DoNotCopy]
    internal ColliderShape? m_Shape;

    /// <summary>Holds the shape of a collider without a body.</summary>
    [DoNotCopy]
    internal Jitter2.Dynamics.RigidBody? m_StaticBody;

    [DoNotCopy]
    internal long m_SeenStamp = -1;

    /// <summary>Set when a property that shapes the collider changed since the last sync.</summary>
    [DoNotCopy]
    internal bool m_Dirty = true;

    /// <summary>The pose relative to the owner (or the world) the shape was last built for.</summary>
    [DoNotCopy]
    internal Vector3 m_BuiltOffset;

    [DoNotCopy]
    internal Quaternion m_BuiltRotation = Quaternion.Identity;

    [DoNotCopy]
    internal Vector3 m_BuiltSize;

    [DoNotCopy]
    internal bool m_BuiltTrigger;

    /// <summary>The collider sits on its body's own object, so it moves exactly with the body.</summary>
    [DoNotCopy]
    internal bool m_OnOwnerObject;

    /// <summary>The material values the collider's contacts were last given.</summary>
    [DoNotCopy]
    internal Vector4 m_BuiltMaterial;

    private bool m_IsTrigger;
    private PhysicsMaterial? m_Material;

    /// <summary>A trigger reports overlaps and never collides.</summary>
    public bool IsTrigger
    {
        get => m_IsTrigger;
        set
        {
            if (m_IsTrigger != value)
            {
                m_IsTrigger = value;
                MarkDirty();
            }
        }
    }

    /// <summary>The surface material (null: the default); a change takes effect at the next physics step.</summary>
    public PhysicsMaterial? Material
    {
        get => m_Material;
        set
        {
            if (!ReferenceEquals(m_Material, value))
            {
                m_Material = value;
                PhysicsMaterial.Changed();
            }
        }
    }

    /// <summary>The rigid body this collider belongs to, or null when it is static.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            if (m_Owner is not null && !m_Owner.m_Destroyed)
            {
                return m_Owner;
            }

            return PhysicsWorld.FindOwner(this);
        }
    }

    internal PhysicsMaterial EffectiveMaterial => m_Material ?? PhysicsMaterial.Default;

    /// <summary>Takes part in the simulation: created, enabled, shown and not destroyed.</summary>
    internal bool Participates => m_Created && IsActiveAndEnabled;

    /// <summary>The collider's box in its own object's space: centre and full size.</summary>
    internal abstract void GetLocalBox(out Vector3 center, out Vector3 size);

    internal void MarkDirty()
    {
        m_Dirty = true;
        if (PhysicsWorld.Current is { } world)
        {
            world.m_CollidersDirty = true;
        }
    }

    protected internal override void OnCreated() => PhysicsWorld.Current?.Register(this);

    protected internal override void OnDestroyed() => PhysicsWorld.Current?.Unregister(this);

    protected internal override void OnShownChanged(bool shown) => PhysicsWorld.Current?.StructureChanged();

    protected internal override void OnEnabledChanged(bool enabled) => PhysicsWorld.Current?.StructureChanged();
}
