using System.Numerics;
using CraneHaul.Engine.Core;
using CustomPackages;

/// <summary>
/// Turns the on-screen joystick into the crane's two per-frame increments: vertical (raise, lower) and
/// horizontal (along the track). A sideways push held at three quarters of the reach or more speeds the
/// horizontal motion up, to three times at most. Also tilts the optional 3D joystick of the control desk.
/// </summary>
public class TouchManager : SingletonMB<TouchManager>
{
    public VisualJoystick? m_Joystick;
    public GameObject? m_JoystickMesh;
    public Vector2 m_ClampRangeMesh = new(20f, 20f);
    public Vector2 m_Sensitivity = new(0.75f, 0.1f);

    private float m_MoveVertical;
    private float m_MoveHorizontal;
    private float m_LastMoveVertical;
    private float m_LastMoveHorizontal;
    private float m_MultiplierX = 1f;
    private float m_VerticalValue;
    private float m_HorizontalValue;

    public float GetVerticalInput() => m_VerticalValue;

    public float GetHorizontalInput() => m_HorizontalValue;

    public Vector2 GetInputDirection() => m_Joystick != null ? m_Joystick.GetJoystickPosition() : Vector2.Zero;

    /// <summary>The acceleration of sideways motion, 1 to 3.</summary>
    public float GetHorizontalMultiplier() => m_MultiplierX;

    protected override void OnFrame()
    {
        if (m_JoystickMesh != null)
        {
            MoveJoystickMesh();
        }

        Vector2 p = GetInputDirection();
        if (p.X * p.X + p.Y * p.Y >= 1e-10f)
        {
            m_MoveVertical += m_Sensitivity.Y * p.Y;
            m_MoveHorizontal += m_Sensitivity.X * p.X * m_MultiplierX;
        }

        if (m_MoveVertical != m_LastMoveVertical)
        {
            m_VerticalValue = m_MoveVertical - m_LastMoveVertical;
            m_LastMoveVertical = m_MoveVertical;
        }
        else
        {
            m_VerticalValue = 0f;
        }

        if (m_MoveHorizontal != m_LastMoveHorizontal)
        {
            m_HorizontalValue = m_MoveHorizontal - m_LastMoveHorizontal;
            m_LastMoveHorizontal = m_MoveHorizontal;
        }
        else
        {
            m_HorizontalValue = 0f;
        }

        if (p.X >= 0.75f || p.X <= -0.75f)
        {
            m_MultiplierX += Time.DeltaTime * 0.5f;
        }
        else
        {
            m_MultiplierX = 1f;
        }

        m_MultiplierX = Math.Clamp(m_MultiplierX, 1f, 3f);
    }

    /// <summary>Tilts the desk's joystick with last frame's outputs, or eases it back to rest when idle.</summary>
    private void MoveJoystickMesh()
    {
        Transform mesh = m_JoystickMesh!.Transform;
        float dt = Time.DeltaTime;
        if (m_VerticalValue == 0f && m_HorizontalValue == 0f)
        {
            mesh.LocalRotation = Quaternion.Lerp(mesh.LocalRotation, Quaternion.Identity, MathF.Min(dt * 5f, 1f));
            return;
        }

        Vector3 euler = mesh.LocalEulerAngles;
        float ax = ClampTilt(euler.X - 100f * m_HorizontalValue * dt, m_ClampRangeMesh.X);
        float ay = ClampTilt(euler.Y + 500f * m_VerticalValue * dt, m_ClampRangeMesh.Y);
        mesh.LocalRotation = MathX.Euler(ax, ay, 0f);
    }

    /// <summary>An angle kept within <paramref name="range"/> of rest either way, read across the 0/360 wrap.</summary>
    private static float ClampTilt(float degrees, float range)
    {
        float a = MathX.Wrap180(degrees);
        return MathF.Abs(a) > range ? (a >= 0f ? range : -range) : degrees;
    }
}
