using System.Numerics;
using CraneHaul.Engine.Hosting;

namespace CraneHaul.Engine.Input;

/// <summary>
/// Input for headless runs and tests: calls made between frames take effect when the next frame samples.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> m_Pending = new();
    private bool m_Held;
    private Vector2 m_Position;

    public Vector2 ScreenSize { get; set; } = new(540f, 960f);

    public void Press(Vector2 position)
    {
        m_Held = true;
        m_Position = position;
        m_Pending.Enqueue(s => s.SetPointer(true, position));
    }

    public void Press(float x, float y) => Press(new Vector2(x, y));

    public void MoveTo(Vector2 position)
    {
        m_Position = position;
        m_Pending.Enqueue(s => s.PointerPosition = position);
    }

    public void MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public void Release()
    {
        m_Held = false;
        Vector2 p = m_Position;
        m_Pending.Enqueue(s => s.SetPointer(false, p));
    }

    /// <summary>A press and release both seen by the next frame.</summary>
    public void Tap(Vector2 position)
    {
        m_Held = false;
        m_Position = position;
        m_Pending.Enqueue(s => s.TapPointer(position));
    }

    public void KeyDown(Key key) => m_Pending.Enqueue(s => s.SetKey(key, true));

    public void KeyUp(Key key) => m_Pending.Enqueue(s => s.SetKey(key, false));

    public void SetGamepadStick(Vector2 stick) => m_Pending.Enqueue(s => s.GamepadLeftStick = stick);

    public void SetGamepadA(bool held) => m_Pending.Enqueue(s => s.SetGamepadA(held));

    public void SetGamepadTrigger(float value) => m_Pending.Enqueue(s => s.GamepadRightTrigger = value);

    public bool IsHeld => m_Held;

    public void Sample(InputState state)
    {
        state.BeginFrame();
        state.ScreenSize = ScreenSize;
        while (m_Pending.Count > 0)
        {
            m_Pending.Dequeue()(state);
        }
    }
}
