namespace Gearpath.Platform.Services;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The engine's debug log: diagnostic lines from the engine and the game, fanned out to sinks.</summary>
public sealed class DebugLog
{
    private readonly List<ILogSink> _sinks = [];

    /// <summary>The frame number stamped on new entries; the engine keeps it current.</summary>
    public int Frame { get; set; }

    /// <summary>Raised for every entry; the headless host uses it to fail on logged exceptions.</summary>
    public event Action<LogEntry>? Written;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception thrown by a callback, naming where it came from.</summary>
    public void Exception(Exception exception, string context) =>
        Write(LogLevel.Error, $"Exception in {context}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, Frame);
        foreach (var sink in _sinks)
        {
            sink.Write(entry);
        }
        Written?.Invoke(entry);
    }
}

/// <summary>Keeps the most recent entries in memory, for tests and for the desktop's log view.</summary>
public sealed class MemoryLogSink(int capacity = 100_000) : ILogSink
{
    private readonly Queue<LogEntry> _entries = new();

    public IReadOnlyCollection<LogEntry> Entries => _entries;

    public IEnumerable<string> Messages => _entries.Select(e => e.Message);

    public void Write(in LogEntry entry)
    {
        if (_entries.Count == capacity)
        {
            _entries.Dequeue();
        }
        _entries.Enqueue(entry);
    }

    public void Clear() => _entries.Clear();
}

/// <summary>Writes entries to a text writer (the console on the desktop).</summary>
public sealed class TextLogSink(TextWriter writer) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var prefix = entry.Level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => "",
        };
        writer.WriteLine(prefix + entry.Message);
    }
}
