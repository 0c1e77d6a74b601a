using System.Diagnostics;
using System.Globalization;

namespace CraneHaul.Engine.Raylib;

/// <summary>
/// Paces the window's frames to the target rate and measures what each frame really costs: the time from
/// the start of the frame to the end of its buffer swap, before any waiting. Raylib's own pacing would hide
/// that figure inside its wait.
/// </summary>
internal sealed class FrameClock
{
    /// <summary>The first frames load shaders and upload meshes; they are left out of the figures.</summary>
    private const int WarmUpFrames = 30;

    private readonly Stopwatch m_Clock = Stopwatch.StartNew();
    private long m_FrameStart;
    private int m_Frames;
    private double m_WorkTotal;
    private double m_WorkMax;
    private double m_PeriodTotal;
    private long m_LastStart = -1;

    public int MeasuredFrames => Math.Max(0, m_Frames - WarmUpFrames);

    /// <summary>Average frame cost in milliseconds, without the wait.</summary>
    public double AverageWorkMs => MeasuredFrames > 0 ? m_WorkTotal / MeasuredFrames : 0.0;

    public double MaxWorkMs => m_WorkMax;

    /// <summary>Average time from one frame's start to the next, in milliseconds.</summary>
    public double AveragePeriodMs => MeasuredFrames > 1 ? m_PeriodTotal / (MeasuredFrames - 1) : 0.0;

    public void BeginFrame()
    {
        m_FrameStart = m_Clock.ElapsedTicks;
        if (m_LastStart >= 0 && m_Frames > WarmUpFrames)
        {
            m_PeriodTotal += Ms(m_FrameStart - m_LastStart);
        }

        m_LastStart = m_FrameStart;
    }

    /// <summary>
    /// Ends the frame's work and waits out the rest of its share of a second, calling <paramref name="poll"/>
    /// about once a millisecond meanwhile so the window's events are taken in as they come.
    /// </summary>
    public void EndFrame(int targetFps, Action? poll = null)
    {
        long end = m_Clock.ElapsedTicks;
        double work = Ms(end - m_FrameStart);
        m_Frames++;
        if (m_Frames > WarmUpFrames)
        {
            m_WorkTotal += work;
            m_WorkMax = Math.Max(m_WorkMax, work);
        }

        if (targetFps <= 0)
        {
            poll?.Invoke();
            return;
        }

        double period = 1000.0 / targetFps;
        // Sleep in short slices, then spin the last stretch: sleeping alone overshoots by a millisecond or two.
        while (true)
        {
            poll?.Invoke();
            if (period - Ms(m_Clock.ElapsedTicks - m_FrameStart) <= 1.5)
            {
                break;
            }

            Thread.Sleep(1);
        }

        while (Ms(m_Clock.ElapsedTicks - m_FrameStart) < period)
        {
            Thread.SpinWait(64);
        }
    }

    public string Summary() => string.Create(
        CultureInfo.InvariantCulture,
        $"Frame time over {MeasuredFrames} frames: {AverageWorkMs:0.00} ms of work on average (longest {MaxWorkMs:0.00} ms), one frame every {AveragePeriodMs:0.00} ms");

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
