using System.Diagnostics;

namespace CraneHaul.Engine.Core;

/// <summary>
/// Time spent in each stage of the frame since the runtime started (or since the last reset), kept by the
/// runtime itself. Marking a stage reads the clock once and allocates nothing.
/// </summary>
public sealed class FrameTimings
{
    private readonly long[] m_Ticks = new long[(int)FrameStage.Count];

    /// <summary>Frames run since the start or the last reset.</summary>
    public int Frames { get; internal set; }

    /// <summary>The clock now, to start a stage from.</summary>
    public static long Now() => Stopwatch.GetTimestamp();

    /// <summary>Adds the time since <paramref name="from"/> to the stage; returns now, where the next stage starts.</summary>
    public long Mark(FrameStage stage, long from)
    {
        long now = Stopwatch.GetTimestamp();
        m_Ticks[(int)stage] += now - from;
        return now;
    }

    /// <summary>Clock ticks spent in the stage (<see cref="Stopwatch.Frequency"/> a second).</summary>
    public long Ticks(FrameStage stage) => m_Ticks[(int)stage];

    public double Milliseconds(FrameStage stage) => m_Ticks[(int)stage] * 1000.0 / Stopwatch.Frequency;

    /// <summary>All stages together.</summary>
    public double TotalMilliseconds
    {
        get
        {
            long sum = 0;
            for (int i = 0; i < m_Ticks.Length; i++)
            {
                sum += m_Ticks[i];
            }

            return sum * 1000.0 / Stopwatch.Frequency;
        }
    }

    /// <summary>Copies the ticks of every stage, by stage, into <paramref name="into"/> (at least <see cref="FrameStage.Count"/> long).</summary>
    public void CopyTicks(long[] into) => Array.Copy(m_Ticks, into, m_Ticks.Length);

    public void Reset()
    {
        Array.Clear(m_Ticks);
        Frames = 0;
    }
}
