namespace Ambulans.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One written log line.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Where log lines go (standard error, a file, memory in tests).</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The game's log: informative and warning lines; safe to call from the profile writer thread.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();
    private readonly object _lock = new();

    public void AddSink(ILogSink sink) { lock (_lock) _sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (_lock) _sinks.Remove(sink); }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var e = new LogEntry(level, message);
        lock (_lock)
            for (int i = 0; i < _sinks.Count; i++)
            {
                try { _sinks[i].Write(e); }
                catch (IOException) { }
            }
    }
}

/// <summary>Keeps log lines in memory; tests read it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();
    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public void Write(in LogEntry entry) { lock (_entries) _entries.Add(entry); }
    public int Count(string message) { lock (_entries) return _entries.Count(e => e.Message == message); }
    public bool Contains(string fragment) { lock (_entries) return _entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal)); }
    public void Clear() { lock (_entries) _entries.Clear(); }
}

/// <summary>Appends log lines to a file in the data folder.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter? _writer;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path) && new FileInfo(path).Length > 4 * 1024 * 1024) File.Delete(path);
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _writer = null; }
    }

    // Written in pieces, not as one new string: the city logs every knock against the traffic.
    public void Write(in LogEntry entry)
    {
        if (_writer == null) return;
        _writer.Write('[');
        _writer.Write(entry.Level switch { LogLevel.Warning => "Warning", LogLevel.Error => "Error", _ => "Info" });
        _writer.Write("] ");
        _writer.WriteLine(entry.Message);
        // On disk line by line, as before, should the game be killed.
        _writer.Flush();
    }

    public void Dispose() => _writer?.Dispose();
}
