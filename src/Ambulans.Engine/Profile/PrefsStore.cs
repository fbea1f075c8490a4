using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Ambulans.Engine;

/// <summary>
/// The persisted profile: 32-bit integers under exact, case-sensitive keys. Reads and writes are
/// immediate; saving to disk happens at the end of a frame that changed something, off the frame thread.
/// </summary>
public sealed class PrefsStore : IDisposable
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly ProfileFile? _file;
    private bool _dirty;

    private PrefsStore(ProfileFile? file) => _file = file;

    /// <summary>A profile that lives only as long as the process (tests, benchmarks).</summary>
    public static PrefsStore InMemory(Log log) => new(null);

    /// <summary>Opens the profile file, falling back to its backup, then to an empty profile.</summary>
    public static PrefsStore OpenFile(string path, Log log)
    {
        var file = new ProfileFile(path, log);
        var store = new PrefsStore(file);
        foreach (var kv in file.Load()) store._values[kv.Key] = kv.Value;
        return store;
    }

    /// <summary>The values of a profile file (or its backup) without opening it for writing; empty if none is readable.</summary>
    public static Dictionary<string, int> ReadSnapshot(string path)
    {
        foreach (var candidate in new[] { path, path + ".tmp", path + ".bak" })
        {
            try { if (File.Exists(candidate)) return Parse(File.ReadAllBytes(candidate)); }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException) { }
        }
        return new Dictionary<string, int>(StringComparer.Ordinal);
    }

    /// <summary>True when changes reach the disk (false for an in-memory or locked profile).</summary>
    public bool IsPersistent => _file is { CanWrite: true };
    public string? FilePath => _file?.Path;
    public int Count => _values.Count;
    public IEnumerable<KeyValuePair<string, int>> All => _values;
    /// <summary>Every write in order, for tests that check the order of writes.</summary>
    public List<(string Key, int Value)>? WriteLog { get; set; }

    /// <summary>The stored integer, or <paramref name="defaultValue"/> when the key was never written.</summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Stores a value; visible at once to every later read, saved at the end of the frame.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        WriteLog?.Add((key, value));
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }

    public void DeleteAll() { if (_values.Count > 0) { _values.Clear(); _dirty = true; } }

    // After a failed save the store tries again at the next change, or after this many frames without one.
    private const int RetryEveryFrames = 120;
    private int _framesSinceRetry;

    /// <summary>
    /// From now on changes stay in memory and never reach the disk: a benchmark run started from the
    /// menu must leave the player's profile as it was.
    /// </summary>
    public void Isolate()
    {
        Flush();
        _beforeIsolation ??= Snapshot();
        _isolated = true;
    }

    /// <summary>
    /// Ends an <see cref="Isolate"/>: the values come back as they were when it began, whatever was
    /// written since, and changes reach the disk again. Does nothing when the store is not isolated.
    /// </summary>
    public void EndIsolation()
    {
        if (!_isolated) return;
        _values.Clear();
        if (_beforeIsolation != null)
            foreach (var kv in _beforeIsolation) _values[kv.Key] = kv.Value;
        _beforeIsolation = null;
        _isolated = false;
        _dirty = false;
    }

    public bool IsIsolated => _isolated;
    private bool _isolated;
    private Dictionary<string, int>? _beforeIsolation;

    /// <summary>Queues a save from a snapshot when something changed since the last one (end of frame).</summary>
    public void SaveIfDirty()
    {
        if (_file == null || !_file.CanWrite || _isolated) return;
        if (!_dirty)
        {
            if (!_file.RetryPending || ++_framesSinceRetry < RetryEveryFrames) return;
        }
        _framesSinceRetry = 0;
        _dirty = false;
        _file.SaveAsync(Snapshot());
    }

    /// <summary>Saves now and waits for the disk (quit).</summary>
    public void Flush()
    {
        if (_file == null || !_file.CanWrite || _isolated) return;
        if (_dirty || _file.RetryPending)
        {
            _dirty = false;
            _file.SaveAsync(Snapshot());
        }
        _file.WaitIdle();
    }

    /// <summary>Waits for saves already queued (tests).</summary>
    internal void WaitForSaves() => _file?.WaitIdle();
    internal ProfileFile? Disk => _file;

    private Dictionary<string, int> Snapshot() => new(_values, StringComparer.Ordinal);

    public void Dispose()
    {
        Flush();
        _file?.Dispose();
    }

    // The file: {"version": 1, "ints": {key: value, ...}, "check": hash}. The hash covers the keys and
    // values, so a flipped byte that still parses (a digit, a letter of a key) is caught on load.
    internal static byte[] Serialize(IReadOnlyDictionary<string, int> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("ints");
            foreach (var k in keys) w.WriteNumber(k, values[k]);
            w.WriteEndObject();
            w.WriteString("check", Checksum(values));
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    /// <summary>Parses a profile file; throws <see cref="FormatException"/> on anything not exactly our format.</summary>
    internal static Dictionary<string, int> Parse(byte[] bytes)
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = false });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("kök bir nesne değil");
            if (!root.TryGetProperty("version", out var ver) || ver.ValueKind != JsonValueKind.Number || !ver.TryGetInt32(out var v0) || v0 != 1)
                throw new FormatException("bilinmeyen sürüm");
            if (!root.TryGetProperty("ints", out var ints) || ints.ValueKind != JsonValueKind.Object) throw new FormatException("\"ints\" yok");
            var count = 0;
            foreach (var p in ints.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v)) throw new FormatException($"'{p.Name}' 32 bitlik bir tamsayı değil");
                result[p.Name] = v;
                count++;
            }
            if (count != result.Count) throw new FormatException("aynı anahtar iki kez");
            if (!root.TryGetProperty("check", out var check) || check.ValueKind != JsonValueKind.String) throw new FormatException("\"check\" yok");
            if (!string.Equals(check.GetString(), Checksum(result), StringComparison.Ordinal)) throw new FormatException("sağlama tutmuyor");
        }
        catch (JsonException e) { throw new FormatException(e.Message, e); }
        catch (InvalidOperationException e) { throw new FormatException(e.Message, e); }
        catch (ArgumentException e) { throw new FormatException(e.Message, e); }
        return result;
    }

    // SHA-256 over "length:key=value\n" lines in ordinal key order (invariant digits).
    private static string Checksum(IReadOnlyDictionary<string, int> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        var sb = new StringBuilder();
        foreach (var k in keys)
            sb.Append(CultureInfo.InvariantCulture, $"{k.Length}:{k}={values[k]}\n");
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }
}
