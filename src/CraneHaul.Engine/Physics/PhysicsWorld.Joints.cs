/*
 * Keeps the simulation's hinge constraints matched to the hinge joint components. Simulate calls
 * SyncJoints after the poses are synced and before the world steps; it compares each component
 * with what its joint was last built from, then goes through RemoveJoint, BuildJoint or a plain
 * update of the force limit. BuildJoint records both bodies and the no-collide choice on the
 * component, and RemoveJoint undoes the work from those records, not from the current properties.
 * The no-collide pairs and the per-body counters must change together.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CraneHaul.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    /// <summary>The pivot's force limit per unit of held mass: about 100 g, enough to start a load at crane speed in one step.</summary>
    private const float PivotStrength = 1000f;

    private const float AngleSoftness = 1e-6f;
    private const float AngleBias = 0.2f;

    /// <summary>Body pairs joined by a joint that keeps them from colliding.</summary>
    private readonly List<(RigidBody A, RigidBody B)> m_NoCollide = new();

    /// <summary>
    /// Looks the pair up in either order, since an entry is stored as (joint's body, connected
    /// body) while a caller may hold the two the other way round.
    /// </summary>
    private bool JoinedWithoutCollision(RigidBody a, RigidBody b)
    {
        foreach (var (x, y) in m_NoCollide)
        {
            if ((ReferenceEquals(x, a) && ReferenceEquals(y, b)) || (ReferenceEquals(x, b) && ReferenceEquals(y, a)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Makes, remakes or removes each joint to match its component; removed components lose theirs at once.</summary>
    private void SyncJoints()
    {
        foreach (var j in m_Joints)
        {
            RigidBody? body = j.Participates ? FindBody(j.GameObject) : null;
            // A body found on another object does not count: the joint is then treated as having
            // none, which leads to the warning below.
            if (body is not null && !ReferenceEquals(body.GameObject, j.GameObject))
            {
                body = null;
            }

            RigidBody? other = j.ConnectedBody;
            // No connected body is a valid case, a hinge to the world; only one that is destroyed
            // or not in the simulation rules the joint out.
            bool otherGone = other is not null && (other.m_Destroyed || other.m_Body is null);
            bool want = body is not null && body.m_Body is not null && !otherGone && !ReferenceEquals(body, other);
            // Removal clears m_Joint, so a joint that is still wanted falls through to BuildJoint
            // in this same pass.
            if (j.m_Joint is not null && (!want || j.m_Dirty || !ReferenceEquals(j.m_BuiltBody, body) || !ReferenceEquals(j.m_BuiltConnected, other)))
            {
                RemoveJoint(j);
            }

            if (!want)
            {
                if (j.Participates && body is null && !j.m_WarnedNoBody)
                {
                    j.m_WarnedNoBody = true;
                    Log.Warning("The hinge joint on " + j.Name + " needs a rigid body on the same object");
                }

                continue;
            }

            if (j.m_Joint is null)
            {
                BuildJoint(j, body!, other);
            }
            else
            {
                float held = HeldMass(body!, other);
                if (held != j.m_HeldMass)
                {
                    // A load made heavier (or lighter) after the grab is held with the force its new mass needs.
                    j.m_HeldMass = held;
                    j.m_Joint.MaximumForce = PivotCap(held);
                }
            }
        }

        // A second pass, because the list cannot shrink while foreach walks it; going backwards,
        // RemoveAt shifts only entries already checked.
        for (int i = m_Joints.Count - 1; i >= 0; i--)
        {
            if (m_Joints[i].m_Destroyed)
            {
                m_Joints[i].m_Registered = false;
                m_Joints.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Kinematic bodies and a missing partner count as zero: a load of 200 on a kinematic hook
    /// gives 200, two dynamic bodies of 200 and 50 give 250.
    /// </summary>
    private static float HeldMass(RigidBody body, RigidBody? other) =>
        (body.IsKinematic ? 0f : body.Mass) + (other is not null && !other.IsKinematic ? other.Mass : 0f);

    /// <summary>
    /// The floor of 1 keeps a pivot between massless or kinematic bodies from getting no force at
    /// all: 0 gives 1000, 250 gives 250000.
    /// </summary>
    private static float PivotCap(float heldMass) => MathF.Max(heldMass, 1f) * PivotStrength;

    /// <summary>
    /// A hinge is an angle constraint plus a pivot held with a bounded force: a kinematic body pressing the load
    /// into the ground then loses to the contact instead of driving the load through it. Shared with the
    /// benchmark's bare world.
    /// </summary>
    internal static void CreateHinge(World world, JBody b1, JBody b2, Vector3 axis, AngularLimit limit, Vector3 anchor1, Vector3 anchor2, float heldMass, out HingeAngle angle, out LinearServo pivot)
    {
        angle = world.CreateConstraint<HingeAngle>(b1, b2);
        angle.Initialize(axis, limit);
        // The simulation's default give lets a held load swing ever further the heavier it is: hold it stiff.
        angle.Softness = AngleSoftness;
        angle.LimitSoftness = AngleSoftness;
        angle.LimitBias = AngleBias;
        angle.Bias = AngleBias;
        pivot = world.CreateConstraint<LinearServo>(b1, b2);
        pivot.Initialize(anchor1, anchor2);
        pivot.MaximumForce = PivotCap(heldMass);
        pivot.Softness = 1e-6f;
    }

    private void BuildJoint(HingeJoint j, RigidBody body, RigidBody? other)
    {
        Transform t = j.Transform;
        Vector3 anchor = t.TransformPoint(j.Anchor);
        Vector3 axis = t.TransformDirection(j.Axis);
        // Checked before anything is created: normalizing a zero axis would give NaN and carry it
        // into the constraint.
        if (axis.LengthSquared() < 1e-12f || !MathX.IsFinite(axis) || !MathX.IsFinite(anchor))
        {
            Log.Warning("The hinge joint on " + j.Name + " has no usable axis; it is not made");
            j.m_Dirty = false;
            return;
        }

        JBody b1 = body.m_Body!;
        // Without a connected body the hinge is tied to the world's null body, so it holds to a
        // fixed place.
        JBody b2 = other?.m_Body ?? World.NullBody;
        AngularLimit limit = AngularLimit.Full;
        if (j.UseLimits)
        {
            float min = Math.Clamp(j.Limits.Min, -180f, 180f);
            float max = Math.Clamp(j.Limits.Max, -180f, 180f);
            // The upper limit is never below the lower: Min 30 with Max 10 becomes 30 to 30.
            limit = new AngularLimit(JAngle.FromDegree(min), JAngle.FromDegree(MathF.Max(min, max)));
        }

        Vector3 anchor2 = anchor;
        if (!j.AutoConfigureConnectedAnchor)
        {
            // The connected anchor is local to the connected body if there is one, and a world
            // position otherwise.
            anchor2 = other is not null ? other.Transform.TransformPoint(j.ConnectedAnchor) : j.ConnectedAnchor;
        }

        j.m_HeldMass = HeldMass(body, other);
        CreateHinge(World, b1, b2, Vector3.Normalize(axis), limit, anchor, anchor2, j.m_HeldMass, out HingeAngle angle, out LinearServo pivot);
        j.m_Angle = angle;
        j.m_Joint = pivot;
        j.m_BuiltBody = body;
        j.m_BuiltConnected = other;
        j.m_Dirty = false;
        // Remembered because EnableCollision may change before removal, which must undo exactly
        // what was done here.
        j.m_BuiltNoCollide = other is not null && !j.EnableCollision;
        if (j.m_BuiltNoCollide)
        {
            // Each joint adds its own entry, so two joints on one pair give two entries and two
            // counts on each body.
            m_NoCollide.Add((body, other!));
            body.m_NoCollideJoints++;
            other!.m_NoCollideJoints++;
            // Contacts the pair already has are dropped too, or they would go on pushing the
            // jointed bodies apart.
            RemoveArbitersBetween(b1, b2);
        }

        b1.SetActivationState(true);
    }

    private void RemoveJoint(HingeJoint j)
    {
        LinearServo? pivot = j.m_Joint;
        if (pivot is null)
        {
            return;
        }

        HingeAngle? angle = j.m_Angle;
        j.m_Joint = null;
        j.m_Angle = null;
        JBody? b1 = j.m_BuiltBody?.m_Body;
        // If the body has left the simulation there is nothing to take out of the world, but the
        // pair bookkeeping below must still run.
        if (b1 is not null && b1.IsValid)
        {
            if (pivot.IsValid)
            {
                World.Remove(pivot);
            }

            if (angle is not null && angle.IsValid)
            {
                World.Remove(angle);
            }

            // A sleeping body would otherwise stay hanging where the joint had held it.
            b1.SetActivationState(true);
        }

        if (j.m_BuiltNoCollide && j.m_BuiltBody is not null && j.m_BuiltConnected is not null)
        {
            for (int i = 0; i < m_NoCollide.Count; i++)
            {
                // Only one entry goes, in the order BuildJoint stored it; a second joint on the
                // same pair keeps its own, so the pair still does not collide.
                if (ReferenceEquals(m_NoCollide[i].A, j.m_BuiltBody) && ReferenceEquals(m_NoCollide[i].B, j.m_BuiltConnected))
                {
                    m_NoCollide.RemoveAt(i);
                    break;
                }
            }

            j.m_BuiltBody.m_NoCollideJoints = Math.Max(0, j.m_BuiltBody.m_NoCollideJoints - 1);
            j.m_BuiltConnected.m_NoCollideJoints = Math.Max(0, j.m_BuiltConnected.m_NoCollideJoints - 1);
        }

        // Cleared last, since the steps above need these references to find the bodies and the
        // pair.
        j.m_BuiltBody = null;
        j.m_BuiltConnected = null;
        j.m_BuiltNoCollide = false;
    }
}
