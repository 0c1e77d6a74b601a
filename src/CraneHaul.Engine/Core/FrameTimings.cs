using System.Diagnostics;

namespace CraneHaul.Engine.Core;

/// <summary>
/// Time spent in each stage of the frame since the runtime started (or since the last reset), kept by the
/// runtime itself, with the managed bytes each stage allocated. Marking a stage reads the clock and the
/// thread's allocation count once each and allocates nothing.
/// </summary>
public sealed class FrameTimings
{
    private readonly long[] m_Ticks = new long[(int)FrameStage.Count];
    private readonly long[] m_Bytes = new long[(int)FrameStage.Count];
    private long m_LastBytes;

    /// <summary>Frames run since the start or the last reset.</summary>
    public int Frames { get; internal set; }

    /// <summary>The clock now, to start a stage from.</summary>
    public static long Now() => Stopwatch.GetTimestamp();

    /// <summary>Starts a frame's stages: returns the clock now, and counts bytes from here.</summary>
    public long Begin()
    {
        m_LastBytes = GC.GetAllocatedBytesForCurrentThread();
        return Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Adds the time since <paramref name="from"/>, and the bytes allocated since the last mark, to the stage;
    /// returns now, where the next stage starts.
    /// </summary>
    public long Mark(FrameStage stage, long from)
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        m_Ticks[(int)stage] += now - from;
        m_Bytes[(int)stage] += bytes - m_LastBytes;
        m_LastBytes = bytes;
        return now;
    }

    /// <summary>Managed bytes the stage allocated on the runtime's thread.</summary>
    public long Bytes(FrameStage stage) => m_Bytes[(int)stage];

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

    /// <summary>Copies the bytes of every stage, by stage, into <paramref name="into"/>.</summary>
    public void CopyBytes(long[] into) => Array.Copy(m_Bytes, into, m_Bytes.Length);

    public void Reset()
    {
        Array.Clear(m_Ticks);
        Array.Clear(m_Bytes);
        Frames = 0;
    }
}
