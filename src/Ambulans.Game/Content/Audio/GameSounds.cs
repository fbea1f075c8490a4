using System.Runtime.CompilerServices;
using Ambulans.Engine;
using static Ambulans.Game.Content.Audio.Synth;

namespace Ambulans.Game.Content.Audio;

/// <summary>
/// The game's synthesized sounds. Every clip is made in a few milliseconds, mono at 48 kHz (the menu
/// tune stereo), peaks at most 0.9, and the loops hold whole waveform cycles so their seams are silent.
/// </summary>
internal static class GameSounds
{
    public const int Rate = 48000;

    public static AudioClip Make(string name) => name switch
    {
        "Menu_ClickSes" => MenuClick(),
        "MenuButonClickSes" => SwitchClick(),
        "MenuMuzik" => MenuMusic.Make(name),
        "Siren1" => Wail(),
        "Siren2" => Yelp(),
        "Siren3" => HiLo(),
        "ikaz" => AirHorn(),
        "Jeton" => Coin(),
        "KapiKapanmaSesi" => DoorClose(),
        "TrafikKaza" => Crash(),
        "SatinAlmaSesi" => Purchase(),
        "impact" => Thud(),
        "Motor" => Engine(),
        "SinyalTik" => IndicatorTick(),
        "HastaUyari" => ConditionWarning(),
        _ => throw new ArgumentException($"No synthesized sound named '{name}'.", nameof(name)),
    };

    private static AudioClip Mono(string name, float[] d) => AudioClip.FromPcm(name, d, 1, Rate);
    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    // ------------------------------------------------------------------ interface clicks

    /// <summary>The menu's click: a bright, short tick with a glassy top.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip MenuClick()
    {
        var d = Buffer(0.045f);
        var noise = new Noise(11);
        var hp = new OnePole(3000, Rate);
        for (int i = 0; i < d.Length; i++)
        {
            var t = i / (float)Rate;
            var tick = hp.High(noise.Next()) * Exp(t, 0.0015f);
            var tone = MathF.Sin(TwoPi * 2350 * t) * Exp(t, 0.006f) + 0.5f * MathF.Sin(TwoPi * 4100 * t) * Exp(t, 0.003f);
            d[i] = 0.9f * tick + 0.6f * tone;
        }
        FadeEnds(d, 1, Rate, 0.0002f, 0.005f);
        Normalize(d, 0.75f);
        return Mono("Menu_ClickSes", d);
    }

    /// <summary>The city's click: a lower double "tk-tk" of a dashboard switch, unlike the menu's tick.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip SwitchClick()
    {
        var d = Buffer(0.06f);
        var noise = new Noise(23);
        var bp = new Svf(1400, 3, Rate);
        for (int i = 0; i < d.Length; i++)
        {
            var t = i / (float)Rate;
            var t2 = t - 0.018f;
            var e = Exp(t, 0.004f) + (t2 > 0 ? 0.55f * Exp(t2, 0.003f) : 0f);
            bp.Process(noise.Next());
            var body = MathF.Sin(TwoPi * 820 * t) * Exp(t, 0.007f) + (t2 > 0 ? 0.5f * MathF.Sin(TwoPi * 1150 * t2) * Exp(t2, 0.005f) : 0f);
            d[i] = 1.4f * bp.Band * e + 0.7f * body;
        }
        FadeEnds(d, 1, Rate, 0.0002f, 0.008f);
        Normalize(d, 0.7f);
        return Mono("MenuButonClickSes", d);
    }

    // ------------------------------------------------------------------ sirens and horn

    // An electronic siren's speaker tone: a rounded square with a little edge.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float SirenWave(float p)
    {
        var x = TwoPi * p;
        return MathF.Sin(x) + 0.33f * MathF.Sin(3 * x) + 0.16f * MathF.Sin(5 * x) + 0.08f * MathF.Sin(7 * x);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Siren(string name, float seconds, Func<float, float> freq)
    {
        var d = LoopedTone((int)(seconds * Rate), Rate, freq, SirenWave, out _);
        Saturate(d, 1.6f);
        // A siren speaker's horn rolls off the top; the loop filter keeps the seam continuous.
        LowPass(d, 5000f, 0.7f, Rate, loop: true);
        Normalize(d, 0.85f);
        return Mono(name, StartAtZeroCrossing(d));
    }

    /// <summary>Wail: a slow rise and fall between 650 and 1450 Hz, 4.5 s a cycle.</summary>
    private static AudioClip Wail() => Siren("Siren1", 4.5f, t =>
    {
        // Rise over 2 s, hold the peak briefly, fall more slowly, like a motor siren spinning up and down.
        var c = t / 4.5f;
        var s = c < 0.45f ? 0.5f - 0.5f * MathF.Cos(MathF.PI * c / 0.45f) : 0.5f + 0.5f * MathF.Cos(MathF.PI * (c - 0.45f) / 0.55f);
        return 650f + 800f * s;
    });

    /// <summary>Yelp: the same range swept fast, about three and a half sweeps a second.</summary>
    private static AudioClip Yelp() => Siren("Siren2", 8 * 0.28f, t =>
    {
        var c = t / 0.28f % 1f;
        var s = c < 0.5f ? c * 2f : 2f - c * 2f;
        return 700f + 800f * s * s * (3f - 2f * s);
    });

    /// <summary>Hi-lo: an electronic siren's two-tone, 660 and 880 Hz (a fourth apart), 0.55 s each, joined by short glides.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip HiLo()
    {
        const float half = 0.55f, glide = 0.012f;
        return Siren("Siren3", 2 * half, t =>
        {
            float hi = 880f, lo = 660f;
            if (t < half - glide) return hi;
            if (t < half) return hi + (lo - hi) * (t - (half - glide)) / glide;
            if (t < 2 * half - glide) return lo;
            return lo + (hi - lo) * (t - (2 * half - glide)) / glide;
        });
    }

    /// <summary>Air horn: three brassy reeds (a minor chord, like a truck's), scooping up into pitch, with a quick cut-off.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip AirHorn()
    {
        var d = Buffer(1.3f);
        var noise = new Noise(5);
        float[] reeds = { 233.08f, 277.18f, 349.23f };
        var amps = new float[reeds.Length][];
        for (int r = 0; r < reeds.Length; r++)
        {
            // Harmonics up to 7 kHz, falling slowly, with the horn bell's resonance near 1.2 kHz.
            var n = (int)(7000f / reeds[r]);
            amps[r] = new float[n];
            for (int k = 1; k <= n; k++)
            {
                var f = k * reeds[r];
                amps[r][k - 1] = MathF.Pow(k, -0.7f) * (1f + 1.5f * MathF.Exp(-MathF.Pow((f - 1200f) / 700f, 2)));
            }
        }
        var phase = new double[reeds.Length];
        for (int i = 0; i < d.Length; i++)
        {
            var t = i / (float)Rate;
            var scoop = 1f - 0.07f * MathF.Exp(-t / 0.045f);
            var wobble = 1f + 0.0025f * MathF.Sin(TwoPi * 5.5f * t);
            float x = 0;
            for (int r = 0; r < reeds.Length; r++)
            {
                phase[r] += reeds[r] * scoop * (r == 1 ? 1f : wobble) / Rate;
                phase[r] -= Math.Floor(phase[r]);
                x += (r == 0 ? 1f : r == 1 ? 0.85f : 0.6f) * Harmonics(TwoPi * (float)phase[r], amps[r]);
            }
            var env = MathF.Min(1f, t / 0.03f) * (t > 1.15f ? MathF.Max(0f, 1f - (t - 1.15f) / 0.15f) : 1f);
            d[i] = (x + 0.03f * noise.Next()) * env;
        }
        Normalize(d, 1f);
        Saturate(d, 1.5f);
        LowPass(d, 7000f, 0.7f, Rate, loop: false);
        FadeEnds(d, 1, Rate, 0.002f, 0.02f);
        Normalize(d, 0.85f);
        return Mono("ikaz", d);
    }

    // ------------------------------------------------------------------ pickups and shop

    /// <summary>Coin: the classic two bright notes, B5 then E6, with a ringing tail.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Coin()
    {
        const float split = 0.075f, edge = 0.002f;
        var d = Buffer(0.5f);
        double phase = 0;
        for (int i = 0; i < d.Length; i++)
        {
            var t = i / (float)Rate;
            var first = t < split;
            phase += (first ? 987.77 : 1318.5) / Rate;
            var tn = first ? t : t - split;
            // The first note dips out just before the second comes in, so the change of note does not click.
            var env = first ? MathF.Min(1f, MathF.Min(t, split - t) / edge) : MathF.Min(1f, tn / edge) * Exp(tn, 0.12f);
            var x = TwoPi * (float)(phase - Math.Floor(phase));
            d[i] = (MathF.Sin(x) + 0.35f * MathF.Sin(2 * x) + 0.15f * MathF.Sin(3 * x)) * env;
        }
        FadeEnds(d, 1, Rate, 0.001f, 0.03f);
        Normalize(d, 0.7f);
        return Mono("Jeton", d);
    }

    /// <summary>A car's indicator relay: a short dry tick and its softer release, played where the car is.</summary>
    private static AudioClip IndicatorTick()
    {
        var d = Buffer(0.09f);
        var noise = new Noise(23);
        for (int i = 0; i < d.Length; i++)
        {
            var t = i / (float)Rate;
            // The click on, then the lighter click off 40 ms later.
            float env = Exp(t, 0.004f) + 0.45f * (t >= 0.04f ? Exp(t - 0.04f, 0.003f) : 0f);
            d[i] = (0.6f * MathF.Sin(TwoPi * 2100f * t) + 0.4f * noise.Next()) * env;
        }
        FadeEnds(d, 1, Rate, 0.0005f, 0.01f);
        Normalize(d, 0.45f);
        return Mono("SinyalTik", d);
    }

    /// <summary>A soft falling two-note tone: the patient's condition has dropped a band.</summary>
    private static AudioClip ConditionWarning()
    {
        var d = Buffer(0.7f);
        double phase = 0;
        for (int i = 0; i < d.Length; i++)
        {
            var t = i / (float)Rate;
            bool first = t < 0.3f;
            phase += (first ? 740.0 : 554.37) / Rate;
            var tn = first ? t : t - 0.3f;
            var env = MathF.Min(1f, tn / 0.01f) * Exp(tn, first ? 0.12f : 0.16f);
            var x = TwoPi * (float)(phase - Math.Floor(phase));
            d[i] = (MathF.Sin(x) + 0.2f * MathF.Sin(2 * x)) * env;
        }
        FadeEnds(d, 1, Rate, 0.002f, 0.05f);
        Normalize(d, 0.5f);
        return Mono("HastaUyari", d);
    }

    // A struck bell: inharmonic partials decaying at their own rates.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Bell(float f, float t, float tau)
    {
        if (t < 0) return 0f;
        var a = MathF.Min(1f, t / 0.002f);
        return a * (MathF.Sin(TwoPi * f * t) * Exp(t, tau)
            + 0.5f * MathF.Sin(TwoPi * f * 2.01f * t) * Exp(t, tau * 0.6f)
            + 0.25f * MathF.Sin(TwoPi * f * 3.02f * t) * Exp(t, tau * 0.35f)
            + 0.12f * MathF.Sin(TwoPi * f * 4.23f * t) * Exp(t, tau * 0.2f));
    }

    /// <summary>Purchase: a cash-register "ka-ching", a drawer clack and a quick rising bell arpeggio.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Purchase()
    {
        var d = Buffer(1.1f);
        var noise = new Noise(77);
        var clack = new Svf(1800, 2, Rate);
        float[] notes = { 1046.5f, 1318.5f, 1568f, 2093f };
        for (int i = 0; i < d.Length; i++)
        {
            var t = i / (float)Rate;
            clack.Process(noise.Next());
            var x = 0.8f * clack.Band * Exp(t, 0.012f);
            for (int k = 0; k < notes.Length; k++) x += 0.45f * Bell(notes[k], t - 0.04f - k * 0.065f, 0.35f);
            d[i] = x;
        }
        FadeEnds(d, 1, Rate, 0.0005f, 0.05f);
        Normalize(d, 0.8f);
        return Mono("SatinAlmaSesi", d);
    }

    // ------------------------------------------------------------------ world sounds

    /// <summary>A car door shutting: the low thump of the panel, the latch clack and a short rattle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip DoorClose()
    {
        var d = Buffer(0.55f);
        var noise = new Noise(31);
        var lowN = new Svf(300, 0.8f, Rate);
        var latch = new Svf(2600, 4, Rate);
        var rattle = new Svf(1200, 6, Rate);
        for (int i = 0; i < d.Length; i++)
        {
            var t = i / (float)Rate;
            var n = noise.Next();
            lowN.Process(n); latch.Process(n); rattle.Process(n);
            var thumpF = 55f + 60f * MathF.Exp(-t / 0.03f);
            var thump = MathF.Sin(TwoPi * thumpF * t) * Exp(t, 0.07f) + 0.8f * lowN.Low * Exp(t, 0.05f);
            var tl = t - 0.012f;
            var clk = tl > 0 ? latch.Band * Exp(tl, 0.008f) * 1.5f : 0f;
            var tr = t - 0.05f;
            var rat = tr > 0 ? rattle.Band * Exp(tr, 0.06f) * (0.6f + 0.4f * MathF.Sin(TwoPi * 37 * tr)) * 0.6f : 0f;
            d[i] = thump + clk + rat;
        }
        DcBlock(d, 1, false);
        FadeEnds(d, 1, Rate, 0.0005f, 0.05f);
        Normalize(d, 0.85f);
        return Mono("KapiKapanmaSesi", d);
    }

    /// <summary>A crash: a heavy boom, crumpling metal, breaking glass and debris settling.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Crash()
    {
        var d = Buffer(2.2f);
        var noise = new Noise(99);
        var boomN = new Svf(180, 0.7f, Rate);
        var crunch = new Svf(900, 1.5f, Rate);
        var glassHp = new OnePole(4000, Rate);
        // Metal panel modes: inharmonic, detuned, decaying at different rates.
        float[] modes = { 173f, 287f, 419f, 611f, 887f, 1231f, 1760f };
        float[] modeTau = { 0.5f, 0.35f, 0.4f, 0.25f, 0.3f, 0.18f, 0.15f };
        // Glass and debris: short pings at seeded moments.
        var pingT = new float[60];
        var pingF = new float[60];
        var rng = new Noise(1234);
        for (int k = 0; k < pingT.Length; k++)
        {
            pingT[k] = 0.03f + 1.4f * MathF.Pow(rng.Unit(), 1.8f);
            pingF[k] = 2500f + 5500f * rng.Unit();
        }
        for (int i = 0; i < d.Length; i++)
        {
            var t = i / (float)Rate;
            var n = noise.Next();
            boomN.Process(n);
            var boom = (MathF.Sin(TwoPi * (42f + 40f * MathF.Exp(-t / 0.05f)) * t) + 1.2f * boomN.Low) * Exp(t, 0.18f);
            // The crunch swells and breaks up: noise through a moving band, gated in grains.
            crunch.Set(700f + 500f * MathF.Sin(TwoPi * 3.1f * t), 1.5f, Rate);
            crunch.Process(n);
            var grain = 0.55f + 0.45f * MathF.Sin(TwoPi * (23f + 9f * MathF.Sin(TwoPi * 1.3f * t)) * t);
            var crunchV = crunch.Band * grain * (t < 0.01f ? t / 0.01f : Exp(t - 0.01f, 0.35f)) * 1.6f;
            float metal = 0;
            for (int m = 0; m < modes.Length; m++) metal += MathF.Sin(TwoPi * modes[m] * t * (1f + 0.004f * m)) * Exp(t, modeTau[m]);
            metal *= 0.22f;
            var glass = glassHp.High(n) * Exp(t, 0.25f) * 0.5f;
            for (int k = 0; k < pingT.Length; k++)
            {
                var tp = t - pingT[k];
                if (tp >= 0 && tp < 0.08f) glass += 0.25f * MathF.Sin(TwoPi * pingF[k] * tp) * Exp(tp, 0.015f);
            }
            d[i] = 1.3f * boom + crunchV + metal + glass;
        }
        Saturate(d, 1.5f);
        DcBlock(d, 1, false);
        FadeEnds(d, 1, Rate, 0.0005f, 0.2f);
        Normalize(d, 0.88f);
        return Mono("TrafikKaza", d);
    }

    /// <summary>A thud: a heavy, dull knock, with enough body in the low mids to be heard on small speakers.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Thud()
    {
        var d = Buffer(0.35f);
        var noise = new Noise(3);
        var lp = new Svf(500, 0.7f, Rate);
        var knock = new Svf(900, 2f, Rate);
        for (int i = 0; i < d.Length; i++)
        {
            var t = i / (float)Rate;
            var n = noise.Next();
            lp.Process(n);
            knock.Process(n);
            var f = 60f + 90f * MathF.Exp(-t / 0.02f);
            d[i] = MathF.Sin(TwoPi * f * t) * Exp(t, 0.08f) + 0.6f * MathF.Sin(TwoPi * 210f * t) * Exp(t, 0.03f)
                + 0.9f * lp.Low * Exp(t, 0.03f) + 0.5f * knock.Band * Exp(t, 0.008f);
        }
        DcBlock(d, 1, false);
        FadeEnds(d, 1, Rate, 0.0005f, 0.05f);
        Normalize(d, 0.85f);
        return Mono("impact", d);
    }

    /// <summary>
    /// Engine loop at idle: a four-cylinder's firing pulses (30 a second at pitch 1) through the exhaust's
    /// resonances, with a little unevenness from cycle to cycle. One second, a whole number of firing cycles,
    /// so it loops at every pitch; the channel's pitch follows the engine speed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Engine()
    {
        const int firing = 30, cycles = 30;
        var d = new float[Rate * cycles / firing];
        var per = d.Length / cycles;
        var noise = new Noise(8);
        var rng = new Noise(17);
        var amp = new float[cycles];
        for (int c = 0; c < cycles; c++) amp[c] = 0.8f + 0.4f * rng.Unit();
        // Each firing: a decaying low resonance with a rasp, from a fresh pulse.
        for (int c = 0; c < cycles; c++)
        {
            var start = c * per;
            var a = amp[c];
            for (int k = 0; k < per * 2; k++)
            {
                var t = k / (float)Rate;
                var v = a * (MathF.Sin(TwoPi * 95f * t) * Exp(t, 0.012f) + 0.5f * MathF.Sin(TwoPi * 190f * t + 0.5f) * Exp(t, 0.006f)
                    + 0.35f * noise.Next() * Exp(t, 0.004f));
                d[(start + k) % d.Length] += v;
            }
        }
        // Tame the top so raising the pitch never gets shrill; run twice so the seam settles.
        var lp = new OnePole(1800, Rate);
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < d.Length; i++)
            {
                var y = lp.Low(d[i]);
                if (pass == 1) d[i] = y;
            }
        // Saturation bends the uneven pulses unevenly, so the offset comes out after it.
        Saturate(d, 1.3f);
        DcBlock(d, 1, true);
        Normalize(d, 0.8f);
        return Mono("Motor", StartAtZeroCrossing(d));
    }

    // ------------------------------------------------------------------ voice cues

    /// <summary>Puts a cue's chime before a pre-rendered voice clip (the radio messages have none).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip WithCue(string name, AudioClip voice)
    {
        (float f, float at)[]? notes = name switch
        {
            // An announcement's three-note attention chime.
            "AcilDurumBilgileriGeliyorMesaj" => new[] { (523.25f, 0f), (659.25f, 0.28f), (783.99f, 0.56f) },
            // Patient on board: a bright rising pair.
            "HastayiAldim" => new[] { (659.25f, 0f), (880f, 0.14f) },
            // Delivered: a short rising arpeggio, the success sound.
            "HastaTeslimEdildi" => new[] { (523.25f, 0f), (659.25f, 0.1f), (783.99f, 0.2f), (1046.5f, 0.3f) },
            // Fallen into the sea: a falling minor line.
            "DenizeDustunTelsiz" => new[] { (880f, 0f), (698.46f, 0.16f), (587.33f, 0.32f) },
            _ => null,
        };
        if (notes == null || voice.Channels != 1) return voice;
        var rate = voice.Frequency;
        var chimeLen = (int)((notes[^1].at + 0.6f) * rate);
        var lead = (int)((notes[^1].at + 0.25f) * rate); // the voice starts while the last note rings
        var d = new float[Math.Max(chimeLen, lead + voice.Samples)];
        for (int i = 0; i < chimeLen; i++)
        {
            var t = i / (float)rate;
            float x = 0;
            foreach (var (f, at) in notes) x += Bell(f, t - at, 0.22f);
            d[i] = 0.3f * x;
        }
        var v = voice.Data;
        for (int i = 0; i < v.Length; i++) d[lead + i] += v[i];
        var peak = 0f;
        foreach (var s in d) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak > 0.9f) Normalize(d, 0.9f);
        return AudioClip.FromPcm(name, d, 1, rate);
    }

    /// <summary>A recording at a whole fraction of the mixer's rate (the voices are 16 kHz), raised to it cleanly.</summary>
    public static AudioClip AtOutputRate(AudioClip clip)
    {
        var rate = clip.Frequency;
        if (rate >= AudioMixer.SampleRate || AudioMixer.SampleRate % rate != 0) return clip;
        return AudioClip.FromPcm(clip.Name, Upsample(clip.Data, clip.Channels, AudioMixer.SampleRate / rate), clip.Channels, AudioMixer.SampleRate);
    }

    /// <summary>What a voice cue sounds like without its recording: a radio squelch burst and a roger beep.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip RadioSquelch(string name)
    {
        var d = Buffer(0.45f);
        var noise = new Noise(41);
        var bp = new Svf(1500, 0.9f, Rate);
        for (int i = 0; i < d.Length; i++)
        {
            var t = i / (float)Rate;
            bp.Process(noise.Next());
            var burst = t < 0.25f ? bp.Band * (t < 0.2f ? 1f : (0.25f - t) / 0.05f) : 0f;
            var beep = t > 0.28f && t < 0.42f ? 0.35f * MathF.Sin(TwoPi * (t < 0.35f ? 1750f : 1320f) * t) : 0f;
            d[i] = 0.6f * burst + beep;
        }
        FadeEnds(d, 1, Rate, 0.002f, 0.02f);
        Normalize(d, 0.7f);
        return Mono(name, d);
    }
}
