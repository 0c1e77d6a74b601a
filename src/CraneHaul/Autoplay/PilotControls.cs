using System.Numerics;
using CraneHaul.Engine.UI;

namespace CraneHaul.Autoplay;

/// <summary>
/// The pointer moves every stage shares: drag the joystick from its rest place, tap a button once it would
/// take the tap (and not again before the last tap had time to show), hold a press away from the buttons.
/// </summary>
internal sealed class PilotControls
{
    /// <summary>A tap that changed nothing is tried again after this long.</summary>
    public const float TapRetry = 0.4f;

    // Places to hold a press while driving, tried in order: middle of the screen, then higher up.
    private static readonly Vector2[] s_FreeSpots = { new(0.5f, 0.5f), new(0.5f, 0.62f), new(0.25f, 0.45f), new(0.75f, 0.45f), new(0.5f, 0.35f) };

    private readonly PilotEyes m_Eyes;
    private readonly PilotHand m_Hand;
    private float m_LastTap = float.NegativeInfinity;

    public PilotControls(PilotEyes eyes, PilotHand hand)
    {
        m_Eyes = eyes;
        m_Hand = hand;
    }

    public bool IsHeld => m_Hand.IsHeld;

    public void Forget() => m_LastTap = float.NegativeInfinity;

    public void Lift() => m_Hand.Lift();

    /// <summary>Holds the joystick pushed by <paramref name="push"/>; a press always starts at its rest place.</summary>
    public void Drag(Vector2 push)
    {
        if (!m_Hand.IsHeld)
        {
            push = Vector2.Zero;
        }

        if (m_Eyes.JoystickPoint(push, out Vector2 at))
        {
            m_Hand.Hold(at);
        }
        else
        {
            m_Hand.Lift();
        }
    }

    /// <summary>Taps the button when it would take the tap; true when the tap goes out this frame.</summary>
    public bool Tap(Button? button)
    {
        if (m_Hand.IsHeld)
        {
            m_Hand.Lift();
            return false;
        }

        if (m_Eyes.Now - m_LastTap >= TapRetry && PilotEyes.CanTap(button, out Vector2 centre))
        {
            m_Hand.Tap(centre);
            m_LastTap = m_Eyes.Now;
            return true;
        }

        m_Hand.Lift();
        return false;
    }

    /// <summary>Holds a press on a spot with no interface element under it (to drive).</summary>
    public void HoldAway()
    {
        if (m_Hand.IsHeld)
        {
            m_Hand.Hold(m_Hand.Position);
            return;
        }

        Vector2 screen = CraneHaul.Engine.Input.Input.ScreenSize;
        for (int i = 0; i < s_FreeSpots.Length; i++)
        {
            Vector2 at = s_FreeSpots[i] * screen;
            if (!Ui.IsOverUi(at))
            {
                m_Hand.Hold(at);
                return;
            }
        }

        m_Hand.Lift();
    }
}
