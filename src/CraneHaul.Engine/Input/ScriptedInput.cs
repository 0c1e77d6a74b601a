/*
 * Turns scripted pointer, key and gamepad calls into input for a frame. Each of these calls
 * appends a ScriptedEvent to one shared queue, and Sample drains that queue in call order onto the
 * InputState it is given. The pointer calls also update a held flag or a position at once, so the
 * script's own view of the pointer can run ahead of the sampled one.
 */
using System.Numerics;
using CraneHaul.Engine.Hosting;

namespace CraneHaul.Engine.Input;

/// <summary>
/// Input for headless runs and tests: calls made between frames take effect when the next frame samples.
/// The calls are queued as plain records, so a scripted run allocates no more than a played one.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<ScriptedEvent> m_Pending = new();
    private bool m_Held;
    private Vector2 m_Position;

    public Vector2 ScreenSize { get; set; } = new(540f, 960f);

    /// <summary>
    /// Follows the calls, not the frames: true right after Press, even while that press still waits
    /// in the queue.
    /// </summary>
    public bool IsHeld => m_Held;

    public void Press(Vector2 position)
    {
        m_Held = true;
        m_Position = position;
        m_Pending.Enqueue(new ScriptedEvent(ScriptedEventKind.Press, position));
    }

    public void Press(float x, float y) => Press(new Vector2(x, y));

    public void MoveTo(Vector2 position)
    {
        m_Position = position;
        m_Pending.Enqueue(new ScriptedEvent(ScriptedEventKind.Move, position));
    }

    public void MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public void Release()
    {
        // No point is passed in, so the event lifts at the last one given to Press, MoveTo or Tap,
        // or at (0, 0) before any of them.
        m_Held = false;
        m_Pending.Enqueue(new ScriptedEvent(ScriptedEventKind.Release, m_Position));
    }

    /// <summary>A press and release both seen by the next frame.</summary>
    public void Tap(Vector2 position)
    {
        m_Held = false;
        m_Position = position;
        m_Pending.Enqueue(new ScriptedEvent(ScriptedEventKind.Tap, position));
    }

    /// <summary>
    /// The key state travels as a number, 1 here and 0 in KeyUp, which Sample splits at 0.5.
    /// </summary>
    public void KeyDown(Key key) => m_Pending.Enqueue(new ScriptedEvent(ScriptedEventKind.Key, default, key, 1f));

    public void KeyUp(Key key) => m_Pending.Enqueue(new ScriptedEvent(ScriptedEventKind.Key, default, key, 0f));

    public void SetGamepadStick(Vector2 stick) => m_Pending.Enqueue(new ScriptedEvent(ScriptedEventKind.Stick, stick));

    public void SetGamepadA(bool held) => m_Pending.Enqueue(new ScriptedEvent(ScriptedEventKind.PadA, default, Key.None, held ? 1f : 0f));

    public void SetGamepadTrigger(float value) => m_Pending.Enqueue(new ScriptedEvent(ScriptedEventKind.Trigger, default, Key.None, value));

    public void Sample(InputState state)
    {
        state.BeginFrame();
        state.ScreenSize = ScreenSize;
        // Runs until the queue is empty, so no event is replayed next frame. Moves to (10, 0) and
        // then (20, 0) in one frame leave only the second point.
        while (m_Pending.TryDequeue(out ScriptedEvent e))
        {
            switch (e.Kind)
            {
                case ScriptedEventKind.Press:
                    state.SetPointer(true, e.Point);
                    break;
                case ScriptedEventKind.Move:
                    state.PointerPosition = e.Point;
                    break;
                case ScriptedEventKind.Release:
                    state.SetPointer(false, e.Point);
                    break;
                case ScriptedEventKind.Tap:
                    state.TapPointer(e.Point);
                    break;
                case ScriptedEventKind.Key:
                    state.SetKey(e.Key, e.Value > 0.5f);
                    break;
                case ScriptedEventKind.Stick:
                    state.GamepadLeftStick = e.Point;
                    break;
                case ScriptedEventKind.PadA:
                    state.SetGamepadA(e.Value > 0.5f);
                    break;
                case ScriptedEventKind.Trigger:
                    // Passed on as given, without the 0.5 threshold or any clamping.
                    state.GamepadRightTrigger = e.Value;
                    break;
            }
        }
    }
}
