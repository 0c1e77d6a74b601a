using System.Diagnostics;

namespace CraneHaul.Game.Tests.Window;

/// <summary>
/// The display a window test draws on: the one in DISPLAY, or else a private Xvfb started on a free display
/// number and stopped again when disposed.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process? m_Server;

    private XvfbDisplay(string name, Process? server)
    {
        Name = name;
        m_Server = server;
    }

    /// <summary>The value for DISPLAY, for example ":99".</summary>
    public string Name { get; }

    public static bool CanProvide => !OperatingSystem.IsLinux() || HasDisplay || FindXvfb() is not null;

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static XvfbDisplay Acquire()
    {
        if (!OperatingSystem.IsLinux() || HasDisplay)
        {
            return new XvfbDisplay(Environment.GetEnvironmentVariable("DISPLAY") ?? "", null);
        }

        string xvfb = FindXvfb() ?? throw new InvalidOperationException("Xvfb is not on the PATH");
        for (int n = 99; n < 300; n++)
        {
            if (InUse(n))
            {
                continue;
            }

            var start = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add(":" + n);
            start.ArgumentList.Add("-screen");
            start.ArgumentList.Add("0");
            start.ArgumentList.Add("1280x1024x24");
            start.ArgumentList.Add("-nolisten");
            start.ArgumentList.Add("tcp");
            Process server = Process.Start(start)!;
            server.OutputDataReceived += (_, _) => { };
            server.ErrorDataReceived += (_, _) => { };
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();

            // The socket appears once the server takes connections; another test run may have won the number.
            var wait = Stopwatch.StartNew();
            while (wait.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited && !Serving(n, server.Id))
            {
                Thread.Sleep(50);
            }

            if (!server.HasExited && Serving(n, server.Id))
            {
                return new XvfbDisplay(":" + n, server);
            }

            Stop(server);
        }

        throw new InvalidOperationException("Xvfb could not be started on any display number from :99");
    }

    public void Dispose()
    {
        if (m_Server is not null)
        {
            Stop(m_Server);
        }
    }

    // A number is taken while the server named in its lock file lives; a killed server leaves its lock behind,
    // and Xvfb itself takes such a stale lock over.
    private static bool InUse(int n)
    {
        string lockFile = "/tmp/.X" + n + "-lock";
        if (!File.Exists(lockFile))
        {
            return File.Exists("/tmp/.X11-unix/X" + n);
        }

        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || Directory.Exists("/proc/" + pid);
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    // Ready once its own lock is written and its socket is there (a stale socket may be there before it).
    private static bool Serving(int n, int pid)
    {
        try
        {
            string lockFile = "/tmp/.X" + n + "-lock";
            return File.Exists(lockFile) && File.ReadAllText(lockFile).Trim() == pid.ToString(System.Globalization.CultureInfo.InvariantCulture)
                && File.Exists("/tmp/.X11-unix/X" + n);
        }
        catch (IOException)
        {
            return false;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    // Asked to end (SIGTERM), the server removes its lock and socket; killed, it would leave them behind.
    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited)
            {
                SendSignal(server.Id, 15);
                if (!server.WaitForExit(5000))
                {
                    server.Kill();
                    server.WaitForExit(5000);
                }
            }
        }
        catch (InvalidOperationException)
        {
            // It had already gone.
        }

        server.Dispose();
    }

    private static string? FindXvfb()
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (path is null)
        {
            return null;
        }

        foreach (string dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
