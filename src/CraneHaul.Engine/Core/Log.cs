namespace CraneHaul.Engine.Core;

/// <summary>
/// The engine's log: standard error, an optional file, and captures that tests read back.
/// </summary>
public static class Log
{
    private static readonly object s_Lock = new();
    private static readonly List<List<LogEntry>> s_Captures = new();
    private static StreamWriter? s_File;

    /// <summary>Whether lines also go to standard error (tests switch it off to keep output quiet).</summary>
    public static bool ToStandardError { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        lock (s_Lock)
        {
            foreach (var capture in s_Captures)
            {
                capture.Add(new LogEntry(level, message));
            }

            string line = level switch
            {
                LogLevel.Warning => "[warning] " + message,
                LogLevel.Error => "[error] " + message,
                _ => "[info] " + message,
            };
            if (ToStandardError)
            {
                Console.Error.WriteLine(line);
            }

            if (s_File != null)
            {
                try
                {
                    s_File.WriteLine(DateTime.UtcNow.ToString("O") + " " + line);
                    s_File.Flush();
                }
                catch (IOException)
                {
                    // The log file is a convenience; losing it never stops the game.
                    s_File = null;
                }
            }
        }
    }

    /// <summary>Sends the log to a file too (appending). Failing to open it is logged and ignored.</summary>
    public static void OpenFile(string path)
    {
        lock (s_Lock)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                s_File = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                s_File = null;
                Console.Error.WriteLine("[warning] Cannot open the log file " + path + ": " + e.Message);
            }
        }
    }

    public static void CloseFile()
    {
        lock (s_Lock)
        {
            s_File?.Dispose();
            s_File = null;
        }
    }

    /// <summary>Collects every entry written until the returned capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (s_Lock)
        {
            s_Captures.Add(capture.EntriesList);
        }

        return capture;
    }

    internal static void Release(LogCapture capture)
    {
        lock (s_Lock)
        {
            s_Captures.Remove(capture.EntriesList);
        }
    }
}
