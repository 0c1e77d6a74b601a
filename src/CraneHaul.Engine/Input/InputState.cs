using System.Numerics;

namespace CraneHaul.Engine.Input;

/// <summary>
/// One frame's input. Pointer positions are pixels with the origin at the bottom-left, y up.
/// A press and a release seen in the same frame report both.
/// </summary>
public sealed class InputState
{
    private readonly bool[] m_KeyHeld = new bool[(int)Key.Count];
    private readonly bool[] m_KeyPressed = new bool[(int)Key.Count];
    private readonly bool[] m_KeyReleased = new bool[(int)Key.Count];

    public bool PointerPressed { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerReleased { get; private set; }

    public Vector2 PointerPosition { get; set; }

    public int TouchCount { get; set; }

    /// <summary>
    /// Set while the pointer is a virtual finger driven by keys or a pad: the UI then takes no presses
    /// from it, so it never clicks buttons.
    /// </summary>
    public bool PointerVirtual { get; set; }

    public Vector2 ScreenSize { get; set; } = new(540f, 960f);

    /// <summary>Left stick, x right and y up, each in [-1, 1].</summary>
    public Vector2 GamepadLeftStick { get; set; }

    public bool GamepadAHeld { get; private set; }

    public bool GamepadAPressed { get; private set; }

    public float GamepadRightTrigger { get; set; }

    /// <summary>
    /// The desktop joystick: arrow keys or WASD (each axis -1, 0 or 1) plus the pad's left stick, clamped to
    /// length 1; zero when nothing is pushed.
    /// </summary>
    public Vector2 GetBindingStick()
    {
        float x = 0f;
        float y = 0f;
        if (GetKey(Key.Right) || GetKey(Key.D))
        {
            x += 1f;
        }

        if (GetKey(Key.Left) || GetKey(Key.A))
        {
            x -= 1f;
        }

        if (GetKey(Key.Up) || GetKey(Key.W))
        {
            y += 1f;
        }

        if (GetKey(Key.Down) || GetKey(Key.S))
        {
            y -= 1f;
        }

        Vector2 v = new Vector2(x, y) + GamepadLeftStick;
        float len = v.Length();
        return len > 1f ? v / len : v;
    }

    /// <summary>Space, Up or the pad's right trigger (past half way) held: what counts as a held touch while driving.</summary>
    public bool IsHoldBindingHeld() => GetKey(Key.Space) || GetKey(Key.Up) || GamepadRightTrigger > 0.5f;

    public bool GetKey(Key key) => m_KeyHeld[(int)key];

    public bool GetKeyDown(Key key) => m_KeyPressed[(int)key];

    public bool GetKeyUp(Key key) => m_KeyReleased[(int)key];

    /// <summary>Takes this frame's press of a key, so later readers (and the runtime's Esc) no longer see it.</summary>
    public void UseKeyDown(Key key) => m_KeyPressed[(int)key] = false;

    /// <summary>Clears the one-frame flags before a new frame is sampled.</summary>
    public void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        GamepadAPressed = false;
        Array.Clear(m_KeyPressed);
        Array.Clear(m_KeyReleased);
    }

    public void SetPointer(bool held, Vector2 position)
    {
        PointerPosition = position;
        if (held && !PointerHeld)
        {
            PointerPressed = true;
        }
        else if (!held && PointerHeld)
        {
            PointerReleased = true;
        }

        PointerHeld = held;
        TouchCount = held ? Math.Max(TouchCount, 1) : 0;
    }

    /// <summary>A press and a release inside one frame: both flags set, nothing left held.</summary>
    public void TapPointer(Vector2 position)
    {
        PointerPosition = position;
        PointerPressed = true;
        PointerReleased = true;
        PointerHeld = false;
        TouchCount = 0;
    }

    public void SetKey(Key key, bool held)
    {
        int i = (int)key;
        if (held && !m_KeyHeld[i])
        {
            m_KeyPressed[i] = true;
        }
        else if (!held && m_KeyHeld[i])
        {
            m_KeyReleased[i] = true;
        }

        m_KeyHeld[i] = held;
    }

    public void SetGamepadA(bool held)
    {
        if (held && !GamepadAHeld)
        {
            GamepadAPressed = true;
        }

        GamepadAHeld = held;
    }

    public void Reset()
    {
        BeginFrame();
        PointerHeld = false;
        TouchCount = 0;
        GamepadLeftStick = Vector2.Zero;
        GamepadRightTrigger = 0f;
        GamepadAHeld = false;
        Array.Clear(m_KeyHeld);
    }

    /// <summary>Takes what <paramref name="from"/> holds: the keys, the pointer and the pad's A, without edges.</summary>
    public void CopyHeldFrom(InputState from)
    {
        Array.Copy(from.m_KeyHeld, m_KeyHeld, m_KeyHeld.Length);
        PointerHeld = from.PointerHeld;
        GamepadAHeld = from.GamepadAHeld;
    }

    /// <summary>
    /// Adds the edges a reader missed since it last saw <paramref name="seen"/>: held then and up now reads
    /// as released this frame, up then and held now as pressed, so no reader is left holding a key or a
    /// press that ended while it was not looking.
    /// </summary>
    public void AddMissedEdges(InputState seen)
    {
        for (int i = 0; i < m_KeyHeld.Length; i++)
        {
            if (seen.m_KeyHeld[i] && !m_KeyHeld[i])
            {
                m_KeyReleased[i] = true;
            }
            else if (!seen.m_KeyHeld[i] && m_KeyHeld[i])
            {
                m_KeyPressed[i] = true;
            }
        }

        if (seen.PointerHeld && !PointerHeld)
        {
            PointerReleased = true;
        }
        else if (!seen.PointerHeld && PointerHeld)
        {
            PointerPressed = true;
        }

        if (!seen.GamepadAHeld && GamepadAHeld)
        {
            GamepadAPressed = true;
        }
    }
}
