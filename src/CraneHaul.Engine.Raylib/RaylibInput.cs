using System.Numerics;
using CraneHaul.Engine.Hosting;
using CraneHaul.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CraneHaul.Engine.Raylib;

/// <summary>
/// Reads the window's mouse (or first touch), keys and first gamepad into the frame's input state,
/// turning raylib's top-left origin into the engine's bottom-left, y-up pixels.
/// </summary>
internal sealed class RaylibInput : IInputSource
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
    };

    private const float StickDeadZone = 0.15f;

    // Key presses raylib queued since the last frame: a tap that went down and up between two frames
    // leaves the key's down state unchanged, but it is still in this queue.
    private readonly bool[] m_Queued = new bool[512];

    public void Sample(InputState state)
    {
        state.BeginFrame();
        float w = RL.GetScreenWidth();
        float h = RL.GetScreenHeight();
        state.ScreenSize = new Vector2(w, h);

        SamplePointer(state, h);

        Array.Clear(m_Queued);
        for (int k = RL.GetKeyPressed(); k > 0; k = RL.GetKeyPressed())
        {
            if (k < m_Queued.Length)
            {
                m_Queued[k] = true;
            }
        }

        foreach (var (key, raylib, alternate) in s_Keys)
        {
            bool down = RL.IsKeyDown(raylib) || (alternate != KeyboardKey.Null && RL.IsKeyDown(alternate));
            bool pressed = RL.IsKeyPressed(raylib) || (alternate != KeyboardKey.Null && RL.IsKeyPressed(alternate))
                || m_Queued[(int)raylib] || (alternate != KeyboardKey.Null && m_Queued[(int)alternate]);
            if (pressed && !down)
            {
                // Pressed and released between two frames: report both.
                state.SetKey(key, true);
            }

            state.SetKey(key, down);
        }

        SampleGamepad(state);
    }

    private static void SamplePointer(InputState state, float h)
    {
        int touches = RL.GetTouchPointCount();
        bool mouseDown = RL.IsMouseButtonDown(MouseButton.Left);
        bool mousePressed = RL.IsMouseButtonPressed(MouseButton.Left);
        Vector2 p = touches > 0 ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        var position = new Vector2(p.X, h - p.Y);
        bool held = mouseDown || touches > 0;
        if (mousePressed && !held)
        {
            state.TapPointer(position);
        }
        else
        {
            state.SetPointer(held, position);
        }

        if (touches > 0)
        {
            state.TouchCount = touches;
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
