/*
 * Keeps the entries that Log.Write passes in from one thread, where captures nest: each holds the
 * capture that was open before it, Add forwards every entry along that chain, and Dispose has
 * Log.EndCapture put the outer one back.
 */
namespace Platform.Core;

/// <summary>Collects the log lines written on the creating thread until disposed. Tests read it.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = [];
    private readonly LogCapture? _outer;

    internal LogCapture? Outer => _outer;

    internal LogCapture(LogCapture? outer) => _outer = outer;

    public IReadOnlyList<LogEntry> Entries => _entries;

    internal void Add(in LogEntry entry)
    {
        _entries.Add(entry);
        _outer?.Add(entry);
    }

    public bool Contains(string fragment, LogLevel? level = null) =>
        _entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal) && (level is null || e.Level == level));

    public int Count(string fragment) => _entries.Count(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public IEnumerable<LogEntry> AtLeast(LogLevel level) => _entries.Where(e => e.Level >= level);

    /// <summary>
    /// Empties this capture alone; outer captures keep what they were handed.
    /// </summary>
    public void Clear() => _entries.Clear();

    public void Dispose() => Log.EndCapture(this);
}
