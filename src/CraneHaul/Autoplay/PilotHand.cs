using System.Numerics;
using CraneHaul.Engine.Input;

namespace CraneHaul.Autoplay;

/// <summary>
/// The pilot's one finger: each frame it is up, taps a point (down and up inside the frame) or is held at a
/// point. A tap asked for while the finger is down first lifts it, so every press starts from up.
/// </summary>
internal sealed class PilotHand
{
    private bool m_Held;
    private Vector2 m_Position;
    private bool m_WantTap;
    private bool m_WantHeld;
    private Vector2 m_Target;

    public bool IsHeld => m_Held;

    public Vector2 Position => m_Position;

    /// <summary>Whether the last frame's wish went out as a tap.</summary>
    public bool Tapped { get; private set; }

    public void Lift()
    {
        m_WantTap = false;
        m_WantHeld = false;
    }

    public void Tap(Vector2 screenPoint)
    {
        m_WantTap = true;
        m_WantHeld = false;
        m_Target = screenPoint;
    }

    public void Hold(Vector2 screenPoint)
    {
        m_WantTap = false;
        m_WantHeld = true;
        m_Target = screenPoint;
    }

    /// <summary>Writes this frame's pointer onto a state whose pointer has followed this hand so far.</summary>
    public void Apply(InputState state)
    {
        Tapped = false;
        if (m_WantTap)
        {
            if (m_Held)
            {
                // Lift first: the tap goes out next frame.
                m_Held = false;
                state.SetPointer(false, m_Position);
            }
            else
            {
                m_Position = m_Target;
                state.TapPointer(m_Position);
                Tapped = true;
                m_WantTap = false;
            }
        }
        else if (m_WantHeld)
        {
            m_Position = m_Target;
            m_Held = true;
            state.SetPointer(true, m_Position);
        }
        else
        {
            m_Held = false;
            state.SetPointer(false, m_Position);
        }

        state.TouchCount = m_Held ? 1 : 0;
        state.PointerVirtual = false;
    }
}
