using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Paths;

/// <summary>
/// The crane's base: every physics step it applies the latest frame's joystick increments, the vertical
/// one to its height (clamped) and the horizontal one to its progress along the track, then stands
/// beside the track point at its front-end distance, facing the track.
/// </summary>
public class RigComponent_Movable : RigAttach
{
    public BezierPath? m_Path;
    public Vector2 m_ClampHeight = new(10.2f, 21f);
    public TouchManager? m_TouchManager;
    public Vector3 m_Position;
    public float m_InitialHeight;
    public float m_HeightDifference;
    public float m_PathProgress = 0.85f;

    protected override void OnFirstFrame()
    {
        m_InitialHeight = Transform.Position.Y;
        m_TouchManager = TouchManager.Instance;
    }

    protected override void OnPhysicsStep()
    {
        float v = m_TouchManager!.GetVerticalInput();
        m_HeightDifference += v;
        // Compared by hand: an inverted range from the scene pins the base rather than failing every step.
        float h = m_InitialHeight + m_HeightDifference;
        if (h < m_ClampHeight.X)
        {
            h = m_ClampHeight.X;
        }
        else if (h > m_ClampHeight.Y)
        {
            h = m_ClampHeight.Y;
        }

        m_HeightDifference = h - m_InitialHeight;
        float height = m_InitialHeight + m_HeightDifference;

        m_PathProgress = Math.Clamp(m_PathProgress + m_TouchManager.GetHorizontalInput() / -150f, 0f, 0.99f);

        Vector3 p = m_Path!.GetPointAt(m_PathProgress);
        p.Y = height;
        m_Position = p;

        Vector3 d = m_Path.GetDirectionAt(m_PathProgress);
        var side = new Vector3(d.Z, 0f, -d.X);
        Transform.Position = p - side * m_DistanceFrontEnd.Length();
        Transform.Rotation = MathX.LookRotation(side, Vector3.UnitY);
    }
}
