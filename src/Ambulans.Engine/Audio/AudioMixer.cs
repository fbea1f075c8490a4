using System.Numerics;

namespace Ambulans.Engine;

/// <summary>
/// The managed mixer: every playing channel is mixed here at 48 kHz stereo float; the backend only
/// copies blocks to the device. With no device it runs on the host's clock (<see cref="Advance"/>), so
/// the spectrum and the recent output are there in every run, tests included. Mixing allocates nothing.
/// A sound cut off mid-wave (stopped, restarted, its object gone) fades out over <see cref="FadeFrames"/>
/// and the listener volume ramps, so neither clicks.
/// </summary>
public sealed partial class AudioMixer
{
    /// <summary>Output sample rate in hertz.</summary>
    public const int SampleRate = 48000;
    /// <summary>Output channels: interleaved left, right.</summary>
    public const int OutputChannels = 2;
    /// <summary>Frames mixed at a time; gains ramp across a block so volume changes do not click.</summary>
    public const int BlockFrames = 256;
    /// <summary>Frames of recent output kept for the spectrum and for tests.</summary>
    public const int HistoryFrames = 16384;
    // A long stall (a debugger, a slow load) is not caught up sample by sample.
    private const double MaxCatchUpSeconds = 2.0;
    // A loud sum is first turned down as a whole (the limiter's gain falls within a block and recovers
    // over about this many seconds), so it keeps its shape; what still passes the knee in the block the
    // gain is falling bends smoothly towards full scale instead of clipping.
    private const float LimiterKnee = 0.8f;
    private const float LimiterRelease = 0.15f;
    /// <summary>Frames over which a stopped, restarted or silenced sound fades out instead of breaking off (about 5 ms).</summary>
    public const int FadeFrames = 256;

    private readonly Engine _engine;
    private readonly List<AudioSource> _active = new(64);
    private OneShot[] _shots = new OneShot[64];
    private int _shotCount;
    // Voices that were cut off (stop, restart, their object gone), sounding on for a short fade.
    private Tail[] _tails = new Tail[32];
    private int _tailCount;
    // The listener volume as the last mixed sample had it; changes ramp from here.
    private float _master = 1f;
    // The limiter's gain at the end of the last block.
    private float _limit = 1f;
    private readonly List<AudioListener> _listeners = new(2);
    private readonly float[] _block = new float[BlockFrames * OutputChannels];
    private readonly float[] _historyL = new float[HistoryFrames], _historyR = new float[HistoryFrames];
    private int _historyWrite;
    private double _clockFrames;
    private AudioCapture? _capture;
    private readonly Dictionary<string, AudioClip> _clipCache = new(StringComparer.Ordinal);

    internal AudioMixer(Engine engine)
    {
        _engine = engine;
        Init();
    }

    /// <summary>The global listener volume: 0 mutes everything without stopping it (playback goes on in silence).</summary>
    public float ListenerVolume { get; set; } = 1f;

    /// <summary>The player's overall volume, 0..1, applied with the listener volume (a pause still mutes over it).</summary>
    public float MasterVolume { get => _masterVolume; set => _masterVolume = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f); }
    private float _masterVolume = 1f;
    private readonly float[] _groupVolume = { 1f, 1f, 1f, 1f, 1f };

    /// <summary>A group's volume, 0..1 (1 unless set).</summary>
    public float GetGroupVolume(AudioGroup group) => _groupVolume[(int)group];

    /// <summary>Sets a group's volume, 0..1; every channel of the group follows at its next block, ramped.</summary>
    public void SetGroupVolume(AudioGroup group, float volume) => _groupVolume[(int)group] = Math.Clamp(float.IsNaN(volume) ? 1f : volume, 0f, 1f);
    /// <summary>
    /// Windowed runs: a clip first played is made on a worker thread, and its voice waits silent at its
    /// start until it is ready instead of stalling the frame that plays it. Off
    /// (headless, tests), clips are made on first use and every run sounds the same.
    /// </summary>
    public bool PrepareClipsInBackground { get; set; }

    /// <summary>A sound device pulls blocks through <see cref="Render"/>; the host clock then no longer mixes.</summary>
    public bool DeviceDriven { get; set; }

    /// <summary>Output frames mixed since start.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>Main channels playing now (one-shots not counted).</summary>
    public int PlayingChannels => _active.Count;
    /// <summary>One-shot copies sounding now.</summary>
    public int PlayingOneShots => _shotCount;

    /// <summary>The listener spatial sources are heard from: the first enabled one, or none.</summary>
    public AudioListener? Listener
    {
        get
        {
            for (int i = 0; i < _listeners.Count; i++) if (_listeners[i].IsActiveAndEnabled) return _listeners[i];
            return null;
        }
    }

    partial void Init();

    /// <summary>
    /// Clips made once per engine and shared by every scene (synthesized and decoded sounds): the clip
    /// under <paramref name="key"/>, made by <paramref name="make"/> the first time it is asked for.
    /// </summary>
    public AudioClip CachedClip(string key, Func<string, AudioClip> make)
    {
        if (!_clipCache.TryGetValue(key, out var clip)) _clipCache[key] = clip = make(key);
        return clip;
    }

    /// <summary>Advances the mixer's clock by a frame when no device paces it.</summary>
    internal void Advance(float realSeconds) => AdvanceCore(realSeconds);

    private void AdvanceCore(float realSeconds)
    {
        if (DeviceDriven || !(realSeconds > 0f)) return;
        _clockFrames = Math.Min(_clockFrames + realSeconds * (double)SampleRate, MaxCatchUpSeconds * SampleRate);
        var frames = (int)_clockFrames;
        _clockFrames -= frames;
        while (frames > 0)
        {
            var n = Math.Min(frames, BlockFrames);
            MixBlock(_block.AsSpan(0, n * OutputChannels));
            frames -= n;
        }
    }

    /// <summary>Mixes the next frames into an interleaved stereo buffer (the device output calls this).</summary>
    public void Render(Span<float> interleaved)
    {
        var frames = interleaved.Length / OutputChannels;
        var done = 0;
        while (done < frames)
        {
            var n = Math.Min(frames - done, BlockFrames);
            MixBlock(interleaved.Slice(done * OutputChannels, n * OutputChannels));
            done += n;
        }
    }

    // ---------------------------------------------------------------- channels

    internal void StartChannel(AudioSource s)
    {
        // Already playing: the caller reset its position, which is a restart.
        var restart = s._activeIndex >= 0;
        if (!restart)
        {
            s._activeIndex = _active.Count;
            s._gainPrimed = false;
            _active.Add(s);
        }
        // A loop's first sample carries on from its last, often mid-wave: it comes in over the first block.
        if (s.Loop) { s._gainL = s._gainR = 0f; s._gainPrimed = true; }
    }

    internal void StopChannel(AudioSource s)
    {
        FadeOutMain(s);
        RemoveActive(s);
        if (s._oneShots > 0)
            for (int i = _shotCount - 1; i >= 0; i--)
                if (ReferenceEquals(_shots[i].Source, s))
                {
                    ref var o = ref _shots[i];
                    if (o.Primed) AddTail(o.Clip, o.Position, o.Clip.Frequency / (double)SampleRate * s.Pitch, false, o.GainL, o.GainR);
                    RemoveShot(i);
                }
        s._oneShots = 0;
    }

    /// <summary>The main clip, about to stop or restart, fades out from where it is instead of breaking off.</summary>
    internal void FadeOutMain(AudioSource s)
    {
        if (s._activeIndex < 0 || !s._gainPrimed || s.Clip is not { } clip) return;
        AddTail(clip, s._position, clip.Frequency / (double)SampleRate * s.Pitch, s.Loop, s._gainL, s._gainR);
    }

    private void AddTail(AudioClip clip, double position, double step, bool loop, float gl, float gr)
    {
        // A clip still being made has not sounded yet: nothing to fade.
        if (!clip.IsLoaded || gl == 0f && gr == 0f || position >= clip.Samples) return;
        if (_tailCount == _tails.Length) Array.Resize(ref _tails, _tails.Length * 2);
        _tails[_tailCount++] = new Tail { Clip = clip, Position = position, Step = step, Loop = loop, GainL = gl, GainR = gr, Left = FadeFrames };
    }

    private void RemoveActive(AudioSource s)
    {
        var i = s._activeIndex;
        if (i < 0) return;
        var last = _active.Count - 1;
        if (i != last) { _active[i] = _active[last]; _active[i]._activeIndex = i; }
        _active.RemoveAt(last);
        s._activeIndex = -1;
    }

    internal void StartOneShot(AudioSource s, AudioClip clip, float volumeScale)
    {
        if (_shotCount == _shots.Length) Array.Resize(ref _shots, _shots.Length * 2);
        _shots[_shotCount++] = new OneShot { Source = s, Clip = clip, Scale = volumeScale };
        s._oneShots++;
    }

    private void RemoveShot(int i)
    {
        _shots[i].Source._oneShots--;
        _shots[i] = _shots[--_shotCount];
        _shots[_shotCount] = default;
    }

    internal void AddListener(AudioListener l) { if (!_listeners.Contains(l)) _listeners.Add(l); }
    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    private struct Tail
    {
        public AudioClip Clip;
        public double Position, Step;
        public bool Loop;
        public float GainL, GainR;
        public int Left;
    }

    private struct OneShot
    {
        public AudioSource Source;
        public AudioClip Clip;
        public double Position;
        public float Scale, GainL, GainR;
        public bool Primed;
    }

    // ---------------------------------------------------------------- mixing

    private void MixBlock(Span<float> block)
    {
        block.Clear();
        var frames = block.Length / OutputChannels;
        var listener = Listener;
        Vector3 lPos = default, lRight = Vector3.UnitX;
        if (listener != null) { lPos = listener.Transform.Position; lRight = listener.Transform.Right; }

        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var s = _active[i];
            var clip = s.Clip;
            if (clip == null) { RemoveActive(s); continue; }
            if (PrepareClipsInBackground && !clip.IsLoaded) { clip.PrepareInBackground(); continue; }
            Gains(s, listener, lPos, lRight, 1f, out var gl, out var gr);
            if (!s._gainPrimed) { s._gainL = gl; s._gainR = gr; s._gainPrimed = true; }
            var step = clip.Frequency / (double)SampleRate * s.Pitch;
            var ended = MixVoice(clip, ref s._position, step, s.Loop, s._gainL, gl, s._gainR, gr, block, frames);
            s._gainL = gl; s._gainR = gr;
            if (ended) { s._position = 0; RemoveActive(s); }
        }

        for (int i = _shotCount - 1; i >= 0; i--)
        {
            ref var o = ref _shots[i];
            if (PrepareClipsInBackground && !o.Clip.IsLoaded) { o.Clip.PrepareInBackground(); continue; }
            Gains(o.Source, listener, lPos, lRight, o.Scale, out var gl, out var gr);
            if (!o.Primed) { o.GainL = gl; o.GainR = gr; o.Primed = true; }
            var step = o.Clip.Frequency / (double)SampleRate * o.Source.Pitch;
            var ended = MixVoice(o.Clip, ref o.Position, step, false, o.GainL, gl, o.GainR, gr, block, frames);
            o.GainL = gl; o.GainR = gr;
            if (ended) RemoveShot(i);
        }

        for (int i = _tailCount - 1; i >= 0; i--)
        {
            ref var t = ref _tails[i];
            var n = Math.Min(frames, t.Left);
            float from = t.Left / (float)FadeFrames, to = (t.Left - n) / (float)FadeFrames;
            var ended = MixVoice(t.Clip, ref t.Position, t.Step, t.Loop, t.GainL * from, t.GainL * to, t.GainR * from, t.GainR * to, block[..(n * OutputChannels)], n);
            t.Left -= n;
            if (ended || t.Left <= 0) { t = _tails[--_tailCount]; _tails[_tailCount] = default; }
        }

        // The listener volume ramps across the block, so muting for a pause does not click.
        var master = Math.Clamp(ListenerVolume, 0f, 1f) * _masterVolume;
        float m = _master, dm = (master - _master) / frames;
        for (int i = 0; i < block.Length; i += 2)
        {
            m += dm;
            block[i] *= m;
            block[i + 1] *= m;
        }
        _master = master;

        float peak = 0f;
        for (int i = 0; i < block.Length; i++) peak = MathF.Max(peak, MathF.Abs(block[i]));
        var want = peak > LimiterKnee ? LimiterKnee / peak : 1f;
        var end = want < _limit ? want : _limit + (want - _limit) * (1f - MathF.Exp(-frames / (LimiterRelease * SampleRate)));
        float g = _limit, dg = (end - _limit) / frames;
        for (int i = 0; i < block.Length; i += 2)
        {
            g += dg;
            block[i] = SoftLimit(block[i] * g);
            block[i + 1] = SoftLimit(block[i + 1] * g);
        }
        _limit = end;

        for (int f = 0; f < frames; f++)
        {
            _historyL[_historyWrite] = block[f * 2];
            _historyR[_historyWrite] = block[f * 2 + 1];
            _historyWrite = (_historyWrite + 1) & (HistoryFrames - 1);
        }
        FramesMixed += frames;
        _capture?.Append(block);
    }

    private static float SoftLimit(float x)
    {
        var a = MathF.Abs(x);
        if (a <= LimiterKnee) return x;
        var y = LimiterKnee + (1f - LimiterKnee) * MathF.Tanh((a - LimiterKnee) / (1f - LimiterKnee));
        return x < 0 ? -y : y;
    }

    private void Gains(AudioSource s, AudioListener? listener, Vector3 lPos, Vector3 lRight, float scale, out float gl, out float gr)
    {
        var g = s.Volume * scale * _groupVolume[(int)s.Group];
        gl = gr = g;
        if (!s.Spatial || listener == null || g == 0f) return;
        var d = s.Transform.Position - lPos;
        var dist = d.Length();
        var min = MathF.Max(0f, s.MinDistance);
        var max = MathF.Max(min + 1e-3f, s.MaxDistance);
        var att = dist <= min ? 1f : dist >= max ? 0f : 1f - (dist - min) / (max - min);
        // Pan towards the side the sound is on; the far ear keeps some of it, as with real heads.
        var pan = dist > 1e-4f ? Vector3.Dot(d / dist, lRight) * 0.6f : 0f;
        gl = g * att * (1f - MathF.Max(0f, pan));
        gr = g * att * (1f - MathF.Max(0f, -pan));
    }

    /// <summary>Adds one voice into the block with linear interpolation; true when a non-looping clip ran out.</summary>
    private static bool MixVoice(AudioClip clip, ref double position, double step, bool loop,
        float gl0, float gl1, float gr0, float gr1, Span<float> block, int frames)
    {
        var data = clip.Data;
        var n = clip.Samples;
        if (n == 0) return true;
        var pos = position;
        var inv = 1f / frames;
        var dl = (gl1 - gl0) * inv;
        var dr = (gr1 - gr0) * inv;
        float l = gl0, r = gr0;
        var ended = false;
        if (clip.Channels == 1)
        {
            for (int f = 0; f < frames; f++)
            {
                var idx = (int)pos;
                var frac = (float)(pos - idx);
                var a = data[idx];
                var next = idx + 1;
                var b = next < n ? data[next] : loop ? data[0] : 0f;
                var v = a + (b - a) * frac;
                l += dl; r += dr;
                block[f * 2] += v * l;
                block[f * 2 + 1] += v * r;
                pos += step;
                if (pos >= n)
                {
                    if (!loop) { ended = true; break; }
                    pos %= n;
                }
            }
        }
        else
        {
            for (int f = 0; f < frames; f++)
            {
                var idx = (int)pos;
                var frac = (float)(pos - idx);
                var next = idx + 1;
                var ni = next < n ? next : loop ? 0 : -1;
                float aL = data[idx * 2], aR = data[idx * 2 + 1];
                float bL = ni >= 0 ? data[ni * 2] : 0f, bR = ni >= 0 ? data[ni * 2 + 1] : 0f;
                l += dl; r += dr;
                block[f * 2] += (aL + (bL - aL) * frac) * l;
                block[f * 2 + 1] += (aR + (bR - aR) * frac) * r;
                pos += step;
                if (pos >= n)
                {
                    if (!loop) { ended = true; break; }
                    pos %= n;
                }
            }
        }
        position = pos;
        return ended;
    }

    // ---------------------------------------------------------------- output for the spectrum and tests

    /// <summary>Copies the most recent output samples of a channel (0 left, 1 right), oldest first.</summary>
    public void CopyRecent(Span<float> destination, int channel)
    {
        var n = Math.Min(destination.Length, HistoryFrames);
        var src = channel == 1 ? _historyR : _historyL;
        var start = (_historyWrite - n) & (HistoryFrames - 1);
        for (int i = 0; i < n; i++) destination[i] = src[(start + i) & (HistoryFrames - 1)];
        destination[n..].Clear();
    }

    /// <summary>Starts recording the next mixed frames (interleaved stereo) into a buffer of the given length.</summary>
    public AudioCapture StartCapture(int frames)
    {
        _capture = new AudioCapture(frames);
        return _capture;
    }

    /// <summary>Ends the running capture; its samples stay readable.</summary>
    public void StopCapture() => _capture = null;
}

/// <summary>A recording of the mixer's output, interleaved stereo, filled as blocks are mixed.</summary>
public sealed class AudioCapture
{
    internal AudioCapture(int frames) => Samples = new float[Math.Max(0, frames) * AudioMixer.OutputChannels];

    public float[] Samples { get; }
    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }
    public bool Full => Frames * AudioMixer.OutputChannels >= Samples.Length;

    /// <summary>Sample of a channel (0 left, 1 right) at a recorded frame.</summary>
    public float this[int frame, int channel] => Samples[frame * AudioMixer.OutputChannels + channel];

    internal void Append(ReadOnlySpan<float> block)
    {
        var at = Frames * AudioMixer.OutputChannels;
        var n = Math.Min(block.Length, Samples.Length - at);
        if (n <= 0) return;
        block[..n].CopyTo(Samples.AsSpan(at));
        Frames += n / AudioMixer.OutputChannels;
    }
}
