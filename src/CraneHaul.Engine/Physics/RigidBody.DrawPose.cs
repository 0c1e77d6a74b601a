using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Physics;

/// <summary>
/// The body's world pose after each of its last two physics steps. A frame usually ends part of the way
/// into the next step, so drawing shows the body that far between the two; the transform, and everything
/// the game reads, keeps the last step's pose.
/// </summary>
public partial class RigidBody
{
    /// <summary>The step poses below hold a pose the simulation produced (false after a spawn or a rebuild).</summary>
    [DoNotCopy]
    internal bool m_HasStepPose;

    /// <summary>Code placed the body since the last step: the next step pose starts afresh, with no blend.</summary>
    [DoNotCopy]
    internal bool m_Teleported;

    /// <summary>The transform's world stamp when the step pose was taken; any later change is a move by code.</summary>
    [DoNotCopy]
    internal long m_StepStamp = -1;

    /// <summary>Which step took the step pose, so a cached blend knows it is stale.</summary>
    [DoNotCopy]
    internal int m_StepSerial;

    [DoNotCopy]
    internal Vector3 m_StepPosition;

    [DoNotCopy]
    internal Quaternion m_StepRotation = Quaternion.Identity;

    [DoNotCopy]
    internal Vector3 m_PrevStepPosition;

    [DoNotCopy]
    internal Quaternion m_PrevStepRotation = Quaternion.Identity;

    /// <summary>The last blend worked out, and what it was worked out for.</summary>
    [DoNotCopy]
    private int m_ShiftSerial = -1;

    [DoNotCopy]
    private float m_ShiftFraction = float.NaN;

    [DoNotCopy]
    private long m_ShiftStamp = -1;

    [DoNotCopy]
    private bool m_ShiftOn;

    /// <summary>The blend as a rigid move of world space, from the step pose to the drawn one.</summary>
    [DoNotCopy]
    internal Vector3 m_ShiftFrom;

    [DoNotCopy]
    internal Quaternion m_ShiftTurn = Quaternion.Identity;

    [DoNotCopy]
    internal Vector3 m_ShiftTo;

    [DoNotCopy]
    internal Matrix4x4 m_ShiftMatrix = Matrix4x4.Identity;

    /// <summary>Takes the pose the step left, after the write-back; the one before it becomes the previous pose.</summary>
    internal void TakeStepPose(int serial)
    {
        Transform t = Transform;
        long stamp = t.WorldStamp;
        bool fresh = m_Teleported || !m_HasStepPose;
        m_Teleported = false;
        m_StepSerial = serial;
        if (!fresh && stamp == m_StepStamp)
        {
            // Unmoved through the step (asleep, or standing): nothing to blend.
            m_PrevStepPosition = m_StepPosition;
            m_PrevStepRotation = m_StepRotation;
            return;
        }

        Vector3 p = t.Position;
        Quaternion r = Quaternion.Normalize(t.Rotation);
        if (fresh)
        {
            m_PrevStepPosition = p;
            m_PrevStepRotation = r;
        }
        else
        {
            m_PrevStepPosition = m_StepPosition;
            m_PrevStepRotation = m_StepRotation;
        }

        m_StepPosition = p;
        m_StepRotation = r;
        m_StepStamp = stamp;
        m_HasStepPose = true;
    }

    /// <summary>Forgets the step poses: the body is drawn where its transform is until a step runs.</summary>
    internal void ForgetStepPoses()
    {
        m_HasStepPose = false;
        m_Teleported = false;
        m_ShiftSerial = -1;
    }

    /// <summary>
    /// Works out (once per frame and step) how drawing moves this body off its pose; false when it is drawn
    /// where it is: at rest, placed elsewhere by code since the step, or read during a step.
    /// </summary>
    internal bool UpdateDrawShift()
    {
        Runtime? runtime = Runtime.Current;
        if (!m_HasStepPose || runtime is null || runtime.InPhysicsStep || m_Body is null)
        {
            return false;
        }

        long stamp = Transform.WorldStamp;
        float fraction = runtime.StepFraction;
        if (m_ShiftSerial == m_StepSerial && m_ShiftStamp == stamp && m_ShiftFraction == fraction)
        {
            return m_ShiftOn;
        }

        m_ShiftSerial = m_StepSerial;
        m_ShiftStamp = stamp;
        m_ShiftFraction = fraction;
        m_ShiftOn = false;
        if (fraction >= 1f || (m_PrevStepPosition == m_StepPosition && m_PrevStepRotation == m_StepRotation))
        {
            return false;
        }

        // Where the transform is now: the step pose, or one code has nudged since (a lock on an axis, say).
        Vector3 now = m_StepPosition;
        Quaternion nowTurn = m_StepRotation;
        if (stamp != m_StepStamp)
        {
            Transform t = Transform;
            now = t.Position;
            nowTurn = Quaternion.Normalize(t.Rotation);
            if (!PhysicsWorld.IsNudge(now, nowTurn, m_StepPosition, m_StepRotation))
            {
                // Placed somewhere else: drawn there at once.
                return false;
            }
        }

        // Drawn as far behind its pose now as the blend is behind the step pose.
        Vector3 p = Vector3.Lerp(m_PrevStepPosition, m_StepPosition, fraction);
        Quaternion r = Quaternion.Normalize(Quaternion.Slerp(m_PrevStepRotation, m_StepRotation, fraction));
        m_ShiftFrom = now;
        m_ShiftTurn = Quaternion.Normalize(r * Quaternion.Conjugate(m_StepRotation));
        m_ShiftTo = now + (p - m_StepPosition);
        m_ShiftMatrix = Matrix4x4.CreateTranslation(-m_ShiftFrom) * Matrix4x4.CreateFromQuaternion(m_ShiftTurn) * Matrix4x4.CreateTranslation(m_ShiftTo);
        m_ShiftOn = true;
        return true;
    }

    /// <summary>A world point on or under this body, moved as drawing moves the body; call after <see cref="UpdateDrawShift"/> said true.</summary>
    internal Vector3 ShiftPoint(Vector3 world) => Vector3.Transform(world - m_ShiftFrom, m_ShiftTurn) + m_ShiftTo;

    /// <summary>The body's object position as drawn this frame (see <see cref="Transform.DrawPosition"/>).</summary>
    public Vector3 DrawPosition => Transform.DrawPosition;

    /// <summary>The body's object rotation as drawn this frame.</summary>
    public Quaternion DrawRotation => Transform.DrawRotation;
}
