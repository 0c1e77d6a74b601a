/*
 * Copies the joystick's sensitivity into two speeds once, at creation, and keeps one options
 * object registered with the debug console from then until destruction.
 */
using CraneHaul.Engine.Services;

/// <summary>Keeps the joystick's two speeds (sensitivity x 100) for the debug console's "Movement" options.</summary>
public class DebugManager : SingletonMB<DebugManager>
{
    public float m_HorizontalSpeed;
    public float m_VerticalSpeed;
    public TouchManager? m_Joystick;

    private CraneDebugOptions? m_Options;

    protected override void OnCreated()
    {
        if (m_Joystick != null)
        {
            // A sensitivity of (0.75, 0.1) gives speeds of 75 and 10; without a joystick both keep
            // their earlier values.
            m_HorizontalSpeed = m_Joystick.m_Sensitivity.X * 100f;
            m_VerticalSpeed = m_Joystick.m_Sensitivity.Y * 100f;
        }

        m_Options = new CraneDebugOptions();
        DebugConsole.AddOptions(m_Options);
    }

    protected override void OnDestroySpecific()
    {
        if (m_Options != null)
        {
            DebugConsole.RemoveOptions(m_Options);
            m_Options = null;
        }
    }
}
