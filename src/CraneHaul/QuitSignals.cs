using System.Runtime.InteropServices;
using CraneHaul.Engine.Core;

namespace CraneHaul;

/// <summary>
/// Ctrl+C and a terminate request end the run the way the window's close button does: the frame loop
/// stops, the summary is printed and the settings are written, then the process exits 130 or 143.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> m_Registrations = new();
    private Runtime? m_Runtime;
    private volatile int m_Signal;

    /// <summary>The shell's code for the signal that ended the run, or null when none came.</summary>
    public int? ExitCode => m_Signal == 0 ? null : 128 + m_Signal;

    public void Watch(Runtime runtime)
    {
        m_Runtime = runtime;
        m_Registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal));
        m_Registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal));
    }

    public void Dispose()
    {
        foreach (var r in m_Registrations)
        {
            r.Dispose();
        }

        m_Registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Keep the process alive: the loop notices the request at the end of its frame and winds down.
        context.Cancel = true;
        m_Signal = context.Signal == PosixSignal.SIGINT ? 2 : 15;
        if (m_Runtime is not null)
        {
            m_Runtime.QuitRequested = true;
        }
    }
}
