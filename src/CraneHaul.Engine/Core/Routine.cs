using System.Collections;

namespace CraneHaul.Engine.Core;

/// <summary>
/// A running frame routine. Yield null to wait one frame, <see cref="WaitSeconds"/> to wait game time,
/// another <see cref="Routine"/> to wait for it to finish, or an <see cref="IEnumerator"/> to run it inline.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> m_Stack = new();
    internal Component? m_Owner;
    internal int m_StartFrame;
    internal double m_WakeTime;
    internal Routine? m_WaitFor;

    /// <summary>Far below any frame's length, far above the rounding of summed frame times.</summary>
    private const double WakeTolerance = 1e-6;

    public bool IsDone { get; private set; }

    public void Stop()
    {
        IsDone = true;
        m_Stack.Clear();
        m_WaitFor = null;
    }

    /// <summary>Runs the routine up to its next wait.</summary>
    internal void Step(double gameTime)
    {
        while (!IsDone)
        {
            if (m_Stack.Count == 0)
            {
                Stop();
                return;
            }

            IEnumerator top = m_Stack.Peek();
            if (!top.MoveNext())
            {
                m_Stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    return;
                case WaitSeconds wait:
                    m_WakeTime = gameTime + wait.Seconds;
                    return;
                case Routine other:
                    if (!other.IsDone)
                    {
                        m_WaitFor = other;
                        return;
                    }

                    continue;
                case IEnumerator nested:
                    m_Stack.Push(nested);
                    continue;
                default:
                    return;
            }
        }
    }

    internal bool IsWaiting(double gameTime)
    {
        if (m_WaitFor is not null)
        {
            if (!m_WaitFor.IsDone)
            {
                return true;
            }

            m_WaitFor = null;
        }

        // A wait of a whole number of frames ends on that frame, not one late for a rounding error.
        return gameTime < m_WakeTime - WakeTolerance;
    }
}
