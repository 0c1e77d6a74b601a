/*
 * Starts the built game under dotnet as a child process and lets a test wait for its end or for a
 * piece of text. The constructor launches it and begins reading both pipes; from then on Append
 * fills the two buffers on background threads while the test reads them through Log and Output.
 * Run wraps a whole game from start to exit, while WaitForLog serves a test that must act on a
 * live game. Disposing kills a game that is still running.
 */
using System.Diagnostics;
using System.Text;

namespace CraneHaul.Game.Tests.Support;

/// <summary>The built game run as its own process, with its standard output and error gathered.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process m_Process;
    /// <summary>
    /// Doubles as the lock for both buffers, since the two streams deliver their lines on
    /// background threads.
    /// </summary>
    private readonly StringBuilder m_Log = new();
    private readonly StringBuilder m_Output = new();

    public GameProcess(string? display, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "CraneHaul.dll");
        if (!File.Exists(dll))
        {
            throw new InvalidOperationException("The game is not built next to the tests: " + dll);
        }

        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(dll);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        m_Process = Process.Start(start)!;
        m_Process.OutputDataReceived += (_, e) => Append(e.Data, true);
        m_Process.ErrorDataReceived += (_, e) => Append(e.Data, false);
        // Both pipes are read from the start: a pipe left undrained would fill up and block the
        // game in a write.
        m_Process.BeginOutputReadLine();
        m_Process.BeginErrorReadLine();
    }

    public int Id => m_Process.Id;

    /// <summary>Standard output and error, interleaved as they came.</summary>
    public string Log
    {
        get
        {
            lock (m_Log)
            {
                return m_Log.ToString();
            }
        }
    }

    public string Output
    {
        get
        {
            lock (m_Log)
            {
                return m_Output.ToString();
            }
        }
    }

    /// <summary>Runs a game to its end; exit -1 when it had to be killed after the time given.</summary>
    public static (int Exit, string Log) Run(string? display, TimeSpan limit, params string[] args)
    {
        using var game = new GameProcess(display, args);
        int exit = game.WaitForExit(limit);
        return (exit, exit == -1 ? "the game did not finish in time\n" + game.Log : game.Log);
    }

    /// <summary>The exit code, or -1 (after killing it) when the game is still running after the time given.</summary>
    public int WaitForExit(TimeSpan limit)
    {
        if (!m_Process.WaitForExit(limit))
        {
            m_Process.Kill(true);
            m_Process.WaitForExit();
            return -1;
        }

        // The timed wait can return before the last lines are delivered; the wait without a limit
        // also waits for both streams to end, so Log is complete afterwards.
        m_Process.WaitForExit();
        return m_Process.ExitCode;
    }

    public bool WaitForLog(string text, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (Log.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }

            // A finished game prints nothing new, so the wait stops early, after one last look for
            // text that came since the check above.
            if (m_Process.HasExited)
            {
                return Log.Contains(text, StringComparison.Ordinal);
            }

            Thread.Sleep(20);
        }

        return false;
    }

    public void Dispose()
    {
        if (!m_Process.HasExited)
        {
            m_Process.Kill(true);
            m_Process.WaitForExit();
        }

        m_Process.Dispose();
    }

    private void Append(string? line, bool output)
    {
        // A null line marks the end of a stream.
        if (line is null)
        {
            return;
        }

        lock (m_Log)
        {
            m_Log.AppendLine(line);
            if (output)
            {
                m_Output.AppendLine(line);
            }
        }
    }
}
