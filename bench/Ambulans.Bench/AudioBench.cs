/*
 * Two console commands about the game's sound. AudioBench fills a scene with 32 looping sources
 * and times the mixer twice, first by calling Render directly and then through the engine's whole
 * frame, with a warm-up before each timed loop. SoundsCommand walks the sound bank without an
 * engine, writes each clip to a WAV file through Write and gets its figures from Stats. Sample
 * data is interleaved, so code that steps through it moves by the channel count to stay on one
 * channel.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game;

namespace Ambulans.Bench;

/// <summary>Mixer cost: 32 playing channels (mono and stereo clips, pitched, some placed in the world) per second of audio.</summary>
internal sealed class AudioBench : IBenchmark
{
    public string Name => "audio";
    public string Description => "mixer cost for 32 playing channels per second of audio, and bytes allocated";

    public int Run(string[] args)
    {
        // Length of audio to measure in seconds, 20 when no argument is given. The invariant
        // culture makes "2.5" parse the same on a machine that uses a decimal comma.
        var seconds = args.Length > 0 ? float.Parse(args[0], CultureInfo.InvariantCulture) : 20f;
        using var engine = new Ambulans.Engine.Engine(new EngineOptions { Seed = 1 });
        var bank = new SoundBank(engine);
        string[] clips = { "Siren1", "Siren2", "Siren3", "Motor", "MenuMuzik", "ikaz", "Telsiz_1", "TrafikKaza" };
        engine.Scenes.Register("Bench", b =>
        {
            b.Object("Camera").AddComponent<AudioListener>();
            // Each of the eight clips is used four times, at pitches from 0.75 up to 2.30. The
            // clip count is even, so even i picks the same four clips each time: those are spatial
            // and the other four are not. Looping keeps sources from running out during the
            // measurement.
            for (int i = 0; i < 32; i++)
            {
                var o = b.Object("Source" + i);
                o.Transform.Position = new Vector3(i * 2f - 32f, 0, 10f);
                o.AddComponent(new AudioSource
                {
                    Clip = bank.Get(clips[i % clips.Length]),
                    Loop = true,
                    Volume = 0.1f,
                    Pitch = 0.75f + 0.05f * i,
                    Spatial = i % 2 == 0,
                    MaxDistance = 200f,
                    PlayOnAwake = true,
                });
            }
        });
        engine.Scenes.LoadImmediately("Bench");
        var mixer = engine.Audio;
        var buffer = new float[1024 * AudioMixer.OutputChannels];

        // Warm up (JIT), then measure.
        for (int i = 0; i < 100; i++) mixer.Render(buffer);
        // Whole blocks only: 20 s at 48 kHz is 937.5 blocks, cut to 937. The audio length is
        // therefore worked out again from the block count below (19.99 s here) and the cost is
        // divided by that, not by the requested seconds.
        var blocks = (int)(seconds * AudioMixer.SampleRate / 1024);
        var sw = new Stopwatch();
        // Counts this thread's allocations only. It is read after the stopwatch is created, so the
        // stopwatch object is not charged to the mixer.
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < blocks; i++) mixer.Render(buffer);
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        var audioSeconds = blocks * 1024.0 / AudioMixer.SampleRate;

        // The same through the engine's frame (the host clock path, 60 frames a second).
        var frames = (int)(seconds * 60);
        // One second of frames as warm-up, so first-use costs of the frame path stay out of the
        // timed loop.
        for (int i = 0; i < 60; i++) engine.Frame(1f / 60f);
        var sw2 = new Stopwatch();
        var fb0 = GC.GetAllocatedBytesForCurrentThread();
        sw2.Start();
        for (int i = 0; i < frames; i++) engine.Frame(1f / 60f);
        sw2.Stop();
        var fbytes = GC.GetAllocatedBytesForCurrentThread() - fb0;

        Console.WriteLine($"audio mixer: {mixer.PlayingChannels} channels playing, 48 kHz stereo, blocks of {AudioMixer.BlockFrames} frames");
        Console.WriteLine($"  Render:        {audioSeconds:0.0} s of audio in {sw.Elapsed.TotalMilliseconds:0.0} ms = {sw.Elapsed.TotalMilliseconds / audioSeconds:0.00} ms per second of audio ({100 * sw.Elapsed.TotalSeconds / audioSeconds:0.00} % of one core); allocated {bytes} bytes");
        Console.WriteLine($"  Engine frames: {frames} frames ({frames / 60.0:0.0} s) in {sw2.Elapsed.TotalMilliseconds:0.0} ms = {sw2.Elapsed.TotalMilliseconds / frames * 1000:0.0} µs a frame; allocated {fbytes} bytes");
        return 0;
    }
}

/// <summary>Renders every clip of the sound bank to a WAV file and prints its length, peak and loop seam.</summary>
internal sealed class SoundsCommand : IBenchmark
{
    public string Name => "sounds";
    public string Description => "DIR: write every game sound as a WAV file (and loops twice over) with length, peak, seam figures";

    public int Run(string[] args)
    {
        var dir = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "ambulans-sounds");
        Directory.CreateDirectory(dir);
        var bank = new SoundBank();
        // "make ms": the first time each clip's samples are made in this process (synthesis or decoding, JIT included).
        Console.WriteLine($"{"name",-32} {"length s",9} {"ch",3} {"rate",6} {"peak",6} {"rms",6} {"maxstep",8} {"seam",8} {"near",8} {"make ms",8}");
        foreach (var name in SoundBank.Names)
        {
            var sw = Stopwatch.StartNew();
            var clip = bank.Get(name);
            // Reading Data makes the samples, so this must stay between the stopwatch's start and
            // stop; otherwise the cost would land in Write and "make ms" would miss it.
            _ = clip.Data;
            sw.Stop();
            Write(Path.Combine(dir, name + ".wav"), clip);
            var loops = SoundBank.Loops(name);
            if (loops)
            {
                // Two copies end to end put the loop's seam in the middle of the file, where it
                // can be heard. The copy holds whole frames, so the channels stay in step.
                var twice = new float[clip.Data.Length * 2];
                clip.Data.CopyTo(twice, 0);
                clip.Data.CopyTo(twice, clip.Data.Length);
                Write(Path.Combine(dir, name + "_loop2.wav"), AudioClip.FromPcm(name, twice, clip.Channels, clip.Frequency));
            }
            Stats(clip, out var peak, out var rms, out var maxStep, out var seam, out var near);
            // Seam figures mean something only for clips that loop; the others show a dash.
            string F(float v) => loops ? v.ToString("0.0000", CultureInfo.InvariantCulture) : "-";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-32} {clip.Length,9:0.000} {clip.Channels,3} {clip.Frequency,6} {peak,6:0.000} {rms,6:0.000} {maxStep,8:0.0000} {F(seam),8} {F(near),8} {sw.Elapsed.TotalMilliseconds,8:0.0}"));
        }
        Console.WriteLine($"written to {dir}");
        return 0;
    }

    private static void Write(string path, AudioClip clip)
    {
        using var f = File.Create(path);
        clip.WriteWav(f);
    }

    // Seam: the jump from the last frame back to the first; near: the largest step within 64 frames of
    // either side of it. A seam no larger than its neighbours' steps is continuous (no click).
    private static void Stats(AudioClip clip, out float peak, out float rms, out float maxStep, out float seam, out float near)
    {
        var d = clip.Data;
        var ch = clip.Channels;
        peak = 0; maxStep = 0; seam = 0;
        double sum = 0;
        for (int i = 0; i < d.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(d[i]));
            sum += d[i] * (double)d[i];
            // Compares with the sample one frame earlier on the same channel. The first frame has
            // no predecessor and is skipped.
            if (i >= ch) maxStep = MathF.Max(maxStep, MathF.Abs(d[i] - d[i - ch]));
        }
        rms = (float)Math.Sqrt(sum / Math.Max(1, d.Length));
        for (int c = 0; c < ch; c++) seam = MathF.Max(seam, MathF.Abs(d[c] - d[d.Length - ch + c]));
        near = 0;
        var frames = d.Length / ch;
        // Each f checks one step from the front and one from the back: f = 1 compares frames 0 and
        // 1, then the last two frames. Stopping below the frame count keeps e at 1 or more, so e -
        // 1 is a valid frame.
        for (int f = 1; f < Math.Min(64, frames); f++)
            for (int c = 0; c < ch; c++)
            {
                near = MathF.Max(near, MathF.Abs(d[f * ch + c] - d[(f - 1) * ch + c]));
                var e = frames - f;
                near = MathF.Max(near, MathF.Abs(d[e * ch + c] - d[(e - 1) * ch + c]));
            }
    }
}
