using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.UI;

namespace CustomPackages;

/// <summary>
/// Lets the arrow keys, WASD and a pad's left stick drive the joystick on a desktop: every frame it tells
/// the input layer's virtual finger where the joystick rests on screen and how far a full push reaches,
/// so the finger presses and drags there like a thumb would. Hidden or gone, it takes the finger away.
/// </summary>
public class VisualJoystickKeys : Component
{
    public VisualJoystick? m_Joystick;

    /// <summary>A full push goes this much past the amplitude, so the joystick reads a whole push.</summary>
    public float m_ReachFactor = 1.02f;

    private VirtualFinger? m_Finger;

    protected override void OnCreated()
    {
        if (m_Joystick == null)
        {
            m_Joystick = GetComponent<VisualJoystick>();
        }

        m_Finger = VirtualFinger.Install(Runtime.Require());
    }

    protected override void OnFrame()
    {
        if (m_Finger == null || m_Joystick == null)
        {
            return;
        }

        RectTransform? rect = m_Joystick.GetComponent<RectTransform>();
        if (rect == null)
        {
            m_Finger.ClearAnchor();
            return;
        }

        Matrix3x2 toScreen = rect.LocalToScreen;
        Vector2 rest = Vector2.Transform(m_Joystick.GetStartPosition(), toScreen);
        float pixelsPerUnit = Vector2.TransformNormal(Vector2.UnitX, toScreen).Length();
        m_Finger.SetAnchor(rest, m_Joystick.m_Amplitude * m_ReachFactor * pixelsPerUnit);
    }

    protected override void OnShownChanged(bool shown)
    {
        if (!shown && m_Finger != null)
        {
            m_Finger.ClearAnchor();
        }
    }

    protected override void OnEnabledChanged(bool enabled)
    {
        if (!enabled && m_Finger != null)
        {
            m_Finger.ClearAnchor();
        }
    }

    protected override void OnDestroyed()
    {
        if (m_Finger != null)
        {
            m_Finger.ClearAnchor();
        }
    }
}
