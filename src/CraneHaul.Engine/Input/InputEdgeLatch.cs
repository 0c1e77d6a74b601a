using System.Numerics;

namespace CraneHaul.Engine.Input;

/// <summary>
/// Keeps every press and release of the pointer and the keys that arrives between two frames, in order,
/// and replays them onto the next frame's state. A press and a release inside one frame (a quick click,
/// a key tap) then reach the game as both edges instead of cancelling out in the device's held state.
/// Fixed capacity: a frame that somehow sees more edges than it holds keeps the first ones and the
/// held state of the rest.
/// </summary>
public sealed class InputEdgeLatch
{
    public const int Capacity = 128;

    private readonly InputEdge[] m_Edges = new InputEdge[Capacity];
    private readonly bool[] m_KeyHeld = new bool[(int)Key.Count];
    private int m_Count;
    private bool m_PointerHeld;

    /// <summary>Edges waiting for the next frame.</summary>
    public int Pending => m_Count;

    /// <summary>The pointer as the edges so far leave it.</summary>
    public bool PointerHeld => m_PointerHeld;

    public bool IsKeyHeld(Key key) => m_KeyHeld[(int)key];

    public void PointerDown(Vector2 position) => Add(new InputEdge(Key.None, true, position));

    public void PointerUp(Vector2 position) => Add(new InputEdge(Key.None, false, position));

    public void KeyDown(Key key)
    {
        if (key > Key.None && key < Key.Count)
        {
            Add(new InputEdge(key, true, default));
        }
    }

    public void KeyUp(Key key)
    {
        if (key > Key.None && key < Key.Count)
        {
            Add(new InputEdge(key, false, default));
        }
    }

    /// <summary>
    /// Replays the waiting edges onto a state whose frame flags were just cleared, then settles the pointer
    /// at <paramref name="pointerPosition"/>. Repeats (a down while down) change nothing.
    /// </summary>
    public void Apply(InputState state, Vector2 pointerPosition)
    {
        for (int i = 0; i < m_Count; i++)
        {
            InputEdge e = m_Edges[i];
            if (e.Key == Key.None)
            {
                state.SetPointer(e.Down, e.Position);
            }
            else
            {
                state.SetKey(e.Key, e.Down);
            }
        }

        m_Count = 0;
        state.SetPointer(m_PointerHeld, pointerPosition);
        for (int k = 1; k < (int)Key.Count; k++)
        {
            state.SetKey((Key)k, m_KeyHeld[k]);
        }
    }

    /// <summary>Forgets waiting edges and held state (the window lost its devices).</summary>
    public void Clear()
    {
        m_Count = 0;
        m_PointerHeld = false;
        Array.Clear(m_KeyHeld);
    }

    private void Add(InputEdge e)
    {
        bool held = e.Key == Key.None ? m_PointerHeld : m_KeyHeld[(int)e.Key];
        if (held == e.Down)
        {
            return;
        }

        if (e.Key == Key.None)
        {
            m_PointerHeld = e.Down;
        }
        else
        {
            m_KeyHeld[(int)e.Key] = e.Down;
        }

        if (m_Count < Capacity)
        {
            m_Edges[m_Count++] = e;
        }
    }
}
