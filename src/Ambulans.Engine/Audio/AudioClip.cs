using System.Buffers.Binary;

namespace Ambulans.Engine;

/// <summary>
/// A sound held in memory as interleaved float samples (-1..1), at its own sample rate; the mixer
/// resamples it to the output rate. Clips are immutable once made and may be shared by any channels.
/// A deferred clip (<see cref="Deferred"/>) is made or decoded the first time its samples are needed.
/// </summary>
public sealed class AudioClip
{
    private float[]? _data;
    private int _channels, _rate;
    private Func<AudioClip>? _make;
    // A deferred clip may be made on a worker while the main thread asks for it: one maker at a time.
    private readonly object _gate = new();
    private int _preparing;

    private AudioClip(string name, float[] data, int channels, int sampleRate)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Mono or stereo only.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (data.Length % channels != 0) throw new ArgumentException("Sample count is not a whole number of frames.", nameof(data));
        Name = name;
        _data = data;
        _channels = channels;
        _rate = sampleRate;
    }

    private AudioClip(string name, Func<AudioClip> make)
    {
        Name = name;
        _make = make;
    }

    public string Name { get; }
    /// <summary>Interleaved samples: frame i of channel c is at i × Channels + c.</summary>
    public float[] Data => Volatile.Read(ref _data) ?? Materialize();
    public int Channels { get { if (Volatile.Read(ref _data) == null) Materialize(); return _channels; } }
    /// <summary>Sample rate in hertz.</summary>
    public int Frequency { get { if (Volatile.Read(ref _data) == null) Materialize(); return _rate; } }
    /// <summary>False for a deferred clip that has not been made yet.</summary>
    public bool IsLoaded => Volatile.Read(ref _data) != null;

    /// <summary>
    /// Starts making a deferred clip on a worker thread, once; reading its samples before it is done
    /// waits for it. Nothing happens for a clip that is made or being made.
    /// </summary>
    public void PrepareInBackground()
    {
        if (IsLoaded || Interlocked.Exchange(ref _preparing, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static c => c.Materialize(), this, preferLocal: false);
    }

    /// <summary>A clip made by <paramref name="make"/> the first time its samples, length or format are read.</summary>
    public static AudioClip Deferred(string name, Func<AudioClip> make) => new(name, make);

    private float[] Materialize()
    {
        lock (_gate)
        {
            if (_data != null) return _data;
            var made = _make!();
            _channels = made.Channels;
            _rate = made.Frequency;
            _make = null;
            // Published last: a reader that sees the samples also sees their format.
            Volatile.Write(ref _data, made.Data);
            return _data!;
        }
    }
    /// <summary>Length in sample frames.</summary>
    public int Samples => Data.Length / Channels;
    /// <summary>Length in seconds.</summary>
    public float Length => Samples / (float)Frequency;

    /// <summary>Wraps interleaved float samples (the array is kept, not copied).</summary>
    public static AudioClip FromPcm(string name, float[] interleaved, int channels, int sampleRate)
        => new(name, interleaved, channels, sampleRate);

    /// <summary>Converts interleaved 16-bit samples.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> interleaved, int channels, int sampleRate)
    {
        var d = new float[interleaved.Length];
        for (int i = 0; i < d.Length; i++) d[i] = interleaved[i] / 32768f;
        return new AudioClip(name, d, channels, sampleRate);
    }

    /// <summary>Loads a WAV or OGG Vorbis file, chosen by its extension; the clip's name is the file name without extension.</summary>
    public static AudioClip Load(string path, string? name = null)
    {
        name ??= Path.GetFileNameWithoutExtension(path);
        if (path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
        {
            using var s = File.OpenRead(path);
            return FromOgg(name, s);
        }
        return FromWav(name, File.ReadAllBytes(path));
    }

    /// <summary>Decodes an OGG Vorbis stream (mono or stereo).</summary>
    public static AudioClip FromOgg(string name, Stream stream)
    {
        using var reader = new NVorbis.VorbisReader(stream, closeOnDispose: false);
        var channels = reader.Channels;
        // The stream's stated length sizes the buffer; a stream that runs longer grows it.
        var data = new float[Math.Max(4096, reader.TotalSamples * channels)];
        int count = 0, n;
        while (true)
        {
            if (count == data.Length) Array.Resize(ref data, data.Length * 2);
            n = reader.ReadSamples(data, count, Math.Min(data.Length - count, 16384 * channels));
            if (n <= 0) break;
            count += n;
        }
        if (count != data.Length) Array.Resize(ref data, count - count % channels);
        if (channels > 2) data = DownmixToStereo(data, channels, out channels);
        return new AudioClip(name, data, channels, reader.SampleRate);
    }

    /// <summary>Decodes a RIFF WAVE file: PCM 8/16/24/32-bit or 32-bit float, mono or stereo.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{name}: not a WAV file.");
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4)), (uint)(file.Length - pos - 8));
            var body = file.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // WAVE_FORMAT_EXTENSIBLE carries the real format in its sub-format GUID.
                if (format == 0xFFFE && body.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) break;
                var data = DecodePcm(body, format, bits, name);
                if (channels > 2) data = DownmixToStereo(data, channels, out channels);
                return new AudioClip(name, data, channels, rate);
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{name}: WAV file without format or data.");
    }

    private static float[] DecodePcm(ReadOnlySpan<byte> b, int format, int bits, string name)
    {
        int bytes = bits / 8;
        if (bytes == 0) throw new InvalidDataException($"{name}: {bits}-bit WAV.");
        var n = b.Length / bytes;
        var d = new float[n];
        switch (format, bits)
        {
            case (1, 8): for (int i = 0; i < n; i++) d[i] = (b[i] - 128) / 128f; break;
            case (1, 16): for (int i = 0; i < n; i++) d[i] = BinaryPrimitives.ReadInt16LittleEndian(b[(i * 2)..]) / 32768f; break;
            case (1, 24):
                for (int i = 0; i < n; i++)
                {
                    var v = b[i * 3] | (b[i * 3 + 1] << 8) | ((sbyte)b[i * 3 + 2] << 16);
                    d[i] = v / 8388608f;
                }
                break;
            case (1, 32): for (int i = 0; i < n; i++) d[i] = BinaryPrimitives.ReadInt32LittleEndian(b[(i * 4)..]) / 2147483648f; break;
            case (3, 32): for (int i = 0; i < n; i++) d[i] = BinaryPrimitives.ReadSingleLittleEndian(b[(i * 4)..]); break;
            default: throw new InvalidDataException($"{name}: WAV format {format} with {bits} bits is not supported.");
        }
        return d;
    }

    private static float[] DownmixToStereo(float[] data, int channels, out int outChannels)
    {
        var frames = data.Length / channels;
        var d = new float[frames * 2];
        for (int i = 0; i < frames; i++) { d[i * 2] = data[i * channels]; d[i * 2 + 1] = data[i * channels + 1]; }
        outChannels = 2;
        return d;
    }

    /// <summary>Writes the clip as a 16-bit PCM WAV file (tools and tests listen to clips this way).</summary>
    public void WriteWav(Stream output)
    {
        var dataBytes = Data.Length * 2;
        Span<byte> h = stackalloc byte[44];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], Frequency * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        output.Write(h);
        var buf = new byte[8192];
        for (int i = 0; i < Data.Length;)
        {
            int n = Math.Min(buf.Length / 2, Data.Length - i);
            for (int j = 0; j < n; j++)
            {
                var v = (int)MathF.Round(Math.Clamp(Data[i + j], -1f, 1f) * 32767f);
                BinaryPrimitives.WriteInt16LittleEndian(buf.AsSpan(j * 2), (short)v);
            }
            output.Write(buf, 0, n * 2);
            i += n;
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
