using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.UI;
using EngineInput = CraneHaul.Engine.Input.Input;

namespace CustomPackages;

/// <summary>
/// On-screen joystick: a container that jumps under the finger when the screen is pressed and a dot that
/// follows the finger within <see cref="m_Amplitude"/>; beyond it the container is dragged along. Each
/// frame it publishes a position (length at most 1) and a direction (unit, or zero inside the dead
/// zone), both snapped to the allowed angles. An angle e means the screen direction (sin e, -cos e):
/// 0 down, 90 right, 180 up, 270 left.
/// </summary>
public class VisualJoystick : Component
{
    public float m_Amplitude = 140f;
    public float m_DeadZone = 20f;
    public RectTransform? m_ContainerTr;
    public RectTransform? m_DotTr;
    public float[] m_Angles = { 0f, 90f, 180f, 270f, 360f };

    private RectTransform? m_Transform;
    private bool m_IsTouching;
    private Vector2 m_StartPosition;
    private Vector2 m_Position;
    private Vector2 m_Direction;

    public Vector2 GetJoystickPosition() => m_Position;

    public Vector2 GetJoystickDirection() => m_Direction;

    public bool IsTouching() => m_IsTouching;

    /// <summary>Where the container rests, in the joystick rectangle's coordinates.</summary>
    public Vector2 GetStartPosition() => m_StartPosition;

    protected override void OnCreated()
    {
        m_Transform = GetComponent<RectTransform>();
        m_IsTouching = false;
        if (m_ContainerTr != null)
        {
            m_StartPosition = m_ContainerTr.AnchoredPosition;
        }
    }

    protected override void OnFrame()
    {
        if (m_ContainerTr == null || m_DotTr == null)
        {
            return;
        }

        if (EngineInput.PointerPressed && !m_IsTouching && TryGetPointer(out Vector2 pressed))
        {
            m_IsTouching = true;
            m_ContainerTr.AnchoredPosition = pressed;
            m_Position = Vector2.Zero;
            m_Direction = Vector2.Zero;
        }

        if (m_IsTouching && TryGetPointer(out Vector2 p))
        {
            Drag(p);
        }

        if (EngineInput.PointerReleased)
        {
            m_IsTouching = false;
            m_ContainerTr.AnchoredPosition = m_StartPosition;
            m_DotTr.LocalPosition = Vector3.Zero;
            m_Position = Vector2.Zero;
            m_Direction = Vector2.Zero;
        }
    }

    private void Drag(Vector2 p)
    {
        Vector2 offset = p - m_ContainerTr!.AnchoredPosition;
        float r = offset.Length();
        float a = SignedAngleFromUp(r > 0f ? offset / r : Vector2.Zero) + 180f;
        float best = SnapAngle(m_Angles, a);
        Vector2 d = AngleToDirection(best);
        float follow = MathX.Clamp01(Time.DeltaTime * 10f);
        Vector3 dot = m_DotTr!.LocalPosition;
        if (r < m_Amplitude)
        {
            m_DotTr.LocalPosition = Vector3.Lerp(dot, new Vector3(d.X * r, d.Y * r, 0f), follow);
            m_Position = d * (r / m_Amplitude);
        }
        else
        {
            m_ContainerTr.AnchoredPosition += d * (r - m_Amplitude);
            m_DotTr.LocalPosition = Vector3.Lerp(dot, new Vector3(d.X * m_Amplitude, d.Y * m_Amplitude, 0f), follow);
            m_Position = d;
        }

        m_Direction = r >= m_DeadZone ? d : Vector2.Zero;
    }

    private bool TryGetPointer(out Vector2 local)
    {
        local = Vector2.Zero;
        return m_Transform != null && m_Transform.ScreenPointToLocalPoint(EngineInput.PointerPosition, out local);
    }

    /// <summary>
    /// Degrees from up (0, 1) to <paramref name="n"/>, counter-clockwise positive, in [-180, 180]; exactly
    /// opposite is +180 and a zero vector counts as 0.
    /// </summary>
    public static float SignedAngleFromUp(Vector2 n)
    {
        if (n == Vector2.Zero)
        {
            return 0f;
        }

        // In double, so that exact diagonals land on whole degrees and ties stay ties.
        float a = (float)(Math.Atan2(-(double)n.X, n.Y) * (180.0 / Math.PI));
        return a <= -180f ? 180f : a;
    }

    /// <summary>The table entry nearest to <paramref name="a"/> by plain difference (no wrap at 0/360); the first wins ties; 360 for an empty table.</summary>
    public static float SnapAngle(float[]? angles, float a)
    {
        float bestDiff = 360f;
        float best = 360f;
        if (angles == null)
        {
            return best;
        }

        for (int i = 0; i < angles.Length; i++)
        {
            float diff = MathF.Abs(angles[i] - a);
            if (diff < bestDiff)
            {
                bestDiff = diff;
                best = angles[i];
            }
        }

        return best;
    }

    /// <summary>(sin e, -cos e) for e in degrees, exact on the quarter turns so that straight pushes stay straight.</summary>
    public static Vector2 AngleToDirection(float degrees)
    {
        double r = degrees * (Math.PI / 180.0);
        float s = (float)Math.Sin(r);
        float c = (float)Math.Cos(r);
        if (MathF.Abs(s) < 1e-6f)
        {
            s = 0f;
        }

        if (MathF.Abs(c) < 1e-6f)
        {
            c = 0f;
        }

        return new Vector2(s, -c);
    }
}
