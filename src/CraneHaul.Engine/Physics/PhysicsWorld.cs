using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CraneHaul.Engine.Physics;

/// <summary>
/// The runtime's rigid-body simulation: mirrors the scene's bodies, colliders, joints and wheels into a Jitter2
/// world, keeps their poses in step with the scene, steps it single-threaded and reports contacts and triggers.
/// </summary>
internal sealed partial class PhysicsWorld : IPhysicsWorld, IBroadPhaseFilter
{
    /// <summary>Pose changes below these are written straight through, keeping contacts and velocity.</summary>
    private const float SoftMoveDistance = 0.01f;
    private const float SoftMoveAngle = 0.01f;

    /// <summary>
    /// Pooled pairs to begin with: ten blocks on a driven truck touch in 26 pairs and sit in 16 trigger
    /// pairs at once, so 32 ran out on the road and every new pair beyond them was allocated.
    /// </summary>
    private const int InitialPairs = 64;

    /// <summary>Inertia added on every axis, per unit of mass, so that no thin shape spins without bound.</summary>
    private const float InertiaFloor = 1e-3f;

    private readonly Runtime m_Runtime;
    private readonly List<RigidBody> m_Bodies = new();
    private readonly List<Collider> m_Colliders = new();
    private readonly List<HingeJoint> m_Joints = new();
    private readonly List<WheelCollider> m_Wheels = new();
    private readonly Dictionary<ulong, Collider> m_ShapeColliders = new();
    private readonly int[] m_LayerMasks = new int[32];
    private readonly List<Arbiter> m_ArbiterScratch = new();
    private readonly List<QueuedImpulse> m_Queued = new();
    private bool m_StructureDirty;

    /// <summary>Set while the structure is rebuilt: the mass refresh inside it must not start a second rebuild.</summary>
    private bool m_Rebuilding;
    private int m_NextColliderId;
    private int m_StepIndex;
    private float m_StepLength = 0.02f;

    public PhysicsWorld(Runtime runtime)
    {
        m_Runtime = runtime;
        World = new World
        {
            BroadPhaseFilter = this,
            NarrowPhaseFilter = null,
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        Configure(World);
        Array.Fill(m_LayerMasks, -1);
        m_OnBegin = OnBeginCollide;
        m_OnEnd = OnEndCollide;
        World.PreSubStep += OnPreSubStep;
        InitQueries();
        // Enough pairs for a loaded truck on a bumpy road, so that touching starts allocation-free.
        for (int i = 0; i < InitialPairs; i++)
        {
            m_PairPool.Push(new ContactPair());
        }
    }

    internal World World { get; }

    public Vector3 Gravity
    {
        get => World.Gravity;
        set
        {
            if (MathX.IsFinite(value))
            {
                World.Gravity = value;
                foreach (var b in m_Bodies)
                {
                    b.m_Body?.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>Bodies in the simulation, for tests and benchmarks.</summary>
    internal int BodyCount => World.RigidBodies.Count;

    /// <summary>Solver settings shared with the benchmark's bare world, so both do the same work.</summary>
    internal static void Configure(World world)
    {
        world.SolveMode = SolveMode.Deterministic;
        world.NarrowPhaseFilter = null;
        // Two substeps of ten iterations keep a ten-high stack of 100 kg boxes still.
        world.SubstepCount = 2;
        world.SolverIterations = (10, 4);
    }

    /// <summary>The current runtime's simulation, if it has one.</summary>
    internal static PhysicsWorld? Current => Runtime.Current?.Physics as PhysicsWorld;

    internal static MotionAxes ToAllowedMotion(RigidBodyConstraints c)
    {
        MotionAxes m = MotionAxes.All;
        if ((c & RigidBodyConstraints.FreezePositionX) != 0)
        {
            m &= ~MotionAxes.LinearX;
        }

        if ((c & RigidBodyConstraints.FreezePositionY) != 0)
        {
            m &= ~MotionAxes.LinearY;
        }

        if ((c & RigidBodyConstraints.FreezePositionZ) != 0)
        {
            m &= ~MotionAxes.LinearZ;
        }

        if ((c & RigidBodyConstraints.FreezeRotationX) != 0)
        {
            m &= ~MotionAxes.AngularX;
        }

        if ((c & RigidBodyConstraints.FreezeRotationY) != 0)
        {
            m &= ~MotionAxes.AngularY;
        }

        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0)
        {
            m &= ~MotionAxes.AngularZ;
        }

        return m;
    }

    /// <summary>The change of angular velocity an angular impulse gives the body, through its world inverse inertia.</summary>
    internal static Vector3 AngularResponse(JBody jb, Vector3 angularImpulse) =>
        Vector3.Transform(angularImpulse, ToMatrix(jb.Data.InverseInertiaWorld));

    private static Matrix4x4 ToMatrix(in JSymmetricMatrix m) => new(
        m.M11, m.M12, m.M13, 0f,
        m.M12, m.M22, m.M23, 0f,
        m.M13, m.M23, m.M33, 0f,
        0f, 0f, 0f, 1f);

    /// <summary>The nearest created rigid body on the collider's object or above it.</summary>
    internal static RigidBody? FindOwner(Collider c) => FindBody(c.GameObject);

    internal static RigidBody? FindBody(GameObject o)
    {
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.m_Components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is RigidBody b && b.m_Created && !b.m_Destroyed)
                {
                    return b;
                }
            }
        }

        return null;
    }

    public void SetLayerCollision(int a, int b, bool collide)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31)
        {
            Log.Warning("Layers run from 0 to 31; " + a + " and " + b + " were given");
            return;
        }

        if (collide)
        {
            m_LayerMasks[a] |= 1 << b;
            m_LayerMasks[b] |= 1 << a;
        }
        else
        {
            m_LayerMasks[a] &= ~(1 << b);
            m_LayerMasks[b] &= ~(1 << a);
        }
    }

    public bool LayersCollide(int a, int b) => a is >= 0 and <= 31 && b is >= 0 and <= 31 && (m_LayerMasks[a] & (1 << b)) != 0;

    // Registration: components tell the world when they are created or destroyed; the structure is rebuilt lazily.
    internal void Register(RigidBody b)
    {
        if (!b.m_Registered)
        {
            b.m_Registered = true;
            m_Bodies.Add(b);
        }

        m_StructureDirty = true;
    }

    internal void Unregister(RigidBody b)
    {
        if (b.m_Body is not null)
        {
            DestroyBody(b);
        }

        if (b.m_Registered)
        {
            b.m_Registered = false;
            m_Bodies.Remove(b);
        }

        m_StructureDirty = true;
    }

    internal void Register(Collider c)
    {
        if (!c.m_Registered)
        {
            c.m_Registered = true;
            c.m_Id = ++m_NextColliderId;
            m_Colliders.Add(c);
        }

        m_StructureDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.m_Shape is not null)
        {
            DetachCollider(c);
        }

        if (c.m_Registered)
        {
            c.m_Registered = false;
            m_Colliders.Remove(c);
        }

        m_StructureDirty = true;
    }

    internal void Register(HingeJoint j)
    {
        if (!j.m_Registered)
        {
            j.m_Registered = true;
            m_Joints.Add(j);
        }
    }

    internal void Unregister(HingeJoint j)
    {
        RemoveJoint(j);
        if (j.m_Registered)
        {
            j.m_Registered = false;
            m_Joints.Remove(j);
        }
    }

    internal void Register(WheelCollider w)
    {
        if (!w.m_Registered)
        {
            w.m_Registered = true;
            m_Wheels.Add(w);
        }

        m_StructureDirty = true;
    }

    internal void Unregister(WheelCollider w)
    {
        if (w.m_Registered)
        {
            w.m_Registered = false;
            m_Wheels.Remove(w);
        }

        SetWheelOwner(w, null);
        m_StructureDirty = true;
    }

    internal void StructureChanged() => m_StructureDirty = true;

    internal void ApplyMotionType(RigidBody b)
    {
        JBody? jb = b.m_Body;
        if (jb is null)
        {
            return;
        }

        if (b.IsKinematic)
        {
            jb.MotionType = MotionType.Kinematic;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            // The simulation drops a kinematic body's contacts with statics without a word: they end here.
            EndVanishedContacts();
        }
        else
        {
            jb.MotionType = MotionType.Dynamic;
            b.m_MassDirty = true;
        }

        b.m_HasTarget = false;
        jb.SetActivationState(true);
    }

    internal void ApplyDamping(RigidBody b)
    {
        if (b.m_Body is not null)
        {
            SetDamping(b.m_Body, b.LinearDamping, b.AngularDamping, m_Runtime.FixedStep);
        }
    }

    private static void SetDamping(JBody jb, float linear, float angular, float step) =>
        jb.Damping = (Math.Clamp(linear * step, 0f, 1f), Math.Clamp(angular * step, 0f, 1f));

    /// <summary>Sleep and damping settings every simulated body gets, shared with the benchmark's bare world.</summary>
    internal static void ConfigureBody(JBody jb, float linearDamping, float angularDamping, float step)
    {
        jb.DeactivationThreshold = (0.08f, 0.06f);
        jb.DeactivationTime = TimeSpan.FromSeconds(0.6);
        SetDamping(jb, linearDamping, angularDamping, step);
    }

    /// <summary>Principal moments of a solid box about its centre.</summary>
    private static Vector3 BoxInertia(Vector3 s, float mass) =>
        new Vector3(s.Y * s.Y + s.Z * s.Z, s.X * s.X + s.Z * s.Z, s.X * s.X + s.Y * s.Y) * (mass / 12f);

    /// <summary>The inertia the layer gives a body of one centred box, shared with the benchmark's bare world.</summary>
    internal static JSymmetricMatrix SingleBoxInertia(Vector3 size, float mass)
    {
        Vector3 d = BoxInertia(size, mass) + new Vector3(mass * InertiaFloor);
        JSymmetricMatrix m = JSymmetricMatrix.Zero;
        m.M11 = d.X;
        m.M22 = d.Y;
        m.M33 = d.Z;
        return m;
    }

    /// <summary>Brings the simulation's set of bodies, shapes and joints up to the scene's.</summary>
    internal void EnsureStructure()
    {
        if (m_StructureDirty && !m_Rebuilding)
        {
            m_Rebuilding = true;
            try
            {
                RebuildStructure();
            }
            finally
            {
                m_Rebuilding = false;
            }
        }
    }

    /// <summary>The centre of mass and inertia of a body from its solid colliders, applied to its simulated body.</summary>
    internal void RefreshMass(RigidBody b)
    {
        EnsureStructure();
        Vector3 sum = Vector3.Zero;
        float volume = 0f;
        foreach (var c in b.m_Colliders)
        {
            if (c.m_BuiltTrigger)
            {
                continue;
            }

            Vector3 s = c.m_BuiltSize;
            float v = s.X * s.Y * s.Z;
            sum += v * c.m_BuiltOffset;
            volume += v;
        }

        Vector3 com = b.HasExplicitCenterOfMass ? b.StoredCenterOfMass : volume > 0f ? sum / volume : Vector3.Zero;
        if (!b.HasExplicitCenterOfMass)
        {
            b.StoredCenterOfMass = com;
        }

        b.m_MassDirty = false;
        JBody? jb = b.m_Body;
        if (jb is null)
        {
            return;
        }

        // Inertia about the centre of mass, boxes of even density scaled to the body's mass.
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float density = volume > 0f ? b.Mass / volume : 0f;
        foreach (var c in b.m_Colliders)
        {
            c.m_Shape!.Translation = c.m_BuiltOffset - com;
            if (c.m_BuiltTrigger)
            {
                continue;
            }

            Vector3 s = c.m_BuiltSize;
            float m = s.X * s.Y * s.Z * density;
            Vector3 local = BoxInertia(s, m);
            Vector3 ex = Vector3.Transform(Vector3.UnitX, c.m_BuiltRotation);
            Vector3 ey = Vector3.Transform(Vector3.UnitY, c.m_BuiltRotation);
            Vector3 ez = Vector3.Transform(Vector3.UnitZ, c.m_BuiltRotation);
            Vector3 d = c.m_BuiltOffset - com;
            float dd = d.LengthSquared();
            inertia.M11 += Rot(ex, ey, ez, local, 0, 0) + m * (dd - d.X * d.X);
            inertia.M22 += Rot(ex, ey, ez, local, 1, 1) + m * (dd - d.Y * d.Y);
            inertia.M33 += Rot(ex, ey, ez, local, 2, 2) + m * (dd - d.Z * d.Z);
            inertia.M12 += Rot(ex, ey, ez, local, 0, 1) - m * d.X * d.Y;
            inertia.M13 += Rot(ex, ey, ez, local, 0, 2) - m * d.X * d.Z;
            inertia.M23 += Rot(ex, ey, ez, local, 1, 2) - m * d.Y * d.Z;
        }

        float floor = b.Mass * InertiaFloor;
        if (volume <= 0f)
        {
            // No solid shape: inertia of a unit cube of the body's mass.
            floor = b.Mass / 6f;
        }

        inertia.M11 += floor;
        inertia.M22 += floor;
        inertia.M33 += floor;
        jb.SetMassInertia(inertia, b.Mass);

        if (com != b.m_BuiltCom)
        {
            // Keep the object where it is: the simulated body sits at the centre of mass.
            JQuaternion q = jb.Orientation;
            Vector3 objectPos = (Vector3)jb.Position - Vector3.Transform(b.m_BuiltCom, (Quaternion)q);
            jb.Position = objectPos + Vector3.Transform(com, (Quaternion)q);
            b.m_BuiltCom = com;
        }
    }

    /// <summary>Element (i, j) of R diag(d) Rᵀ, where R's columns are the rotated axes.</summary>
    private static float Rot(Vector3 ex, Vector3 ey, Vector3 ez, Vector3 d, int i, int j) =>
        d.X * At(ex, i) * At(ex, j) + d.Y * At(ey, i) * At(ey, j) + d.Z * At(ez, i) * At(ez, j);

    private static float At(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    private void RebuildStructure()
    {
        m_StructureDirty = false;

        for (int i = m_Bodies.Count - 1; i >= 0; i--)
        {
            RigidBody b = m_Bodies[i];
            if (b.m_Destroyed)
            {
                if (b.m_Body is not null)
                {
                    DestroyBody(b);
                }

                b.m_Registered = false;
                m_Bodies.RemoveAt(i);
            }
        }

        foreach (var b in m_Bodies)
        {
            bool want = b.Participates;
            if (want && b.m_Body is null)
            {
                CreateBody(b);
            }
            else if (!want && b.m_Body is not null)
            {
                DestroyBody(b);
            }

            b.m_Depth = Depth(b.Transform);
        }

        // Parents before children, so a parent's write-back never moves a child written before it.
        for (int i = 1; i < m_Bodies.Count; i++)
        {
            RigidBody b = m_Bodies[i];
            int j = i - 1;
            while (j >= 0 && m_Bodies[j].m_Depth > b.m_Depth)
            {
                m_Bodies[j + 1] = m_Bodies[j];
                j--;
            }

            m_Bodies[j + 1] = b;
        }

        for (int i = m_Colliders.Count - 1; i >= 0; i--)
        {
            Collider c = m_Colliders[i];
            if (c.m_Destroyed)
            {
                if (c.m_Shape is not null)
                {
                    DetachCollider(c);
                }

                c.m_Registered = false;
                m_Colliders.RemoveAt(i);
                continue;
            }

            if (!c.Participates)
            {
                if (c.m_Shape is not null)
                {
                    DetachCollider(c);
                }

                continue;
            }

            RigidBody? owner = FindOwner(c);
            if (c.m_Shape is null || !ReferenceEquals(owner, c.m_Owner))
            {
                AttachCollider(c, owner);
            }
        }

        foreach (var w in m_Wheels)
        {
            RigidBody? owner = w.Participates ? FindBody(w.GameObject) : null;
            if (owner is not null && owner.m_Body is null)
            {
                owner = null;
            }

            SetWheelOwner(w, owner);
        }

        foreach (var b in m_Bodies)
        {
            if (b.m_Body is not null && b.m_MassDirty)
            {
                RefreshMass(b);
            }
        }

        foreach (var j in m_Joints)
        {
            j.m_Dirty |= j.m_Joint is null;
        }
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (Transform? p = t.Parent; p is not null; p = p.Parent)
        {
            d++;
        }

        return d;
    }

    private void CreateBody(RigidBody b)
    {
        JBody jb = World.CreateRigidBody();
        jb.Tag = b;
        b.m_Body = jb;
        jb.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = b.UseGravity;
        ConfigureBody(jb, b.LinearDamping, b.AngularDamping, m_Runtime.FixedStep);
        jb.BeginCollide += m_OnBegin;
        jb.EndCollide += m_OnEnd;

        Transform t = b.Transform;
        Vector3 p = t.Position;
        Quaternion r = Quaternion.Normalize(t.Rotation);
        if (!MathX.IsFinite(p) || !MathX.IsFinite(r))
        {
            Log.Warning("The pose of " + b.Name + " is not a number; its body starts at the origin");
            p = Vector3.Zero;
            r = Quaternion.Identity;
        }

        b.m_KnownPosition = p;
        b.m_KnownRotation = r;
        b.m_SeenStamp = t.WorldStamp;
        b.m_BuiltCom = Vector3.Zero;
        b.m_HasTarget = false;
        jb.Orientation = r;
        jb.Position = p;
        jb.AllowedMotion = ToAllowedMotion(b.Constraints);
        if (!b.IsKinematic)
        {
            Vector3 v = b.StoredVelocity;
            Vector3 w = b.StoredAngularVelocity;
            if (v != Vector3.Zero)
            {
                jb.Velocity = v;
            }

            if (w != Vector3.Zero)
            {
                jb.AngularVelocity = w;
            }
        }

        b.m_MassDirty = true;
        b.ForgetStepPoses();
    }

    private void DestroyBody(RigidBody b)
    {
        JBody jb = b.m_Body!;
        b.ForgetStepPoses();
        foreach (var j in m_Joints)
        {
            if (j.m_Joint is not null && (ReferenceEquals(j.m_BuiltBody, b) || ReferenceEquals(j.m_BuiltConnected, b)))
            {
                RemoveJoint(j);
                j.m_Dirty = true;
            }
        }

        for (int i = b.m_Colliders.Count - 1; i >= 0; i--)
        {
            DetachCollider(b.m_Colliders[i]);
        }

        for (int i = b.m_Wheels.Count - 1; i >= 0; i--)
        {
            SetWheelOwner(b.m_Wheels[i], null);
        }

        jb.BeginCollide -= m_OnBegin;
        jb.EndCollide -= m_OnEnd;
        World.Remove(jb);
        b.m_Body = null;
        b.m_PendingForce = Vector3.Zero;
        b.m_PendingTorque = Vector3.Zero;
        b.m_NoCollideJoints = 0;
        m_StructureDirty = true;
    }

    /// <summary>Gives the collider a shape on its owner (or on a static body of its own when it has none).</summary>
    private void AttachCollider(Collider c, RigidBody? owner)
    {
        if (c.m_Shape is not null)
        {
            DetachCollider(c);
        }

        if (owner is not null && owner.m_Body is null)
        {
            // The owner is not simulated (yet): wait for the next rebuild.
            m_StructureDirty = true;
            return;
        }

        Describe(c, owner, out Vector3 offset, out Quaternion rot, out Vector3 size);
        if (!MathX.IsFinite(offset) || !MathX.IsFinite(rot) || !MathX.IsFinite(size))
        {
            Log.Warning("The box of " + c.Name + " is not a number; the collider takes no part until it is");
            return;
        }

        c.m_BuiltOffset = offset;
        c.m_BuiltRotation = rot;
        c.m_BuiltSize = size;
        c.m_BuiltTrigger = c.IsTrigger;
        c.m_SeenStamp = c.Transform.WorldStamp;
        c.m_Dirty = false;
        c.m_Owner = owner;
        c.m_OnOwnerObject = owner is not null && ReferenceEquals(owner.GameObject, c.GameObject);
        var box = new BoxShape(size);
        if (owner is null)
        {
            var shape = new ColliderShape(c, box, JVector.Zero, JMatrix.Identity);
            JBody sb = World.CreateRigidBody();
            sb.MotionType = MotionType.Static;
            sb.Tag = c;
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            sb.Orientation = rot;
            sb.Position = offset;
            c.m_StaticBody = sb;
            c.m_Shape = shape;
        }
        else
        {
            var shape = new ColliderShape(c, box, offset - owner.m_BuiltCom, JMatrix.CreateFromQuaternion(rot));
            owner.m_Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.m_Colliders.Add(c);
            owner.m_MassDirty = true;
            c.m_Shape = shape;
        }

        c.m_BuiltMaterial = MaterialSignature(c);
        m_ShapeColliders[c.m_Shape.ShapeId] = c;
    }

    /// <summary>Takes the collider out of the simulation; its contact and trigger pairs end silently.</summary>
    private void DetachCollider(Collider c)
    {
        PurgePairs(c);
        ColliderShape? shape = c.m_Shape;
        if (shape is not null)
        {
            m_ShapeColliders.Remove(shape.ShapeId);
            if (c.m_StaticBody is not null)
            {
                World.Remove(c.m_StaticBody);
            }
            else if (c.m_Owner is not null && c.m_Owner.m_Body is not null && shape.RigidBody is not null)
            {
                c.m_Owner.m_Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }
        }

        if (c.m_Owner is not null)
        {
            c.m_Owner.m_Colliders.Remove(c);
            c.m_Owner.m_MassDirty = true;
        }

        c.m_Shape = null;
        c.m_StaticBody = null;
        c.m_Owner = null;
        c.m_OnOwnerObject = false;
    }

    /// <summary>
    /// The collider's box relative to its owner: offset from the owner's object position in the owner's rotated
    /// frame, rotation and scaled size. Without an owner, the box's world centre and rotation.
    /// </summary>
    private static void Describe(Collider c, RigidBody? owner, out Vector3 offset, out Quaternion rot, out Vector3 size)
    {
        c.GetLocalBox(out Vector3 center, out Vector3 localSize);
        Transform t = c.Transform;
        Vector3 scale = t.LossyScale;
        size = Vector3.Max(Vector3.Abs(localSize * scale), new Vector3(1e-4f));
        if (owner is null)
        {
            offset = t.TransformPoint(center);
            rot = Quaternion.Normalize(t.Rotation);
        }
        else if (ReferenceEquals(owner.GameObject, c.GameObject))
        {
            offset = center * scale;
            rot = Quaternion.Identity;
        }
        else
        {
            Transform bt = owner.Transform;
            Quaternion inv = Quaternion.Inverse(Quaternion.Normalize(bt.Rotation));
            offset = Vector3.Transform(t.TransformPoint(center) - bt.Position, inv);
            rot = Quaternion.Normalize(inv * t.Rotation);
        }
    }

    private void SetWheelOwner(WheelCollider w, RigidBody? owner)
    {
        if (ReferenceEquals(w.m_Owner, owner))
        {
            return;
        }

        w.m_Owner?.m_Wheels.Remove(w);
        w.m_Owner = owner;
        owner?.m_Wheels.Add(w);
        w.m_Grounded = false;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape sa || proxyB is not ColliderShape sb)
        {
            return true;
        }

        Collider a = sa.Collider;
        Collider b = sb.Collider;
        if (a.m_BuiltTrigger || b.m_BuiltTrigger || a.m_Destroyed || b.m_Destroyed)
        {
            return false;
        }

        if ((m_LayerMasks[a.GameObject.Layer] & (1 << b.GameObject.Layer)) == 0)
        {
            return false;
        }

        RigidBody? oa = a.m_Owner;
        RigidBody? ob = b.m_Owner;
        return oa is null || ob is null || oa.m_NoCollideJoints == 0 || ob.m_NoCollideJoints == 0 || !JoinedWithoutCollision(oa, ob);
    }
}
