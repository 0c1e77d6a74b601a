using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Rlgl = Raylib_cs.Rlgl;

namespace CraneHaul.Engine.Raylib;

/// <summary>
/// Splits the window's drawing time into stages, to find what a frame costs. Off unless asked for: when on,
/// every stage ends by waiting for GL to finish, because a software renderer otherwise does a stage's
/// pixels at the next flush and the time would land on whichever stage happened to flush.
/// </summary>
internal sealed unsafe class RenderStageTimer
{
    private static readonly delegate* unmanaged<void> s_Finish = LoadFinish();

    private readonly long[] m_Ticks = new long[(int)RenderStage.Count];
    private readonly long[] m_IssueTicks = new long[(int)RenderStage.Count];
    private long m_Mark;

    public bool Enabled { get; set; }

    /// <summary>Frames timed since the last reset.</summary>
    public int Frames { get; private set; }

    /// <summary>Whether the GL's own wait could be found; without it the figures show only the time to queue the work.</summary>
    public static bool CanFinish => s_Finish != null;

    /// <summary>Starts a frame's timing, with nothing of the last frame left in the GL.</summary>
    public void BeginFrame()
    {
        if (!Enabled)
        {
            return;
        }

        Finish();
        Frames++;
        m_Mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends <paramref name="stage"/>: its work finished and the time since the last mark added to it.</summary>
    public void Mark(RenderStage stage)
    {
        if (!Enabled)
        {
            return;
        }

        long issued = Stopwatch.GetTimestamp();
        Finish();
        long now = Stopwatch.GetTimestamp();
        m_IssueTicks[(int)stage] += issued - m_Mark;
        m_Ticks[(int)stage] += now - m_Mark;
        m_Mark = now;
    }

    public double AverageMs(RenderStage stage) => Frames > 0 ? m_Ticks[(int)stage] * 1000.0 / Stopwatch.Frequency / Frames : 0.0;

    /// <summary>The part of <see cref="AverageMs"/> spent before the wait: building and handing over the stage's work.</summary>
    public double AverageIssueMs(RenderStage stage) => Frames > 0 ? m_IssueTicks[(int)stage] * 1000.0 / Stopwatch.Frequency / Frames : 0.0;

    public void Reset()
    {
        Array.Clear(m_Ticks);
        Array.Clear(m_IssueTicks);
        Frames = 0;
    }

    /// <summary>One line: each stage's average in milliseconds, and their sum.</summary>
    public string Summary()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Drawing by stage over {Frames} frames, ms a frame (of which issuing){(CanFinish ? "" : " (issuing only: no glFinish)")}:");
        double total = 0;
        for (int i = 0; i < (int)RenderStage.Count; i++)
        {
            double ms = AverageMs((RenderStage)i);
            total += ms;
            text.Append(CultureInfo.InvariantCulture, $" {StageName((RenderStage)i)} {ms:0.00} ({AverageIssueMs((RenderStage)i):0.00})");
        }

        text.Append(CultureInfo.InvariantCulture, $"; all {total:0.00} ms a frame");
        return text.ToString();
    }

    public static string StageName(RenderStage stage) => stage switch
    {
        RenderStage.Queue => "queue",
        RenderStage.Shadows => "shadows",
        RenderStage.Sky => "sky",
        RenderStage.Opaque => "opaque",
        RenderStage.Particles => "particles",
        RenderStage.WorldUi => "world_ui",
        RenderStage.Transparent => "transparent",
        RenderStage.Smoothing => "smoothing",
        RenderStage.ScreenUi => "screen_ui",
        RenderStage.Swap => "swap",
        _ => stage.ToString(),
    };

    private static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        if (s_Finish != null)
        {
            s_Finish();
        }
    }

    private static delegate* unmanaged<void> LoadFinish()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(library, out nint handle) && NativeLibrary.TryGetExport(handle, "glFinish", out nint finish))
        {
            return (delegate* unmanaged<void>)finish;
        }

        return null;
    }
}
