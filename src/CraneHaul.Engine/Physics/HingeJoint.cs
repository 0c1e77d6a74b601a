using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Physics;

/// <summary>
/// Joins the rigid body on this object to <see cref="ConnectedBody"/> (or to the world when none) so that
/// they turn only about <see cref="Axis"/>. The joint is made at the next physics step from the poses the
/// bodies have then; removing the component removes the joint at once.
/// </summary>
public sealed class HingeJoint : Component
{
    [DoNotCopy]
    internal Jitter2.Dynamics.Constraints.LinearServo? m_Joint;

    [DoNotCopy]
    internal Jitter2.Dynamics.Constraints.HingeAngle? m_Angle;

    [DoNotCopy]
    internal RigidBody? m_BuiltBody;

    [DoNotCopy]
    internal RigidBody? m_BuiltConnected;

    [DoNotCopy]
    internal bool m_BuiltNoCollide;

    /// <summary>The mass the pivot's force cap was set for.</summary>
    [DoNotCopy]
    internal float m_HeldMass;

    [DoNotCopy]
    internal bool m_Registered;

    [DoNotCopy]
    internal bool m_Dirty = true;

    [DoNotCopy]
    internal bool m_WarnedNoBody;

    private RigidBody? m_ConnectedBody;
    private Vector3 m_Axis = Vector3.UnitX;
    private Vector3 m_Anchor;
    private bool m_AutoConfigureConnectedAnchor = true;
    private Vector3 m_ConnectedAnchor;
    private bool m_UseLimits;
    private JointLimits m_Limits;
    private bool m_EnableCollision;

    /// <summary>The other body, or null to hold this one to the world.</summary>
    public RigidBody? ConnectedBody
    {
        get => m_ConnectedBody;
        set
        {
            m_ConnectedBody = value;
            m_Dirty = true;
        }
    }

    /// <summary>The hinge axis in this object's space.</summary>
    public Vector3 Axis
    {
        get => m_Axis;
        set
        {
            m_Axis = value;
            m_Dirty = true;
        }
    }

    /// <summary>The pivot in this object's space (default: its origin).</summary>
    public Vector3 Anchor
    {
        get => m_Anchor;
        set
        {
            m_Anchor = value;
            m_Dirty = true;
        }
    }

    /// <summary>When on, the connected body's pivot is wherever this body's pivot is when the joint is made, so the current offset is kept.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => m_AutoConfigureConnectedAnchor;
        set
        {
            m_AutoConfigureConnectedAnchor = value;
            m_Dirty = true;
        }
    }

    /// <summary>The pivot in the connected body's space (world space without one).</summary>
    public Vector3 ConnectedAnchor
    {
        get
        {
            if (m_AutoConfigureConnectedAnchor)
            {
                Vector3 world = Transform.TransformPoint(m_Anchor);
                RigidBody? other = m_ConnectedBody;
                return other is not null && !other.IsDestroyed ? other.Transform.InverseTransformPoint(world) : world;
            }

            return m_ConnectedAnchor;
        }
        set
        {
            m_ConnectedAnchor = value;
            m_Dirty = true;
        }
    }

    public bool UseLimits
    {
        get => m_UseLimits;
        set
        {
            m_UseLimits = value;
            m_Dirty = true;
        }
    }

    /// <summary>Allowed turn about the axis in degrees, used while <see cref="UseLimits"/> is on.</summary>
    public JointLimits Limits
    {
        get => m_Limits;
        set
        {
            m_Limits = value;
            m_Dirty = true;
        }
    }

    /// <summary>Off (the default): the joined bodies do not collide with each other.</summary>
    public bool EnableCollision
    {
        get => m_EnableCollision;
        set
        {
            m_EnableCollision = value;
            m_Dirty = true;
        }
    }

    internal bool Participates => m_Created && !m_Destroyed && GameObject.ActiveInHierarchy;

    protected internal override void OnCreated() => PhysicsWorld.Current?.Register(this);

    protected internal override void OnDestroyed() => PhysicsWorld.Current?.Unregister(this);

    protected internal override void OnShownChanged(bool shown) => m_Dirty = true;
}
