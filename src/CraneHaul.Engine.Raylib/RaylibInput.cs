using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;
using CraneHaul.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CraneHaul.Engine.Raylib;

/// <summary>
/// Reads the window's mouse (or first touch), keys and first gamepad into the frame's input state,
/// turning raylib's top-left origin into the engine's bottom-left, y-up pixels.
/// </summary>
internal sealed class RaylibInput : IInputSource, IDisposable
{
    private static readonly (Key Key, KeyboardKey Raylib, KeyboardKey Alternate)[] s_Keys =
    {
        (Key.Escape, KeyboardKey.Escape, KeyboardKey.Null),
        (Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
        (Key.Space, KeyboardKey.Space, KeyboardKey.Null),
        (Key.Up, KeyboardKey.Up, KeyboardKey.Null),
        (Key.Down, KeyboardKey.Down, KeyboardKey.Null),
        (Key.Left, KeyboardKey.Left, KeyboardKey.Null),
        (Key.Right, KeyboardKey.Right, KeyboardKey.Null),
        (Key.W, KeyboardKey.W, KeyboardKey.Null),
        (Key.A, KeyboardKey.A, KeyboardKey.Null),
        (Key.S, KeyboardKey.S, KeyboardKey.Null),
        (Key.D, KeyboardKey.D, KeyboardKey.Null),
        (Key.F1, KeyboardKey.F1, KeyboardKey.Null),
        (Key.F11, KeyboardKey.F11, KeyboardKey.Null),
        (Key.Backquote, KeyboardKey.Grave, KeyboardKey.Null),
        (Key.Tab, KeyboardKey.Tab, KeyboardKey.Null),
        (Key.Backspace, KeyboardKey.Backspace, KeyboardKey.Null),
        (Key.Minus, KeyboardKey.Minus, KeyboardKey.KpSubtract),
        (Key.Equal, KeyboardKey.Equal, KeyboardKey.KpAdd),
        (Key.PageUp, KeyboardKey.PageUp, KeyboardKey.Null),
        (Key.PageDown, KeyboardKey.PageDown, KeyboardKey.Null),
        (Key.R, KeyboardKey.R, KeyboardKey.Null),
    };

    private const float StickDeadZone = 0.15f;

    // Every press and release since the last frame, in order: a quick click or key tap inside one frame
    // keeps both its edges.
    private readonly InputEdgeLatch m_Latch = new();
    private readonly Action<int, int> m_OnMouseButton;
    private readonly Action<int, int> m_OnKey;
    private readonly bool m_Hooked;
    private bool m_TouchHeld;

    public RaylibInput()
    {
        m_OnMouseButton = OnMouseButton;
        m_OnKey = OnKey;
        string? problem = GlfwEventHook.Install();
        m_Hooked = problem is null;
        if (m_Hooked)
        {
            GlfwEventHook.OnMouseButton = m_OnMouseButton;
            GlfwEventHook.OnKey = m_OnKey;
        }
        else
        {
            Log.Info("Input edges are read by polling (" + problem + "): a click shorter than a poll may be missed");
        }
    }

    /// <summary>
    /// Takes in the window's waiting events; the window calls it through its frame wait, so that presses and
    /// releases are seen one by one rather than once a frame.
    /// </summary>
    public void Poll()
    {
        RL.PollInputEvents();
        if (!m_Hooked)
        {
            ReadEdgesByState();
        }
    }

    public void Sample(InputState state)
    {
        if (!m_Hooked)
        {
            ReadEdgesByState();
        }

        state.BeginFrame();
        float w = RL.GetScreenWidth();
        float h = RL.GetScreenHeight();
        state.ScreenSize = new Vector2(w, h);

        int touches = RL.GetTouchPointCount();
        if ((touches > 0) != m_TouchHeld)
        {
            // A touch screen's first finger is the pointer; raylib reports it as held state only.
            m_TouchHeld = touches > 0;
            if (m_TouchHeld)
            {
                m_Latch.PointerDown(PointerNow(h));
            }
            else if (!RL.IsMouseButtonDown(MouseButton.Left))
            {
                m_Latch.PointerUp(PointerNow(h));
            }
        }

        m_Latch.Apply(state, PointerNow(h));
        if (touches > 0)
        {
            state.TouchCount = touches;
        }

        SampleGamepad(state);
    }

    public void Dispose()
    {
        if (m_Hooked)
        {
            GlfwEventHook.Forget();
        }
    }

    private static Vector2 PointerNow(float h)
    {
        Vector2 p = RL.GetTouchPointCount() > 0 ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        return new Vector2(p.X, h - p.Y);
    }

    private void OnMouseButton(int button, int action)
    {
        if (button != 0)
        {
            return;
        }

        Vector2 at = PointerNow(RL.GetScreenHeight());
        if (action == 1)
        {
            m_Latch.PointerDown(at);
        }
        else if (action == 0)
        {
            m_Latch.PointerUp(at);
        }
    }

    private void OnKey(int glfwKey, int action)
    {
        foreach (var (key, raylib, alternate) in s_Keys)
        {
            if ((int)raylib != glfwKey && (alternate == KeyboardKey.Null || (int)alternate != glfwKey))
            {
                continue;
            }

            if (action == 1)
            {
                m_Latch.KeyDown(key);
            }
            else if (action == 0 && !HeldElsewhere(raylib, alternate, glfwKey))
            {
                m_Latch.KeyUp(key);
            }
        }
    }

    /// <summary>Whether the other key bound to the same game key is still down.</summary>
    private static bool HeldElsewhere(KeyboardKey raylib, KeyboardKey alternate, int released)
    {
        KeyboardKey other = (int)raylib == released ? alternate : raylib;
        return other != KeyboardKey.Null && RL.IsKeyDown(other);
    }

    /// <summary>Without the event hook: edges from the held state at each poll, and key presses from raylib's queue.</summary>
    private void ReadEdgesByState()
    {
        float h = RL.GetScreenHeight();
        bool mouseDown = RL.IsMouseButtonDown(MouseButton.Left);
        if (mouseDown != m_Latch.PointerHeld && RL.GetTouchPointCount() == 0)
        {
            Vector2 at = PointerNow(h);
            if (mouseDown)
            {
                m_Latch.PointerDown(at);
            }
            else
            {
                m_Latch.PointerUp(at);
            }
        }

        for (int k = RL.GetKeyPressed(); k > 0; k = RL.GetKeyPressed())
        {
            // A key that went down and up within one poll is only in this queue.
            OnKey(k, 1);
        }

        foreach (var (key, raylib, alternate) in s_Keys)
        {
            bool down = RL.IsKeyDown(raylib) || (alternate != KeyboardKey.Null && RL.IsKeyDown(alternate));
            if (down)
            {
                m_Latch.KeyDown(key);
            }
            else
            {
                m_Latch.KeyUp(key);
            }
        }
    }

    private static void SampleGamepad(InputState state)
    {
        if (!RL.IsGamepadAvailable(0))
        {
            state.GamepadLeftStick = Vector2.Zero;
            state.GamepadRightTrigger = 0f;
            state.SetGamepadA(false);
            return;
        }

        var stick = new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        state.GamepadLeftStick = stick.Length() < StickDeadZone ? Vector2.Zero : Vector2.Clamp(stick, -Vector2.One, Vector2.One);
        // Triggers rest at -1 (or 0 on some drivers until first touched); only the upper half counts.
        float trigger = RL.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger);
        state.GamepadRightTrigger = Math.Clamp(trigger, 0f, 1f);
        state.SetGamepadA(RL.IsGamepadButtonDown(0, GamepadButton.RightFaceDown));
    }
}
