using System.Numerics;
using CraneHaul.Engine.Core;

namespace CustomPackages;

/// <summary>Moves two objects on the ground plane from the joystick: one by its position, one by its direction.</summary>
public class Demo_Player_VisualJoystick : Component
{
    public VisualJoystick? m_Joystick;
    public Transform? m_PositionTr;
    public Transform? m_DirectionTr;
    public float m_Amplitude = 1f;

    protected override void OnFrame()
    {
        if (m_Joystick == null)
        {
            return;
        }

        Vector2 position = m_Joystick.GetJoystickPosition();
        Vector2 direction = m_Joystick.GetJoystickDirection();
        if (m_PositionTr != null)
        {
            m_PositionTr.LocalPosition = new Vector3(m_Amplitude * position.X, 0f, m_Amplitude * position.Y);
        }

        if (m_DirectionTr != null)
        {
            m_DirectionTr.LocalPosition = new Vector3(m_Amplitude * direction.X, 0f, m_Amplitude * direction.Y);
        }
    }
}
