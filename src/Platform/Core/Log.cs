namespace Platform.Core;

/// <summary>
/// The engine's log. Every line goes to the sinks (console by default) and to the captures open on
/// the writing thread, so tests can read what their own code logged.
/// </summary>
public static class Log
{
    [ThreadStatic] private static LogCapture? _capture;
    private static readonly object _sinkLock = new();
    private static readonly List<Action<LogEntry>> _sinks = [];

    /// <summary>Lines below this level are dropped before reaching the sinks (captures still see Info and up).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Whether lines are written to standard error. Tests and tools may turn it off.</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, Engine.TryCurrent?.Clock.FrameCount ?? 0);
        _capture?.Add(entry);
        if (level < ConsoleLevel) return;
        if (WriteToConsole)
        {
            string prefix = level switch
            {
                LogLevel.Warning => "warning: ",
                LogLevel.Error => "error: ",
                _ => "",
            };
            Console.Error.WriteLine(prefix + message);
        }
        if (_sinks.Count > 0)
        {
            lock (_sinkLock)
            {
                foreach (var sink in _sinks) sink(entry);
            }
        }
    }

    /// <summary>Starts capturing the lines written on this thread; dispose to stop.</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture(_capture);
        _capture = c;
        return c;
    }

    internal static void EndCapture(LogCapture capture)
    {
        if (ReferenceEquals(_capture, capture)) _capture = capture.Outer;
    }

    public static void AddSink(Action<LogEntry> sink)
    {
        lock (_sinkLock) _sinks.Add(sink);
    }

    public static void RemoveSink(Action<LogEntry> sink)
    {
        lock (_sinkLock) _sinks.Remove(sink);
    }
}
