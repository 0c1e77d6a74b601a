/*
 * Gathers log entries in a list that Log.Write appends to until Dispose unregisters it; what was
 * collected stays readable afterwards, and Clear empties it without ending the capture.
 */
namespace CraneHaul.Engine.Core;

/// <summary>Entries logged while the capture is open.</summary>
public sealed class LogCapture : IDisposable
{
    internal List<LogEntry> EntriesList { get; } = new();

    public IReadOnlyList<LogEntry> Entries => EntriesList;

    public IEnumerable<string> Messages(LogLevel level) => EntriesList.Where(e => e.Level == level).Select(e => e.Message);

    public int Count(LogLevel level) => EntriesList.Count(e => e.Level == level);

    public void Clear() => EntriesList.Clear();

    public void Dispose() => Log.Release(this);
}
