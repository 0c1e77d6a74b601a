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
            if (File.Exists("/tmp/.X" + n + "-lock") || File.Exists("/tmp/.X11-unix/X" + n))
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
            while (wait.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited && !File.Exists("/tmp/.X11-unix/X" + n))
            {
                Thread.Sleep(50);
            }

            if (!server.HasExited && File.Exists("/tmp/.X11-unix/X" + n))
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

    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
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
