using System.Numerics;
using CraneHaul.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CraneHaul.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    /// <summary>The transforms' global change counter when the simulation last matched the scene.</summary>
    private long m_SyncedStamp = -1;

    /// <summary>Some kinematic body was given a travel velocity that must be taken back once it arrives.</summary>
    private bool m_KinematicsInMotion;

    /// <summary>A collider's box or trigger flag changed by property.</summary>
    internal bool m_CollidersDirty = true;

    private int m_SeenMaterialVersion = -1;

    /// <summary>A step has failed once and said so; later failures stay quiet.</summary>
    private bool m_StepFailed;

    /// <summary>Set by the benchmark: tell the simulator's own allocations apart from the layer's.</summary>
    internal bool CountSimulatorBytes;

    /// <summary>Bytes Jitter2 allocated inside its steps (the layer's contact callbacks not included).</summary>
    internal long SimulatorBytes;

    private long m_CallbackBytes;

    /// <summary>Counts the steps whose poses bodies took, so a blend worked out earlier knows it is stale.</summary>
    private int m_PoseSerial;

    /// <summary>Before a step's hooks: code moves made since the last step are teleports.</summary>
    internal void BeforeStep()
    {
        EnsureStructure();
        SyncPoses(false);
    }

    /// <summary>One physics step: scene poses in, simulate, poses out, then contact and trigger hooks.</summary>
    public void Simulate(float step)
    {
        if (!(step > 0f))
        {
            return;
        }

        FrameTimings timings = m_Runtime.Timings;
        long t = FrameTimings.Now();
        m_StepLength = step;
        EnsureStructure();
        SyncPoses(true);
        try
        {
            SyncJoints();
            ApplyPendingForces(step);
            UpdateWheels(step);
            t = timings.Mark(FrameStage.PhysicsSync, t);
            if (CountSimulatorBytes)
            {
                long before = GC.GetAllocatedBytesForCurrentThread() - m_CallbackBytes;
                World.Step(step, false);
                SimulatorBytes += GC.GetAllocatedBytesForCurrentThread() - m_CallbackBytes - before;
            }
            else
            {
                World.Step(step, false);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The write-back below puts every broken body back at rest; the game plays on.
            if (!m_StepFailed)
            {
                m_StepFailed = true;
                Log.Error("A physics step failed (" + e.GetType().Name + ": " + e.Message + "); broken bodies are put back where they were, at rest");
            }
        }

        t = timings.Mark(FrameStage.Solver, t);
        m_Queued.Clear();
        WriteBack();
        TakeStepPoses();
        m_SyncedStamp = Transform.LastStamp;
        FindTriggers();
        t = timings.Mark(FrameStage.PhysicsSync, t);
        Dispatch();
        timings.Mark(FrameStage.Contacts, t);
    }

    /// <summary>
    /// Brings bodies and colliders to the poses the scene gives them. Statics and dynamic bodies jump there;
    /// kinematic bodies moved during a step travel there by velocity.
    /// </summary>
    private void SyncPoses(bool stepping)
    {
        if (stepping && m_SeenMaterialVersion != PhysicsMaterial.s_Version)
        {
            m_SeenMaterialVersion = PhysicsMaterial.s_Version;
            foreach (var c in m_Colliders)
            {
                if (c.m_Shape is not null)
                {
                    RefreshMaterial(c);
                }
            }
        }

        if (Transform.LastStamp == m_SyncedStamp && !m_CollidersDirty)
        {
            // Nothing in the scene moved since the simulation last matched it.
            if (stepping && m_KinematicsInMotion)
            {
                StopKinematics();
            }

            return;
        }

        m_CollidersDirty = false;
        bool anyTravel = false;
        float dt = m_StepLength;
        foreach (var b in m_Bodies)
        {
            b.m_CodeMoved = false;
            JBody? jb = b.m_Body;
            if (jb is null)
            {
                continue;
            }

            Transform t = b.Transform;
            long stamp = t.WorldStamp;
            bool kinematic = b.IsKinematic;
            if (stamp == b.m_SeenStamp)
            {
                if (stepping && kinematic && !b.m_HasTarget)
                {
                    Halt(jb);
                }

                continue;
            }

            b.m_SeenStamp = stamp;
            b.m_CodeMoved = true;
            Vector3 p = t.Position;
            Quaternion r = Quaternion.Normalize(t.Rotation);
            if (!MathX.IsFinite(p) || !MathX.IsFinite(r))
            {
                // A broken pose from code is not taken in; the body stays where the simulation has it.
                Log.Warning("The pose given to " + b.Name + " is not a number; the body keeps its place");
                continue;
            }

            if (p == b.m_KnownPosition && r == b.m_KnownRotation)
            {
                // The same pose written again: a kinematic body stands still this step.
                if (stepping && kinematic && !b.m_HasTarget)
                {
                    Halt(jb);
                }

                continue;
            }

            b.m_KnownPosition = p;
            b.m_KnownRotation = r;
            Vector3 target = p + Vector3.Transform(b.m_BuiltCom, r);
            Vector3 current = jb.Position;
            Quaternion currentRot = jb.Orientation;
            if (kinematic && stepping)
            {
                b.m_HasTarget = true;
                b.m_TargetPosition = target;
                b.m_TargetRotation = r;
                jb.Velocity = (target - current) / dt;
                jb.AngularVelocity = AngularStep(currentRot, r) / dt;
                anyTravel = true;
                continue;
            }

            if (!MovePose(jb, target, r, current, currentRot))
            {
                // A jump, not a nudge: drawing does not blend across it.
                b.m_Teleported = true;
            }
        }

        if (stepping)
        {
            m_KinematicsInMotion = anyTravel;
        }

        foreach (var c in m_Colliders)
        {
            if (c.m_Shape is null)
            {
                continue;
            }

            if (c.m_OnOwnerObject)
            {
                // Its pose is its body's: only a code move of the body or a changed box needs a look.
                if (!c.m_Dirty && !c.m_Owner!.m_CodeMoved)
                {
                    continue;
                }
            }
            else
            {
                long stamp = c.Transform.WorldStamp;
                if (stamp == c.m_SeenStamp && !c.m_Dirty)
                {
                    continue;
                }

                c.m_SeenStamp = stamp;
            }

            SyncCollider(c);
        }

        // Taking a body out of the simulation asks for another rebuild; run it before walking the bodies,
        // since a rebuild reorders them.
        EnsureStructure();
        for (int i = 0; i < m_Bodies.Count; i++)
        {
            RigidBody b = m_Bodies[i];
            if (b.m_Body is not null && b.m_MassDirty)
            {
                RefreshMass(b);
            }
        }

        if (!stepping)
        {
            m_SyncedStamp = Transform.LastStamp;
        }
    }

    private void StopKinematics()
    {
        m_KinematicsInMotion = false;
        foreach (var b in m_Bodies)
        {
            if (b.m_Body is { } jb && b.IsKinematic)
            {
                Halt(jb);
            }
        }
    }

    /// <summary>Takes a kinematic body's travel velocity back once it has arrived.</summary>
    private static void Halt(JBody jb)
    {
        if (jb.Velocity != JVector.Zero || jb.AngularVelocity != JVector.Zero)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
    }

    /// <summary>Small corrections go straight in, keeping contacts and velocity (true); larger ones teleport (false).</summary>
    private static bool MovePose(JBody jb, Vector3 target, Quaternion r, Vector3 current, Quaternion currentRot)
    {
        if (IsNudge(target, r, current, currentRot))
        {
            ref RigidBodyData data = ref jb.Data;
            data.Position = target;
            data.Orientation = r;
            return true;
        }

        jb.Orientation = r;
        jb.Position = target;
        return false;
    }

    /// <summary>Whether one pose is within a small correction of another.</summary>
    internal static bool IsNudge(Vector3 a, Quaternion ra, Vector3 b, Quaternion rb) =>
        Vector3.Distance(a, b) < SoftMoveDistance && MathX.Angle(ra, rb) * MathX.Deg2Rad < SoftMoveAngle;

    /// <summary>The rotation vector (axis × angle) turning <paramref name="from"/> into <paramref name="to"/>.</summary>
    private static Vector3 AngularStep(Quaternion from, Quaternion to)
    {
        Quaternion d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0f)
        {
            d = -d;
        }

        var v = new Vector3(d.X, d.Y, d.Z);
        float s = v.Length();
        if (s < 1e-9f)
        {
            return Vector3.Zero;
        }

        float angle = 2f * MathF.Atan2(s, d.W);
        return v / s * angle;
    }

    private void SyncCollider(Collider c)
    {
        RigidBody? owner = FindOwner(c);
        if (!ReferenceEquals(owner, c.m_Owner) || (owner is not null && owner.m_Body is null))
        {
            AttachCollider(c, owner);
            return;
        }

        if (c.IsTrigger != c.m_BuiltTrigger)
        {
            // Turning into a trigger (or back) ends what the collider was doing silently.
            PurgePairs(c);
            RemoveArbitersOf(c);
            c.m_BuiltTrigger = c.IsTrigger;
            if (owner is not null)
            {
                owner.m_MassDirty = true;
            }
        }

        c.m_Dirty = false;
        Describe(c, owner, out Vector3 offset, out Quaternion rot, out Vector3 size);
        if (!MathX.IsFinite(offset) || !MathX.IsFinite(rot) || !MathX.IsFinite(size))
        {
            Log.Warning("The box of " + c.Name + " is not a number; the collider keeps its last shape");
            return;
        }

        ColliderShape shape = c.m_Shape!;
        if (size != c.m_BuiltSize)
        {
            c.m_BuiltSize = size;
            shape.Box.Size = size;
            if (owner is not null)
            {
                owner.m_MassDirty = true;
            }
        }

        if (owner is null)
        {
            if (offset != c.m_BuiltOffset || rot != c.m_BuiltRotation)
            {
                c.m_BuiltOffset = offset;
                c.m_BuiltRotation = rot;
                JBody sb = c.m_StaticBody!;
                sb.Orientation = rot;
                sb.Position = offset;
            }

            return;
        }

        if (Vector3.DistanceSquared(offset, c.m_BuiltOffset) > 1e-12f || MathX.Angle(rot, c.m_BuiltRotation) > 1e-4f)
        {
            c.m_BuiltOffset = offset;
            c.m_BuiltRotation = rot;
            shape.Transformation = JMatrix.CreateFromQuaternion(rot);
            owner.m_MassDirty = true;
        }
    }

    private void ApplyPendingForces(float dt)
    {
        foreach (var b in m_Bodies)
        {
            JBody? jb = b.m_Body;
            if (jb is null || (b.m_PendingForce == Vector3.Zero && b.m_PendingTorque == Vector3.Zero))
            {
                continue;
            }

            if (!b.IsKinematic)
            {
                // A sleeping body must be awake before the step picks its moving bodies, or the push is lost.
                if (!jb.IsActive)
                {
                    jb.SetActivationState(true);
                }

                // A force over the coming step acts within it, substep by substep, never a step late.
                Vector3 spin = b.m_PendingTorque != Vector3.Zero
                    ? AngularResponse(jb, b.m_PendingTorque * dt)
                    : Vector3.Zero;
                Queue(jb, b.m_PendingForce * dt, jb.Position, spin, true);
            }

            b.m_PendingForce = Vector3.Zero;
            b.m_PendingTorque = Vector3.Zero;
        }
    }

    private void Queue(JBody body, Vector3 impulse, Vector3 point, Vector3 spin, bool wake) =>
        m_Queued.Add(new QueuedImpulse { Body = body, Linear = impulse, Point = point, Spin = spin, Wake = wake });

    private void OnPreSubStep(Jitter2.TimeStep ts)
    {
        float share = 1f / ts.SubstepCount;
        foreach (var q in m_Queued)
        {
            if (!q.Body.IsValid || q.Body.MotionType != MotionType.Dynamic)
            {
                continue;
            }

            if (q.Linear != Vector3.Zero)
            {
                if (q.Wake)
                {
                    q.Body.ApplyImpulse(q.Linear * share, q.Point);
                }
                else
                {
                    // Straight into the velocities: the simulation's own impulse call restarts the sleep clock.
                    ref RigidBodyData d = ref q.Body.Data;
                    Vector3 impulse = q.Linear * share;
                    d.Velocity = (Vector3)d.Velocity + (Vector3)d.InverseMassVector * impulse;
                    d.AngularVelocity = (Vector3)d.AngularVelocity + AngularResponse(q.Body, Vector3.Cross(q.Point - (Vector3)d.Position, impulse));
                }
            }

            if (q.Spin != Vector3.Zero)
            {
                q.Body.AngularVelocity = (Vector3)q.Body.AngularVelocity + q.Spin * share;
            }
        }
    }

    /// <summary>Body poses back to the transforms, parents first; kinematic bodies settle exactly on their targets.</summary>
    private void WriteBack()
    {
        foreach (var b in m_Bodies)
        {
            JBody? jb = b.m_Body;
            if (jb is null)
            {
                continue;
            }

            ref RigidBodyData data = ref jb.Data;
            if (!IsSound(ref data))
            {
                Recover(b, ref data);
            }

            if (b.IsKinematic)
            {
                if (b.m_HasTarget)
                {
                    b.m_HasTarget = false;
                    data.Position = b.m_TargetPosition;
                    data.Orientation = b.m_TargetRotation;
                }

                continue;
            }

            if (!data.IsActive)
            {
                // A resting body keeps no leftover speed to wake up with.
                data.Velocity = JVector.Zero;
                data.AngularVelocity = JVector.Zero;
                continue;
            }

            Quaternion r = Quaternion.Normalize(data.Orientation);
            Vector3 p = (Vector3)data.Position - Vector3.Transform(b.m_BuiltCom, r);
            if (p == b.m_KnownPosition && r == b.m_KnownRotation)
            {
                continue;
            }

            Transform t = b.Transform;
            t.SetPositionAndRotation(p, r);
            b.m_KnownPosition = t.Position;
            b.m_KnownRotation = Quaternion.Normalize(t.Rotation);
            b.m_SeenStamp = t.WorldStamp;
            foreach (var c in b.m_Colliders)
            {
                // The write moved the body's child colliders with it; that is no move of theirs.
                if (!c.m_OnOwnerObject && !c.m_Dirty)
                {
                    c.m_SeenStamp = c.Transform.WorldStamp;
                }
            }
        }
    }

    /// <summary>Every body keeps the pose this step left and the one before, for drawing between them.</summary>
    private void TakeStepPoses()
    {
        m_PoseSerial++;
        foreach (var b in m_Bodies)
        {
            if (b.m_Body is not null)
            {
                b.TakeStepPose(m_PoseSerial);
            }
        }
    }

    private static bool IsSound(ref RigidBodyData d) =>
        MathX.IsFinite((Vector3)d.Position) && MathX.IsFinite((Quaternion)d.Orientation) &&
        MathX.IsFinite((Vector3)d.Velocity) && MathX.IsFinite((Vector3)d.AngularVelocity);

    /// <summary>A body the solver broke goes back to its last known pose, at rest.</summary>
    private static void Recover(RigidBody b, ref RigidBodyData data)
    {
        if (!b.m_WarnedLost)
        {
            b.m_WarnedLost = true;
            Log.Warning("The simulation lost track of " + b.Name + "; it is put back where it was, at rest");
        }

        foreach (var w in b.m_Wheels)
        {
            w.m_Spin = 0f;
        }

        b.m_Teleported = true;

        data.Position = b.m_KnownPosition + Vector3.Transform(b.m_BuiltCom, b.m_KnownRotation);
        data.Orientation = b.m_KnownRotation;
        data.Velocity = JVector.Zero;
        data.AngularVelocity = JVector.Zero;
        data.DeltaVelocity = JVector.Zero;
        data.DeltaAngularVelocity = JVector.Zero;
    }
}
