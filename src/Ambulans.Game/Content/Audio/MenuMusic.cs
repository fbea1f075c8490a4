/*
 * Synthesises the game's menu loop in code and returns it as one stereo clip. Make drives
 * everything: the instrument methods each return a mono array for one note or hit, Add and
 * AddPanned mix those arrays into left and right buffers, and the chord and melody tables say
 * where they go. The lead collects in separate buffers, passes through PingPong and joins the rest
 * before the final level stages. Only the tables and timing constants are static; buffers, note
 * cache and chord parts live inside a single Make call, so each call renders again from scratch.
 */
using System.Runtime.CompilerServices;
using Ambulans.Engine;
using static Ambulans.Game.Content.Audio.Synth;

namespace Ambulans.Game.Content.Audio;

/// <summary>
/// The menu tune: 16 bars at 120 beats a minute (32 s), C major, I–V–vi–IV with a turn to the relative
/// minor in the middle; a soft pad, a plucked arpeggio, bass, a bell-like lead with an echo and light
/// drums. Everything is rendered onto a circular timeline, so notes and echoes that ring past the end come
/// back in at the start and the loop has no seam. Each distinct note is rendered once and reused.
/// </summary>
internal static class MenuMusic
{
    private const int Rate = 48000;
    private const float Step = 0.25f; // an eighth note
    private const int StepsPerBar = 8, Bars = 16;
    private static readonly int StepFrames = (int)(Step * Rate);
    /// <summary>
    /// Must stay below StepFrames, because static fields initialise in textual order and this would
    /// otherwise multiply by zero. With the present constants a step is 12000 frames, a bar 96000
    /// and the loop 1536000.
    /// </summary>
    private static readonly int Frames = Bars * StepsPerBar * StepFrames;

    // Chord of each bar: (bass root, pad voicing).
    private static readonly int[][] Chords =
    {
        new[] { 36, 60, 64, 67 }, new[] { 43, 59, 62, 67 }, new[] { 45, 57, 60, 64 }, new[] { 41, 57, 60, 65 },
        new[] { 36, 60, 64, 67 }, new[] { 43, 59, 62, 67 }, new[] { 45, 57, 60, 64 }, new[] { 41, 57, 60, 65 },
        new[] { 45, 57, 60, 64 }, new[] { 41, 57, 60, 65 }, new[] { 36, 60, 64, 67 }, new[] { 43, 59, 62, 67 },
        new[] { 41, 57, 60, 65 }, new[] { 43, 59, 62, 67 }, new[] { 36, 60, 64, 67 }, new[] { 43, 59, 62, 67 },
    };

    // Lead line from bar 4: (bar, step, midi note, length in steps).
    private static readonly (int bar, int step, int note, int len)[] Melody =
    {
        (4, 0, 76, 2), (4, 2, 79, 2), (4, 4, 81, 1), (4, 5, 79, 1), (4, 6, 76, 2),
        (5, 0, 74, 2), (5, 2, 79, 2), (5, 4, 83, 1), (5, 5, 81, 1), (5, 6, 79, 2),
        (6, 0, 72, 2), (6, 2, 76, 2), (6, 4, 81, 1), (6, 5, 79, 1), (6, 6, 76, 1), (6, 7, 74, 1),
        (7, 0, 72, 4), (7, 6, 74, 1), (7, 7, 76, 1),
        (8, 0, 81, 2), (8, 2, 79, 2), (8, 4, 76, 2), (8, 6, 72, 2),
        (9, 0, 77, 2), (9, 2, 76, 2), (9, 4, 72, 2), (9, 6, 69, 2),
        (10, 0, 79, 2), (10, 2, 76, 2), (10, 4, 79, 1), (10, 5, 81, 1), (10, 6, 84, 2),
        (11, 0, 83, 4), (11, 4, 86, 2), (11, 6, 83, 2),
        (12, 0, 81, 2), (12, 2, 84, 2), (12, 4, 81, 2), (12, 6, 77, 2),
        (13, 0, 79, 2), (13, 2, 83, 2), (13, 4, 86, 2), (13, 6, 83, 2),
        (14, 0, 84, 4), (14, 4, 79, 2), (14, 6, 76, 2),
        (15, 0, 74, 4),
    };

    /// <summary>
    /// AggressiveOptimization has the JIT compile the method fully on first use instead of starting
    /// with slower tiered code, which suits long sample loops that are entered only a few times.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Make(string name)
    {
        var l = new float[Frames];
        var r = new float[Frames];
        var leadL = new float[Frames];
        var leadR = new float[Frames];
        // The delegate is not part of the key, so every different sound needs its own kind number;
        // reusing one would return another instrument's samples. Kinds whose instrument ignores
        // length pass len 0. Cached arrays are shared by all uses of a note, so callers may only
        // read them.
        var cache = new Dictionary<(int kind, int note, int len), float[]>();
        float[] Note(int kind, int note, int len, Func<int, int, float[]> make)
        {
            if (!cache.TryGetValue((kind, note, len), out var s)) cache[(kind, note, len)] = s = make(note, len);
            return s;
        }

        var kick = Kick();
        var snare = Snare();
        var hat = Hat(0.012f);
        var openHat = Hat(0.09f);
        var crash = Crash();

        // Pad and arpeggio of each distinct chord, rendered once (left and right) and laid down per bar.
        var chordParts = new Dictionary<int, (float[] padL, float[] padR, float[] arpL, float[] arpR)>();
        (float[] padL, float[] padR, float[] arpL, float[] arpR) ChordParts(int[] chord)
        {
            // Keyed by the bass root alone, which works because each root in Chords always comes
            // with the same voicing. A second voicing on an existing root would silently get the
            // first one's pad and arpeggio unless the key is widened.
            if (chordParts.TryGetValue(chord[0], out var p)) return p;
            // Longer than the 2 s bar, so the pad's release overlaps the next chord. It also has
            // to hold the last pluck, which starts at 1.75 s and ends at 2.35 s; anything longer
            // would be wrapped by Add to the start of this buffer.
            var len = (int)(2.6f * Rate);
            p = (new float[len], new float[len], new float[len], new float[len]);
            for (int k = 1; k < chord.Length; k++)
            {
                // Detuned differently left and right for width.
                Add(p.padL, 0, Note(0, chord[k], 0, (n, _) => Pad(n, -6f, 3f)), 1f);
                Add(p.padR, 0, Note(1, chord[k], 0, (n, _) => Pad(n, 6f, -4f)), 1f);
            }
            // Arpeggio over the chord, an octave up, alternating sides.
            int[] arp = { chord[1], chord[2], chord[3], chord[1] + 12, chord[3], chord[2], chord[1] + 12, chord[3] };
            for (int st = 0; st < StepsPerBar; st++)
            {
                // For the chord 60, 64, 67 the eight steps come out as 72, 76, 79, 84, 79, 76, 84,
                // 79.
                var pluck = Note(2, arp[st] + 12, 0, (n, _) => Pluck(n));
                var pan = (st & 1) == 0 ? 0.3f : -0.3f;
                AddPanned(p.arpL, p.arpR, st * StepFrames, pluck, 1f, pan);
            }
            chordParts[chord[0]] = p;
            return p;
        }

        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[bar];
            var barStart = bar * StepsPerBar * StepFrames;
            var intro = bar < 4;
            var parts = ChordParts(chord);
            Add(l, barStart, parts.padL, 0.10f);
            Add(r, barStart, parts.padR, 0.10f);
            var arpLevel = intro ? 0.16f : 0.09f;
            Add(l, barStart, parts.arpL, arpLevel);
            Add(r, barStart, parts.arpR, arpLevel);

            // Bass: a syncopated eighth pattern with an octave jump.
            int[] bassSteps = { 0, 2, 3, 5, 6 };
            foreach (var s in bassSteps)
            {
                // Steps 3 and 6 jump up an octave. A root of 36 therefore plays 36, 36, 48, 36,
                // 48.
                var n = chord[0] + (s == 3 || s == 6 ? 12 : 0);
                var b = Note(3, n, 0, (m, _) => Bass(m));
                var level = intro && bar < 2 ? 0.18f : 0.26f;
                AddPanned(l, r, barStart + s * StepFrames, b, level, 0f);
            }

            // Drums.
            int At(int s) => barStart + s * StepFrames;
            AddPanned(l, r, At(0), kick, 0.55f, 0f);
            AddPanned(l, r, At(4), kick, 0.55f, 0f);
            // Past the four intro bars, odd-numbered bars get an extra, quieter kick just after
            // the one on step 4.
            if (!intro) { if (bar % 2 == 1) AddPanned(l, r, At(5), kick, 0.35f, 0f); }
            // Hats enter at bar 2, with the off-beat eighths louder than the on-beat ones. The
            // open hat replaces the closed one on the last step of odd bars, first in bar 5.
            if (bar >= 2)
                for (int s = 0; s < StepsPerBar; s++)
                    AddPanned(l, r, At(s), s == 7 && !intro && bar % 2 == 1 ? openHat : hat, (s & 1) == 1 ? 0.16f : 0.09f, 0.25f);
            if (!intro) { AddPanned(l, r, At(2), snare, 0.32f, -0.05f); AddPanned(l, r, At(6), snare, 0.32f, -0.05f); }
            // Two rising snare hits lead out of the intro, where the regular snare is still
            // silent.
            if (bar == 3) { AddPanned(l, r, At(6), snare, 0.18f, 0f); AddPanned(l, r, At(7), snare, 0.24f, 0f); }
            // The closing fill climbs through 0.16, 0.21, 0.26 and 0.31, and its hit on step 6
            // adds to the regular snare there.
            if (bar == 15) for (int s = 4; s < 8; s++) AddPanned(l, r, At(s), snare, 0.16f + 0.05f * (s - 4), 0f);
            if (bar is 4 or 8 or 12) AddPanned(l, r, barStart, crash, 0.13f, -0.2f);
        }

        // Lead, on its own bus so only it gets the echo.
        foreach (var (bar, step, note, len) in Melody)
        {
            var start = (bar * StepsPerBar + step) * StepFrames;
            AddPanned(leadL, leadR, start, Note(4, note, len, Lead), 0.2f, 0.05f);
        }
        // The delay is one and a half steps, 18000 frames or 0.375 s, so echoes fall between the
        // eighth notes. This has to run after the whole melody is laid down, since PingPong reads
        // the finished bus.
        PingPong(leadL, leadR, (int)(Step * 1.5f * Rate), 0.32f);
        for (int i = 0; i < Frames; i++) { l[i] += leadL[i]; r[i] += leadR[i]; }

        // Interleaves the channels: frame i goes to d[2i] and d[2i + 1], matching the channel
        // count of 2 passed on below.
        var d = new float[Frames * 2];
        for (int i = 0; i < Frames; i++) { d[i * 2] = l[i]; d[i * 2 + 1] = r[i]; }
        DcBlock(d, 2, true);
        // Saturation is nonlinear, so the level going in decides how strongly it colours the mix.
        // That makes the order of these calls part of the sound; the second Normalize follows
        // because saturation changes the level again.
        Normalize(d, 1f);
        Saturate(d, 1.2f);
        Normalize(d, 0.8f);
        return AudioClip.FromPcm(name, d, 2, Rate);
    }

    // Adds a note onto the circular timeline.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Add(float[] bus, int start, float[] note, float level)
    {
        // Expects start to lie within the bus. The first loop covers the part before the end
        // without a modulo per sample, and the second wraps the remainder: a 124800-frame note
        // starting 96000 frames before the end puts its last 28800 at the beginning. A start
        // beyond the bus length would make first negative and index outside the note.
        var n = bus.Length;
        var first = Math.Min(note.Length, n - start);
        for (int i = 0; i < first; i++) bus[start + i] += note[i] * level;
        for (int i = first; i < note.Length; i++) bus[(start + i) % n] += note[i] * level;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddPanned(float[] l, float[] r, int start, float[] note, float level, float pan)
    {
        // Panning only turns down the opposite side, so a centred note plays at full level in both
        // channels. A pan of 0.3 gives left 0.7 and right 1; -0.3 gives the reverse.
        Add(l, start, note, level * (1f - MathF.Max(0f, pan)));
        Add(r, start, note, level * (1f - MathF.Max(0f, -pan)));
    }

    // A ping-pong echo on a loop: two passes, so the echoes of the end come back in at the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PingPong(float[] l, float[] r, int delay, float feedback)
    {
        // l and r stay dry until the last loop, so echoes build up only in dl and dr. In the first
        // pass the opening frames look back to a tail that is still zero; the second pass finds it
        // filled in. Each side feeds the other, and a there-and-back trip scales by 0.32 * 0.288,
        // about 0.09, so two passes are enough. The delay must not exceed the buffer length, or j
        // goes negative.
        var n = l.Length;
        var dl = new float[n];
        var dr = new float[n];
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                var j = i >= delay ? i - delay : i - delay + n;
                dl[i] = feedback * (r[j] + dr[j]) * 0.9f;
                dr[i] = feedback * (l[j] + dl[j]);
            }
        for (int i = 0; i < n; i++) { l[i] += dl[i]; r[i] += dr[i]; }
    }

    // ------------------------------------------------------------------ instruments

    // A saw without the worst of its aliasing (polyBLEP corrected).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Saw(float p, float dt)
    {
        // p is the phase in 0 to 1 and dt its advance per sample. The plain ramp jumps from 1 to
        // -1 at the wrap; the corrections bend one sample's width on either side so both ends meet
        // at 0. At p = 0 the value is -1 + 1 = 0, and at p = dt the correction has faded to
        // nothing.
        var v = 2f * p - 1f;
        if (p < dt) { var x = p / dt; v -= x + x - x * x - 1f; }
        else if (p > 1f - dt) { var x = (p - 1f) / dt; v -= x * x + x + x + 1f; }
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Pad(int note, float centsA, float centsB)
    {
        var len = (int)(2.6f * Rate);
        var d = new float[len];
        var f = Hz(note);
        // A cent is 1/1200 of an octave, so each offset becomes a frequency ratio of
        // 2^(cents/1200). Two slightly different increments make the saws drift against each
        // other, and the unequal start phases keep them from beginning aligned.
        float ia = f * MathF.Pow(2, centsA / 1200f) / Rate, ib = f * MathF.Pow(2, centsB / 1200f) / Rate;
        float pa = 0.13f, pb = 0.57f;
        var lp = new Svf(1100, 0.7f, Rate);
        for (int i = 0; i < len; i++)
        {
            var t = i / (float)Rate;
            // Rises over 0.3 s, holds until the bar ends at 2 s, then falls for 0.6 s under the
            // next chord. It is squared when applied, so halfway up the attack the gain is 0.25.
            var env = t < 0.3f ? t / 0.3f : t < 2f ? 1f : MathF.Max(0f, 1f - (t - 2f) / 0.6f);
            lp.Process(Saw(pa, ia) + Saw(pb, ib));
            d[i] = lp.Low * env * env;
            pa += ia; if (pa >= 1f) pa -= 1f;
            pb += ib; if (pb >= 1f) pb -= 1f;
        }
        return d;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Pluck(int note)
    {
        var len = (int)(0.6f * Rate);
        var d = new float[len];
        var f = Hz(note);
        // Multiplying by a constant each sample gives an exponential decay without calling Exp in
        // the loop. The second harmonic drops to 1/e in 0.05 s and the third in 0.03 s, so the
        // tone grows duller as it rings.
        float e2 = 1f, e3 = 1f, k2 = MathF.Exp(-1f / (0.05f * Rate)), k3 = MathF.Exp(-1f / (0.03f * Rate));
        for (int i = 0; i < len; i++)
        {
            var t = i / (float)Rate;
            var (sn, cs) = MathF.SinCos(TwoPi * f * t);
            // sin 2x and sin 3x from sin x and cos x.
            var s2 = 2f * sn * cs;
            var s3 = sn * (3f - 4f * sn * sn);
            // Synth.Pluck needs its qualifier because this class's own Pluck hides the statically
            // imported one. The last factor fades the final 50 ms to zero, so the array does not
            // end in a click; it is 0.5 at t = 0.575.
            d[i] = (sn + 0.25f * s2 * e2 + 0.1f * s3 * e3) * Synth.Pluck(t, 0.003f, 0.13f) * MathF.Min(1f, (0.6f - t) / 0.05f);
            e2 *= k2; e3 *= k3;
        }
        return d;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Bass(int note)
    {
        var len = (int)(0.3f * Rate);
        var d = new float[len];
        var f = Hz(note);
        float inc = f / Rate, p = 0;
        var lp = new Svf(400, 1.4f, Rate);
        for (int i = 0; i < len; i++)
        {
            var t = i / (float)Rate;
            // Runs before every Process, so the cutoff moves with each sample and the
            // constructor's 400 never shapes the sound.
            lp.Set(250f + 900f * Exp(t, 0.05f), 1.4f, Rate);
            lp.Process(Saw(p, inc));
            var env = Synth.Pluck(t, 0.004f, 0.18f) * MathF.Min(1f, (0.3f - t) / 0.04f);
            // The added sine reads the same phase as the saw, which keeps the two locked together;
            // p may therefore advance only after both have used it.
            d[i] = (lp.Low + 0.6f * MathF.Sin(Synth.TwoPi * p)) * env;
            p += inc; if (p >= 1f) p -= 1f;
        }
        return d;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Lead(int note, int steps)
    {
        // Release starts 30 ms before the written length is up, which separates successive notes,
        // and 0.25 s of tail follows. Two steps give a hold of 0.47 s and an array of 0.72 s.
        var hold = steps * Step - 0.03f;
        var len = (int)((hold + 0.25f) * Rate);
        var d = new float[len];
        var f = Hz(note);
        float phase = 0, vib = 1f, decay = 1f, release = 1f, e2 = 1f;
        float kd = MathF.Exp(-1f / (0.12f * Rate)), kr = MathF.Exp(-1f / (0.07f * Rate)), k2 = MathF.Exp(-1f / (0.3f * Rate));
        for (int i = 0; i < len; i++)
        {
            var t = i / (float)Rate;
            // Vibrato is refreshed every 32 samples to save sine calls. It begins at 0.15 s from
            // the sine's zero point, so the pitch does not jump, and swings by 0.4 percent, about
            // 7 cents. Because the frequency varies, phase is accumulated rather than computed
            // from t.
            if ((i & 31) == 0) vib = 1f + (t > 0.15f ? 0.004f * MathF.Sin(TwoPi * 5.2f * (t - 0.15f)) : 0f);
            phase += f * vib / Rate;
            if (phase >= 1f) phase -= 1f;
            var (sn, cs) = MathF.SinCos(TwoPi * phase);
            var s2 = 2f * sn * cs;
            var s3 = sn * (3f - 4f * sn * sn);
            float env;
            // The three stages join without a step: the attack ends at 1, where 0.75 + 0.25 *
            // decay begins, and the release scales whatever level was reached because decay stops
            // changing there.
            if (t < 0.008f) env = t / 0.008f;
            else if (t < hold) { env = 0.75f + 0.25f * decay; decay *= kd; }
            else { env = (0.75f + 0.25f * decay) * release; release *= kr; }
            d[i] = (sn + 0.3f * s2 * e2 + 0.12f * s3) * env;
            e2 *= k2;
        }
        return d;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Kick()
    {
        var len = (int)(0.4f * Rate);
        var d = new float[len];
        double phase = 0;
        for (int i = 0; i < len; i++)
        {
            var t = i / (float)Rate;
            // Pitch drops from 158 Hz towards 48 Hz, passing about 88 Hz after 35 ms. The phase is
            // summed in double and reduced to its fraction before the cast to float, which
            // preserves precision.
            var f = 48f + 110f * MathF.Exp(-t / 0.035f);
            phase += f / Rate;
            // The second term is a click confined to the first 4 ms: it ramps up in 0.5 ms, to
            // about 0.35, then falls away linearly.
            d[i] = MathF.Sin(TwoPi * (float)(phase - Math.Floor(phase))) * Exp(t, 0.14f) * MathF.Min(1f, (0.4f - t) / 0.05f)
                + (t < 0.004f ? 0.4f * MathF.Min(1f, t / 0.0005f) * (1f - t / 0.004f) : 0f);
        }
        return d;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Snare()
    {
        var len = (int)(0.25f * Rate);
        var d = new float[len];
        var noise = new Noise(7);
        var bp = new Svf(2200, 0.8f, Rate);
        for (int i = 0; i < len; i++)
        {
            var t = i / (float)Rate;
            bp.Process(noise.Next());
            // Filtered noise supplies the rattle and a 190 Hz sine the body, with the shorter time
            // constant on the sine. The closing factors ramp the first 0.5 ms and the last 30 ms,
            // so neither end clicks.
            d[i] = (bp.Band * 1.2f * Exp(t, 0.07f) + 0.6f * MathF.Sin(TwoPi * 190f * t) * Exp(t, 0.04f)) * MathF.Min(1f, (0.25f - t) / 0.03f) * MathF.Min(1f, t / 0.0005f);
        }
        return d;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Hat(float tau)
    {
        // Length follows tau, giving about 0.08 s for the closed hat and 0.55 s for the open one.
        // The fade-out below therefore counts back from len instead of using a fixed time.
        var len = (int)((tau * 6f + 0.01f) * Rate);
        var d = new float[len];
        var noise = new Noise(13);
        // Two filters in series cut the lows more steeply than one, and each needs its own
        // instance to carry its own state.
        var hp1 = new OnePole(7000, Rate);
        var hp2 = new OnePole(7000, Rate);
        for (int i = 0; i < len; i++)
        {
            var t = i / (float)Rate;
            d[i] = hp2.High(hp1.High(noise.Next())) * Exp(t, tau) * MathF.Min(1f, (len - i) / (0.005f * Rate)) * MathF.Min(1f, t / 0.0005f);
        }
        return d;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Crash()
    {
        var len = (int)(1.8f * Rate);
        var d = new float[len];
        var noise = new Noise(21);
        var hp = new OnePole(4500, Rate);
        for (int i = 0; i < len; i++)
        {
            var t = i / (float)Rate;
            // The 1 ms ramp softens the onset, and the fade over the last 0.1 s brings the
            // still-ringing noise down to silence before the array ends.
            d[i] = hp.High(noise.Next()) * Exp(t, 0.5f) * MathF.Min(1f, (len - i) / (0.1f * Rate)) * MathF.Min(1f, t / 0.001f);
        }
        return d;
    }
}
