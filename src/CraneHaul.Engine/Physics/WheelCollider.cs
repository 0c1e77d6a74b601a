using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Physics;

/// <summary>
/// A ray-cast wheel with suspension acting on the rigid body above it. The suspension hangs from this object's
/// position along its down axis; the wheel rolls along its forward axis and is steered about its up axis.
/// The rays ignore triggers and the body's own colliders.
/// </summary>
public sealed class WheelCollider : Component
{
    [DoNotCopy]
    internal bool m_Registered;

    [DoNotCopy]
    internal RigidBody? m_Owner;

    [DoNotCopy]
    internal float m_SprungMass;

    [DoNotCopy]
    internal float m_Compression;

    [DoNotCopy]
    internal bool m_Grounded;

    /// <summary>Spin in radians a second, positive when rolling forward.</summary>
    [DoNotCopy]
    internal float m_Spin;

    [DoNotCopy]
    internal float m_SpinAngle;

    [DoNotCopy]
    internal float m_SuspensionForce;

    [DoNotCopy]
    internal Vector3 m_HitPoint;

    [DoNotCopy]
    internal Vector3 m_HitNormal;

    [DoNotCopy]
    internal ColliderShape? m_Ground;

    [DoNotCopy]
    internal Quaternion m_Mount = Quaternion.Identity;

    /// <summary>Brake and steer the last step worked with; a change wakes a sleeping body.</summary>
    [DoNotCopy]
    internal float m_AppliedBrake;

    [DoNotCopy]
    internal float m_AppliedSteer;

    private float m_Radius = 0.5f;
    private float m_SuspensionDistance = 0.3f;
    private float m_ForceAppPointDistance;
    private float m_WheelMass = 20f;
    private SuspensionSpring m_Spring = new(35000f, 4500f, 0.5f);
    private float m_ForwardGrip = 1f;
    private float m_SidewaysGrip = 1f;
    private int m_LayerMask = -1;
    private float m_MotorTorque;
    private float m_BrakeTorque;
    private float m_SteerAngle;

    /// <summary>Setters that have already warned about a value that is not a number.</summary>
    private int m_Warned;

    public float Radius
    {
        get => m_Radius;
        set => SetterGuard.Assign(ref m_Radius, value, MathF.Max(1e-3f, value), this, ref m_Warned, 0, nameof(Radius));
    }

    /// <summary>Suspension travel: from fully extended to fully compressed, in world units.</summary>
    public float SuspensionDistance
    {
        get => m_SuspensionDistance;
        set => SetterGuard.Assign(ref m_SuspensionDistance, value, MathF.Max(0f, value), this, ref m_Warned, 1, nameof(SuspensionDistance));
    }

    /// <summary>How far above the bottom of the wheel its forces push on the body.</summary>
    public float ForceAppPointDistance
    {
        get => m_ForceAppPointDistance;
        set => SetterGuard.Assign(ref m_ForceAppPointDistance, value, value, this, ref m_Warned, 2, nameof(ForceAppPointDistance));
    }

    /// <summary>The wheel's own mass, which sets how quickly torques spin it.</summary>
    public float Mass
    {
        get => m_WheelMass;
        set => SetterGuard.Assign(ref m_WheelMass, value, MathF.Max(1e-3f, value), this, ref m_Warned, 3, nameof(Mass));
    }

    public SuspensionSpring SuspensionSpring
    {
        get => m_Spring;
        set
        {
            if (SetterGuard.Accept(value.Spring, m_Spring.Spring, this, ref m_Warned, 4, nameof(SuspensionSpring) + ".Spring") &&
                SetterGuard.Accept(value.Damper, m_Spring.Damper, this, ref m_Warned, 5, nameof(SuspensionSpring) + ".Damper") &&
                SetterGuard.Accept(value.TargetPosition, m_Spring.TargetPosition, this, ref m_Warned, 6, nameof(SuspensionSpring) + ".TargetPosition"))
            {
                m_Spring = new SuspensionSpring(MathF.Max(0f, value.Spring), MathF.Max(0f, value.Damper), Math.Clamp(value.TargetPosition, 0f, 1f));
            }
        }
    }

    /// <summary>Drive torque on the axle in newton metres, positive forward.</summary>
    public float MotorTorque
    {
        get => m_MotorTorque;
        set => SetterGuard.Assign(ref m_MotorTorque, value, value, this, ref m_Warned, 7, nameof(MotorTorque));
    }

    /// <summary>Braking torque in newton metres; it slows the spin to a stop and never reverses it.</summary>
    public float BrakeTorque
    {
        get => m_BrakeTorque;
        set => SetterGuard.Assign(ref m_BrakeTorque, value, value, this, ref m_Warned, 8, nameof(BrakeTorque));
    }

    /// <summary>Steering in degrees about the wheel's up axis; positive turns the front toward +x.</summary>
    public float SteerAngle
    {
        get => m_SteerAngle;
        set => SetterGuard.Assign(ref m_SteerAngle, value, value, this, ref m_Warned, 9, nameof(SteerAngle));
    }

    /// <summary>Friction coefficient of the tyre along its rolling direction.</summary>
    public float ForwardGrip
    {
        get => m_ForwardGrip;
        set => SetterGuard.Assign(ref m_ForwardGrip, value, MathF.Max(0f, value), this, ref m_Warned, 10, nameof(ForwardGrip));
    }

    /// <summary>Friction coefficient of the tyre across its rolling direction.</summary>
    public float SidewaysGrip
    {
        get => m_SidewaysGrip;
        set => SetterGuard.Assign(ref m_SidewaysGrip, value, MathF.Max(0f, value), this, ref m_Warned, 11, nameof(SidewaysGrip));
    }

    /// <summary>The layers the suspension ray can rest on.</summary>
    public int LayerMask
    {
        get => m_LayerMask;
        set => m_LayerMask = value;
    }

    /// <summary>The share of the body's mass this wheel carries, from the body's mass and centre of mass over all its wheels.</summary>
    public float SprungMass
    {
        get
        {
            PhysicsWorld.Current?.RefreshSprungMass(this);
            return m_SprungMass;
        }
    }

    /// <summary>How far the suspension is pushed in, 0 (fully extended) to <see cref="SuspensionDistance"/>.</summary>
    public float Compression => m_Compression;

    public bool IsGrounded => m_Grounded;

    /// <summary>The suspension's current push on the body in newtons.</summary>
    public float SuspensionForce => m_SuspensionForce;

    /// <summary>Spin in revolutions a minute, positive when rolling forward.</summary>
    public float Rpm => m_Spin * 60f / (2f * MathF.PI);

    /// <summary>Spin in radians a second, positive when rolling forward.</summary>
    public float AngularSpeed => m_Spin;

    public RigidBody? AttachedRigidBody => m_Owner is not null && !m_Owner.IsDestroyed ? m_Owner : GetComponentInParent<RigidBody>();

    /// <summary>The wheel's moment of inertia about its axle, as a solid disc.</summary>
    internal float Inertia => 0.5f * m_WheelMass * m_Radius * m_Radius;

    internal bool Participates => m_Created && IsActiveAndEnabled;

    /// <summary>The wheel's centre on its suspension and its rotation with spin and steer.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        Transform t = Transform;
        Quaternion mount = t.Rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, mount);
        position = t.Position - up * (m_SuspensionDistance - m_Compression);
        Quaternion steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathX.Deg2Rad);
        Quaternion spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, m_SpinAngle);
        rotation = Quaternion.Normalize(mount * steer * spin);
    }

    protected internal override void OnCreated() => PhysicsWorld.Current?.Register(this);

    protected internal override void OnDestroyed() => PhysicsWorld.Current?.Unregister(this);

    protected internal override void OnShownChanged(bool shown) => PhysicsWorld.Current?.StructureChanged();
}
