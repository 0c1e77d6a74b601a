using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Physics;

/// <summary>
/// A simulated body; its colliders and those of its descendants without a body of their own form its shape.
/// Moving its transform by code teleports it; a kinematic body moved during a physics step travels there by
/// velocity instead, pushing what is in the way.
/// </summary>
public partial class RigidBody : Component
{
    [DoNotCopy]
    internal Jitter2.Dynamics.RigidBody? m_Body;

    [DoNotCopy]
    internal bool m_Registered;

    [DoNotCopy]
    internal long m_SeenStamp = -1;

    /// <summary>Mass, centre of mass or shapes changed: mass properties are rebuilt at the next sync.</summary>
    [DoNotCopy]
    internal bool m_MassDirty = true;

    /// <summary>The centre of mass the shapes were last built around.</summary>
    [DoNotCopy]
    internal Vector3 m_BuiltCom;

    [DoNotCopy]
    internal Vector3 m_PendingForce;

    [DoNotCopy]
    internal Vector3 m_PendingTorque;

    /// <summary>A kinematic body travels to this pose during the current step.</summary>
    [DoNotCopy]
    internal bool m_HasTarget;

    [DoNotCopy]
    internal Vector3 m_TargetPosition;

    [DoNotCopy]
    internal Quaternion m_TargetRotation;

    /// <summary>The object pose last written to or read from the transform.</summary>
    [DoNotCopy]
    internal Vector3 m_KnownPosition;

    [DoNotCopy]
    internal Quaternion m_KnownRotation = Quaternion.Identity;

    /// <summary>How many collision-free joints join this body to another.</summary>
    [DoNotCopy]
    internal int m_NoCollideJoints;

    [DoNotCopy]
    internal int m_Depth;

    /// <summary>The body has once been put back after the simulation lost it, and said so.</summary>
    [DoNotCopy]
    internal bool m_WarnedLost;

    /// <summary>Code moved the body's transform since the last sync.</summary>
    [DoNotCopy]
    internal bool m_CodeMoved;

    /// <summary>The colliders currently forming this body's shape.</summary>
    [DoNotCopy]
    internal List<Collider> m_Colliders = new();

    [DoNotCopy]
    internal List<WheelCollider> m_Wheels = new();

    private float m_Mass = 1f;
    private bool m_UseGravity = true;
    private bool m_IsKinematic;
    private RigidBodyConstraints m_Constraints;
    private bool m_HasExplicitCom;
    private Vector3 m_CenterOfMass;
    private Vector3 m_Velocity;
    private Vector3 m_AngularVelocity;
    private float m_LinearDamping;
    private float m_AngularDamping = 0.05f;

    /// <summary>Setters that have already warned about a value that is not a number.</summary>
    private int m_Warned;

    /// <summary>Mass in kilograms, above 0 (default 1).</summary>
    public float Mass
    {
        get => m_Mass;
        set
        {
            if (!SetterGuard.Accept(value, m_Mass, this, ref m_Warned, 0, nameof(Mass)))
            {
                return;
            }

            if (!(value > 0f))
            {
                Log.Warning("A rigid body's mass must be a positive number; " + Name + " keeps " + m_Mass);
                return;
            }

            if (value != m_Mass)
            {
                m_Mass = value;
                m_MassDirty = true;
            }
        }
    }

    public bool UseGravity
    {
        get => m_UseGravity;
        set
        {
            if (m_UseGravity == value)
            {
                return;
            }

            m_UseGravity = value;
            if (m_Body is not null)
            {
                m_Body.AffectedByGravity = value;
                m_Body.SetActivationState(true);
            }
        }
    }

    /// <summary>A kinematic body is moved only by code and pushes dynamic bodies without being pushed.</summary>
    public bool IsKinematic
    {
        get => m_IsKinematic;
        set
        {
            if (m_IsKinematic == value)
            {
                return;
            }

            m_IsKinematic = value;
            if (m_Body is not null)
            {
                PhysicsWorld.Current?.ApplyMotionType(this);
            }
        }
    }

    /// <summary>Frozen world axes.</summary>
    public RigidBodyConstraints Constraints
    {
        get => m_Constraints;
        set
        {
            m_Constraints = value;
            if (m_Body is not null)
            {
                m_Body.AllowedMotion = PhysicsWorld.ToAllowedMotion(value);
            }
        }
    }

    /// <summary>
    /// Centre of mass relative to the object's position, in the object's rotated frame. Computed from the
    /// solid colliders unless set.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (!m_HasExplicitCom && m_MassDirty)
            {
                PhysicsWorld.Current?.RefreshMass(this);
            }

            return m_CenterOfMass;
        }
        set
        {
            m_CenterOfMass = value;
            m_HasExplicitCom = true;
            m_MassDirty = true;
        }
    }

    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    /// <summary>Linear velocity in world units a second.</summary>
    public Vector3 Velocity
    {
        get => m_Body is not null ? (Vector3)m_Body.Velocity : m_Velocity;
        set
        {
            if (!SetterGuard.Accept(value, Velocity, this, ref m_Warned, 3, nameof(Velocity)))
            {
                return;
            }

            m_Velocity = value;
            if (m_Body is not null && !m_IsKinematic && value != (Vector3)m_Body.Velocity)
            {
                m_Body.Velocity = value;
            }
        }
    }

    /// <summary>Angular velocity in radians a second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => m_Body is not null ? (Vector3)m_Body.AngularVelocity : m_AngularVelocity;
        set
        {
            if (!SetterGuard.Accept(value, AngularVelocity, this, ref m_Warned, 4, nameof(AngularVelocity)))
            {
                return;
            }

            m_AngularVelocity = value;
            if (m_Body is not null && !m_IsKinematic && value != (Vector3)m_Body.AngularVelocity)
            {
                m_Body.AngularVelocity = value;
            }
        }
    }

    /// <summary>Share of the linear velocity lost each second (0 and up).</summary>
    public float LinearDamping
    {
        get => m_LinearDamping;
        set
        {
            SetterGuard.Assign(ref m_LinearDamping, value, MathF.Max(0f, value), this, ref m_Warned, 1, nameof(LinearDamping));
            PhysicsWorld.Current?.ApplyDamping(this);
        }
    }

    /// <summary>Share of the angular velocity lost each second (0 and up).</summary>
    public float AngularDamping
    {
        get => m_AngularDamping;
        set
        {
            SetterGuard.Assign(ref m_AngularDamping, value, MathF.Max(0f, value), this, ref m_Warned, 2, nameof(AngularDamping));
            PhysicsWorld.Current?.ApplyDamping(this);
        }
    }

    /// <summary>True while the simulation has put the body to rest.</summary>
    public bool IsSleeping => m_Body is not null && !m_Body.IsActive;

    internal bool HasExplicitCenterOfMass => m_HasExplicitCom;

    internal Vector3 StoredCenterOfMass
    {
        get => m_CenterOfMass;
        set => m_CenterOfMass = value;
    }

    internal Vector3 StoredVelocity => m_Velocity;

    internal Vector3 StoredAngularVelocity => m_AngularVelocity;

    /// <summary>Takes part in the simulation: created, shown and not destroyed.</summary>
    internal bool Participates => m_Created && !m_Destroyed && GameObject.ActiveInHierarchy;

    /// <summary>Pushes the body through its centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!MathX.IsFinite(force) || m_IsKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                m_PendingForce += force;
                break;
            case ForceMode.Acceleration:
                m_PendingForce += force * m_Mass;
                break;
            case ForceMode.Impulse:
                ChangeVelocity(force / m_Mass);
                break;
            default:
                ChangeVelocity(force);
                break;
        }
    }

    /// <summary>Pushes the body at a world point, which also turns it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!MathX.IsFinite(force) || !MathX.IsFinite(position) || m_IsKinematic || force == Vector3.Zero)
        {
            return;
        }

        Vector3 arm = position - WorldCenterOfMass;
        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            float scale = mode == ForceMode.Acceleration ? m_Mass : 1f;
            m_PendingForce += force * scale;
            m_PendingTorque += Vector3.Cross(arm, force * scale);
            return;
        }

        AddForce(force, mode);
        if (m_Body is not null)
        {
            Vector3 impulse = mode == ForceMode.Impulse ? force : force * m_Mass;
            Vector3 torque = Vector3.Cross(arm, impulse);
            m_Body.AngularVelocity += PhysicsWorld.AngularResponse(m_Body, torque);
        }
    }

    /// <summary>Turns the body about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!MathX.IsFinite(torque) || m_IsKinematic || torque == Vector3.Zero)
        {
            return;
        }

        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            m_PendingTorque += torque;
            return;
        }

        if (m_Body is not null)
        {
            Vector3 w = mode == ForceMode.Impulse
                ? PhysicsWorld.AngularResponse(m_Body, torque)
                : torque;
            m_Body.AngularVelocity += w;
        }
        else
        {
            m_AngularVelocity += torque;
        }
    }

    /// <summary>Wakes a resting body so it is simulated again.</summary>
    public void WakeUp() => m_Body?.SetActivationState(true);

    internal void ChangeVelocity(Vector3 delta)
    {
        if (delta == Vector3.Zero)
        {
            // A zero push leaves a sleeping body asleep.
            return;
        }

        if (m_Body is null)
        {
            m_Velocity += delta;
            return;
        }

        // Frozen axes take no part of the change.
        m_Body.Velocity = (Vector3)m_Body.Velocity + delta;
    }

    protected internal override void OnCreated() => PhysicsWorld.Current?.Register(this);

    protected internal override void OnDestroyed() => PhysicsWorld.Current?.Unregister(this);

    protected internal override void OnShownChanged(bool shown) => PhysicsWorld.Current?.StructureChanged();
}
