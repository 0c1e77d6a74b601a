using System.Text.Json;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Services;

/// <summary>
/// Progression events as JSON lines in analytics.jsonl. Events sent before initialisation are dropped; a
/// file that cannot be written is reported once and play goes on.
/// </summary>
public sealed class AnalyticsClient
{
    public const string FileName = "analytics.jsonl";

    private readonly string? m_Path;
    private bool m_WarnedUninitialised;
    private bool m_WarnedWrite;

    public AnalyticsClient(string? dataDir)
    {
        m_Path = dataDir is null ? null : Path.Combine(dataDir, FileName);
    }

    public bool IsInitialized { get; private set; }

    /// <summary>How many of the run's latest events <see cref="Sent"/> keeps: a long run must not grow without end.</summary>
    public const int SentKept = 1000;

    /// <summary>Events sent in this run, in order (status, name): the latest <see cref="SentKept"/>.</summary>
    public List<(int Status, string Name)> Sent { get; } = new();

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        Log.Info("Analytics initialised" + (m_Path is null ? " (in memory)" : " (" + m_Path + ")"));
        DropTornLine();
    }

    /// <summary>Status 1 = start, 2 = complete, 3 = fail.</summary>
    public void SendProgression(int status, string name)
    {
        if (!IsInitialized)
        {
            if (!m_WarnedUninitialised)
            {
                Log.Warning("Analytics is not initialised: progression events are dropped");
                m_WarnedUninitialised = true;
            }

            return;
        }

        if (Sent.Count >= SentKept)
        {
            Sent.RemoveRange(0, Sent.Count - SentKept + 1);
        }

        Sent.Add((status, name));
        if (m_Path is null)
        {
            return;
        }

        try
        {
            var line = JsonSerializer.Serialize(new AnalyticsEvent(DateTime.UtcNow.ToString("O"), status, name), AnalyticsJson.Default.AnalyticsEvent);
            Directory.CreateDirectory(Path.GetDirectoryName(m_Path)!);
            File.AppendAllText(m_Path, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!m_WarnedWrite)
            {
                Log.Warning("Analytics events cannot be written to " + m_Path + ": " + e.Message);
                m_WarnedWrite = true;
            }
        }
    }

    /// <summary>
    /// A run killed in the middle of an append leaves a last line without its end; the next event would be
    /// glued onto it. Cut the file back to its last whole line before appending anything.
    /// </summary>
    private void DropTornLine()
    {
        if (m_Path is null || !File.Exists(m_Path))
        {
            return;
        }

        try
        {
            using var stream = new FileStream(m_Path, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
            long length = stream.Length;
            if (!stream.CanSeek || length == 0)
            {
                return;
            }

            var chunk = new byte[4096];
            long end = length;
            long keep = 0;
            while (end > 0)
            {
                int n = (int)Math.Min(chunk.Length, end);
                stream.Position = end - n;
                stream.ReadExactly(chunk, 0, n);
                int newline = chunk.AsSpan(0, n).LastIndexOf((byte)'\n');
                if (newline >= 0)
                {
                    keep = end - n + newline + 1;
                    break;
                }

                end -= n;
            }

            if (keep == length)
            {
                return;
            }

            stream.SetLength(keep);
            Log.Warning("The analytics file " + m_Path + " ended in a half-written line (" + (length - keep) + " bytes, from a run that was cut short); that line was dropped");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Analytics events cannot be written to " + m_Path + ": " + e.Message);
            m_WarnedWrite = true;
        }
    }
}
