using System.Collections;
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.View;

/// <summary>
/// The scene's camera. Phase 0 trails the crane and looks at its jib's tip; phase 1 swings over to the
/// truck in two straight legs and hands the level over to the drive; phase 2 glides to the end framing.
/// Phase offsets are in world units along the world axes; "right" offsets move toward the world's left.
/// Targets are read where they are drawn this frame, so the camera moves with the picture of a body
/// that is drawn between its physics steps.
/// </summary>
public sealed class MainCamera : SingletonMB<MainCamera>
{
    public const string c_UnsupportedPhaseError = "Camera was resetted to its default state after an unsupported phase state was set.";
    public const string c_NoCraneError = "Camera has no crane to follow.";
    public const string c_NoTruckError = "Camera has no truck to follow.";
    public const string c_NoTargetError = "Camera has no target to frame.";

    /// <summary>Part of the leg time the follow rate takes to come back after the hand-over.</summary>
    private const float c_RampShare = 0.33f;

    /// <summary>The phase-0 camera looks at the jib's tip from this far below itself.</summary>
    private const float c_LookDrop = 3f;

    public Camera? m_Camera;
    public float m_Speed;
    public RigAttach? m_TargetGrue;
    public float m_OffsetForward;
    public float m_OffsetY;
    public Vector2 m_MinMaxY;

    public float m_TransitionDuration;
    public float m_OffsetMoveUp_T;
    public float m_OffsetMoveRight_T;
    public float m_OffsetMoveFront_T;

    public TruckBehavior? m_TargetTruck;

    public float m_TransitionTime_1;
    public float m_OffsetZoom_1;
    public float m_OffsetLookForward_1;
    public float m_OffsetLookUp_1;
    public float m_OffsetMoveUp_1;
    public float m_OffsetMoveRight_1;
    public float m_OffsetMoveFront_1;

    public float m_TransitionTime_2;
    public float m_OffsetZoom_2;
    public float m_OffsetLookForward_2;
    public float m_OffsetLookUp_2;
    public float m_OffsetMoveUp_2;
    public float m_OffsetMoveRight_2;
    public float m_OffsetMoveFront_2;

    private Transform? m_Target;
    private Transform? m_TargetRot;
    private bool m_IsPlaying;
    private int m_CurrentPhase;

    // The routine that moves the camera or scales its speed, and the speed it found before it began:
    // a phase change stops the routine and puts the speed back, so no half-done ramp sticks.
    private Routine? m_Routine;
    private float m_ConfiguredSpeed;

    /// <summary>Raised once when the swing to the truck has arrived: the moment the drive may start.</summary>
    public event Action? onTransitionOver;

    public int CurrentPhase => m_CurrentPhase;

    public bool IsPlaying => m_IsPlaying;

    public Transform? Target => m_Target;

    public Transform? TargetRot => m_TargetRot;

    protected override void OnCreated()
    {
        m_ConfiguredSpeed = m_Speed;
        SetPhase(0);
        m_IsPlaying = true;
    }

    public void SetPhase(int phase)
    {
        // A phase that cannot be framed is refused before anything running is disturbed.
        if (phase == 1 && m_TargetTruck == null)
        {
            Log.Error(c_NoTruckError);
            return;
        }

        if (phase == 2 && m_Target == null)
        {
            Log.Error(c_NoTargetError);
            return;
        }

        StopTransition();
        switch (phase)
        {
            case 0:
                m_CurrentPhase = 0;
                m_Target = m_TargetGrue != null ? m_TargetGrue.Transform : null;
                m_TargetRot = m_TargetGrue != null ? m_TargetGrue.m_FrontEnd : null;
                if (m_Target == null)
                {
                    Log.Error(c_NoCraneError);
                }

                break;
            case 1:
                m_CurrentPhase = 1;
                m_Target = m_TargetTruck!.Transform;
                m_TargetRot = m_Target;
                Vector3 passThrough = Zoomed(m_Target.DrawPosition, m_OffsetMoveUp_T, m_OffsetMoveFront_T, m_OffsetMoveRight_T, m_OffsetZoom_1);
                StartTransition(TransitionRoutine(m_TransitionDuration, passThrough, FramingPoint(1), LookPoint(1)));
                break;
            case 2:
                m_CurrentPhase = 2;
                StartTransition(TransitionRoutine(m_TransitionTime_2));
                break;
            default:
                SetPhase(0);
                Log.Error(c_UnsupportedPhaseError);
                break;
        }
    }

    protected override void OnFrame()
    {
        if (!m_IsPlaying || m_Target == null)
        {
            return;
        }

        float fraction = MathX.Clamp01(Time.DeltaTime * m_Speed);
        if (m_CurrentPhase == 0)
        {
            Vector3 f = Transform.Forward;
            Vector3 t = m_Target.DrawPosition;
            Vector3 goal = new(t.X + f.X * m_OffsetForward, m_OffsetY + t.Y + f.Y * m_OffsetForward, t.Z + f.Z * m_OffsetForward);
            // Raised first, then lowered: an inverted range from the scene pins the camera at its top.
            if (goal.Y < m_MinMaxY.X)
            {
                goal.Y = m_MinMaxY.X;
            }

            if (goal.Y > m_MinMaxY.Y)
            {
                goal.Y = m_MinMaxY.Y;
            }

            Transform.LocalPosition = Toward(Transform.LocalPosition, goal, fraction);
            if (m_TargetRot != null)
            {
                Vector3 look = m_TargetRot.DrawPosition;
                Transform.LookAt(new Vector3(look.X, Transform.Position.Y - c_LookDrop, look.Z));
            }
        }
        else if (m_CurrentPhase == 1 || m_CurrentPhase == 2)
        {
            Transform.LocalPosition = Toward(Transform.LocalPosition, FramingPoint(m_CurrentPhase), fraction);
            Transform.LookAt(LookPoint(m_CurrentPhase));
        }
    }

    /// <summary>The phase-2 speed ramp: the follow rate rises from 0 to its full value over <paramref name="time"/> seconds.</summary>
    public IEnumerator TransitionRoutine(float time)
    {
        float speed = m_Speed;
        float t = 0f;
        // A ramp of no length leaves the rate alone.
        while (t < 1f && time > 0f)
        {
            m_Speed = t * speed;
            t = Advance(t, time);
            yield return null;
        }

        m_Speed = speed;
    }

    /// <summary>
    /// The swing to the truck: a straight leg to <paramref name="passThrough"/>, a straight leg to
    /// <paramref name="goTo"/>, half of <paramref name="time"/> each, looking at <paramref name="lookAt"/>
    /// throughout; then the hand-over and a short ramp of the follow rate.
    /// </summary>
    public IEnumerator TransitionRoutine(float time, Vector3 passThrough, Vector3 goTo, Vector3 lookAt)
    {
        m_IsPlaying = false;
        Vector3 start = Transform.LocalPosition;
        float speed = m_Speed;
        float leg = time * 0.5f;

        float t = 0f;
        do
        {
            t = Advance(t, leg);
            Transform.LocalPosition = Toward(start, passThrough, t);
            Transform.LookAt(lookAt);
            yield return null;
        }
        while (t < 1f);

        t = 0f;
        do
        {
            t = Advance(t, leg);
            Transform.LocalPosition = Toward(passThrough, goTo, t);
            Transform.LookAt(lookAt);
            yield return null;
        }
        while (t < 1f);

        HandOver();
        m_IsPlaying = true;

        t = 0f;
        do
        {
            t = Advance(t, time * c_RampShare);
            m_Speed = speed * t;
            yield return null;
        }
        while (t < 1f);

        m_Speed = speed;
    }

    /// <summary>The phase-n framing point: the set's offsets from the target, pushed out along the ray by its zoom.</summary>
    public Vector3 FramingPoint(int set)
    {
        Vector3 target = m_Target == null ? Vector3.Zero : m_Target.DrawPosition;
        return set == 1
            ? Zoomed(target, m_OffsetMoveUp_1, m_OffsetMoveFront_1, m_OffsetMoveRight_1, m_OffsetZoom_1)
            : Zoomed(target, m_OffsetMoveUp_2, m_OffsetMoveFront_2, m_OffsetMoveRight_2, m_OffsetZoom_2);
    }

    /// <summary>The phase-n look point: ahead of the target along its own forward and up along the world's.</summary>
    public Vector3 LookPoint(int set)
    {
        if (m_Target == null)
        {
            return Vector3.Zero;
        }

        // A crane without its front-end marker is looked at by its pivot.
        Vector3 anchor = m_TargetRot != null ? m_TargetRot.DrawPosition : m_Target.DrawPosition;
        float forward = set == 1 ? m_OffsetLookForward_1 : m_OffsetLookForward_2;
        float up = set == 1 ? m_OffsetLookUp_1 : m_OffsetLookUp_2;
        return anchor + m_Target.DrawForward * forward + MathX.Up * up;
    }

    private static Vector3 Zoomed(Vector3 target, float up, float front, float right, float zoom)
    {
        Vector3 p = target + MathX.Up * up + MathX.Forward * front + MathX.Left * right;
        Vector3 ray = p - target;
        float length = ray.Length();
        // No offset leaves no ray to zoom along.
        return length > 1e-6f ? p + ray / length * zoom : p;
    }

    /// <summary>Moves by a fraction of the way; a fraction of 1 lands exactly on the goal.</summary>
    private static Vector3 Toward(Vector3 from, Vector3 to, float fraction)
    {
        if (fraction >= 1f)
        {
            return to;
        }

        return fraction <= 0f ? from : from + (to - from) * fraction;
    }

    /// <summary>One frame's progress through a timed move; a duration of 0 or less ends it at once.</summary>
    private static float Advance(float t, float duration) =>
        duration > 0f ? t + Time.DeltaTime / duration : 1f;

    private void HandOver()
    {
        onTransitionOver?.Invoke();
    }

    private void StartTransition(IEnumerator routine)
    {
        m_ConfiguredSpeed = m_Speed;
        m_Routine = StartRoutine(routine);
    }

    private void StopTransition()
    {
        if (m_Routine == null || m_Routine.IsDone)
        {
            return;
        }

        m_Routine.Stop();
        m_Routine = null;
        m_Speed = m_ConfiguredSpeed;
        m_IsPlaying = true;
    }
}
