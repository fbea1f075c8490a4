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

/// <summary>
/// Appends log lines to a file. Lines are queued and written by a background thread, so a burst of
/// warnings costs the frame no disk wait: the queue is written every second, at once after a warning,
/// and whole on <see cref="Dispose"/> (a normal quit). A kill loses at most the last second.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Lines held while the disk is stuck; beyond that new lines are counted, not kept.</summary>
    public const int MaxQueued = 20_000;
    private const int FlushMilliseconds = 1000;

    private readonly StreamWriter? _writer;
    private readonly Thread? _thread;
    private readonly object _gate = new();
    private List<LogEntry> _queue = new(256);
    private List<LogEntry> _writing = new(256);
    private bool _urgent, _stopping, _disposed;
    private int _dropped;
    private long _written;

    public FileLogSink(string path)
    {
        try
        {
            _writer = new StreamWriter(SafeFile.OpenAppend(path, rotateAbove: 4 * 1024 * 1024));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _writer = null; }
        if (_writer == null) return;
        _thread = new Thread(WriterLoop) { IsBackground = true, Name = "log writer" };
        _thread.Start();
    }

    /// <summary>False when the file could not be opened (the game plays on without it).</summary>
    public bool IsOpen => _writer != null;

    /// <summary>Lines that reached the file so far.</summary>
    public long LinesWritten => Interlocked.Read(ref _written);

    public void Write(in LogEntry entry)
    {
        if (_writer == null) return;
        lock (_gate)
        {
            if (_disposed) return;
            if (_queue.Count >= MaxQueued) { _dropped++; return; }
            _queue.Add(entry);
            if (entry.Level != LogLevel.Info) { _urgent = true; Monitor.Pulse(_gate); }
        }
    }

    /// <summary>Asks the writer to write what is queued now, without waiting for it.</summary>
    public void RequestFlush()
    {
        lock (_gate) { _urgent = true; Monitor.Pulse(_gate); }
    }

    private void WriterLoop()
    {
        while (true)
        {
            List<LogEntry> batch;
            int dropped;
            bool last;
            lock (_gate)
            {
                if (!_urgent && !_stopping) Monitor.Wait(_gate, FlushMilliseconds);
                batch = _queue;
                _queue = _writing;
                _writing = batch;
                dropped = _dropped;
                _dropped = 0;
                _urgent = false;
                last = _stopping;
            }
            try
            {
                for (int i = 0; i < batch.Count; i++) WriteLine(batch[i]);
                if (dropped > 0) _writer!.WriteLine($"[Warning] {dropped} günlük satırı yazılamadı (disk yetişemedi)");
                _writer!.Flush();
                Interlocked.Add(ref _written, batch.Count);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
            batch.Clear();
            if (last) return;
        }
    }

    // Written in pieces, not as one new string: the city logs every knock against the traffic.
    private void WriteLine(in LogEntry entry)
    {
        var w = _writer!;
        w.Write('[');
        w.Write(entry.Level switch { LogLevel.Warning => "Warning", LogLevel.Error => "Error", _ => "Info" });
        w.Write("] ");
        w.WriteLine(entry.Message);
    }

    /// <summary>Writes every queued line, then closes the file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _stopping = true;
            Monitor.Pulse(_gate);
        }
        _thread?.Join();
        _writer?.Dispose();
    }
}
