using System.Runtime.CompilerServices;
namespace Ambulans.Game.Content.Audio;

/// <summary>Small building blocks for the game's synthesized sounds: noise, filters, envelopes, levels.</summary>
internal static class Synth
{
    public const float TwoPi = MathF.PI * 2f;

    /// <summary>A seeded noise source, so every run makes the same sounds.</summary>
    public struct Noise
    {
        private uint _s;
        public Noise(uint seed) => _s = seed == 0 ? 0x9E3779B9u : seed;
        /// <summary>Uniform in [-1, 1).</summary>
        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return (_s >> 8) * (2f / 16777216f) - 1f;
        }
        /// <summary>Uniform in [0, 1).</summary>
        public float Unit() => (Next() + 1f) * 0.5f;
    }

    /// <summary>A two-pole state-variable filter (Chamberlin): low, band and high outputs at once.</summary>
    public struct Svf
    {
        private float _f, _q, _low, _band;
        public Svf(float cutoffHz, float q, int rate) { _f = 0; _q = 0; _low = _band = 0; Set(cutoffHz, q, rate); }
        public void Set(float cutoffHz, float q, int rate)
        {
            _f = 2f * MathF.Sin(MathF.PI * MathF.Min(cutoffHz, rate / 6.5f) / rate);
            _q = 1f / MathF.Max(0.5f, q);
        }
        public float Low, Band, High;
        public void Process(float x)
        {
            _low += _f * _band;
            var high = x - _low - _q * _band;
            _band += _f * high;
            Low = _low; Band = _band; High = high;
        }
    }

    /// <summary>One-pole low-pass (a gentle tone control).</summary>
    public struct OnePole
    {
        private float _a, _y;
        public OnePole(float cutoffHz, int rate) { _y = 0; _a = 1f - MathF.Exp(-TwoPi * cutoffHz / rate); }
        public float Low(float x) => _y += _a * (x - _y);
        public float High(float x) => x - Low(x);
    }

    public static float Exp(float t, float tau) => MathF.Exp(-t / tau);

    /// <summary>Attack then exponential decay.</summary>
    public static float Pluck(float t, float attack, float tau) => t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);

    /// <summary>Short fades at both ends so a one-shot never starts or stops with a click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FadeEnds(float[] d, int channels, int rate, float inSeconds = 0.001f, float outSeconds = 0.01f)
    {
        var frames = d.Length / channels;
        int fi = Math.Min(frames, (int)(inSeconds * rate)), fo = Math.Min(frames, (int)(outSeconds * rate));
        for (int i = 0; i < fi; i++) for (int c = 0; c < channels; c++) d[i * channels + c] *= i / (float)fi;
        for (int i = 0; i < fo; i++) for (int c = 0; c < channels; c++) d[(frames - 1 - i) * channels + c] *= i / (float)fo;
    }

    /// <summary>Scales so the largest sample is <paramref name="peak"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(float[] d, float peak)
    {
        float m = 0;
        foreach (var v in d) m = MathF.Max(m, MathF.Abs(v));
        if (m < 1e-9f) return;
        var g = peak / m;
        for (int i = 0; i < d.Length; i++) d[i] *= g;
    }

    /// <summary>Gentle saturation that keeps full scale at full scale.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Saturate(float[] d, float drive)
    {
        var norm = 1f / SoftTanh(drive);
        for (int i = 0; i < d.Length; i++) d[i] = SoftTanh(d[i] * drive) * norm;
    }

    // A rational stand-in for tanh (within 2 % up to 3, flat beyond): far cheaper over long clips.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float SoftTanh(float x)
    {
        if (x > 3f) return 1f;
        if (x < -3f) return -1f;
        var x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>Removes a DC offset with a steep high-pass near 20 Hz (run twice over a loop so the seam settles).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void DcBlock(float[] d, int channels, bool loop)
    {
        for (int c = 0; c < channels; c++)
        {
            float x1 = 0, y1 = 0;
            var passes = loop ? 2 : 1;
            for (int p = 0; p < passes; p++)
                for (int i = c; i < d.Length; i += channels)
                {
                    var x = d[i];
                    var y = x - x1 + 0.9974f * y1;
                    x1 = x; y1 = y;
                    if (p == passes - 1) d[i] = y;
                }
        }
    }

    /// <summary>
    /// A waveform whose frequency follows a curve over a loop: the curve is scaled by a hair so the loop
    /// holds a whole number of cycles, which makes the seam continuous. <paramref name="wave"/> maps the
    /// phase (cycles, 0..1) to a sample.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] LoopedTone(int frames, int rate, Func<float, float> freqAt, Func<float, float> wave, out double scale)
    {
        double total = 0;
        for (int i = 0; i < frames; i++) total += freqAt(i / (float)rate) / rate;
        scale = Math.Max(1, Math.Round(total)) / total;
        var d = new float[frames];
        double phase = 0;
        for (int i = 0; i < frames; i++)
        {
            d[i] = wave((float)(phase - Math.Floor(phase)));
            phase += freqAt(i / (float)rate) * scale / rate;
        }
        return d;
    }

    /// <summary>
    /// Turns a seamless loop so it begins at an upward zero crossing: played from its start it then
    /// fades in from silence instead of jumping to mid-wave. The old seam moves inside, where it was
    /// already continuous, so the loop stays seamless.
    /// </summary>
    public static float[] StartAtZeroCrossing(float[] d)
    {
        for (int i = 1; i < d.Length; i++)
        {
            if (!(d[i - 1] < 0f && d[i] >= 0f)) continue;
            var at = MathF.Abs(d[i - 1]) < MathF.Abs(d[i]) ? i - 1 : i;
            var r = new float[d.Length];
            Array.Copy(d, at, r, 0, d.Length - at);
            Array.Copy(d, 0, r, d.Length - at, at);
            return r;
        }
        return d;
    }

    /// <summary>Two-pole low-pass in place; over a loop it runs twice so the filter's state carries across the seam.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPass(float[] d, float cutoffHz, float q, int rate, bool loop)
    {
        var f = new Svf(cutoffHz, q, rate);
        var passes = loop ? 2 : 1;
        for (int p = 0; p < passes; p++)
            for (int i = 0; i < d.Length; i++)
            {
                f.Process(d[i]);
                if (p == passes - 1) d[i] = f.Low;
            }
    }

    /// <summary>
    /// Σ amps[k-1] · sin(k · x) for k = 1..amps.Length, by the Chebyshev recurrence (one sine and cosine a
    /// sample instead of one per harmonic): band-limited tones whose harmonics stop where the caller says.
    /// </summary>
    public static float Harmonics(float x, ReadOnlySpan<float> amps)
    {
        var (s1, c1) = MathF.SinCos(x);
        var twoC = 2f * c1;
        float prev = 0f, cur = s1, sum = 0f;
        for (int k = 0; k < amps.Length; k++)
        {
            sum += amps[k] * cur;
            var next = twoC * cur - prev;
            prev = cur;
            cur = next;
        }
        return sum;
    }

    /// <summary>
    /// Raises the sample rate by a whole factor through a windowed-sinc low-pass (32 taps a phase, flat to
    /// 0.45 of the old rate). The mixer's own interpolation would leave mirror images of a low-rate
    /// recording above its band: a 16 kHz voice would hiss faintly between 12 and 20 kHz.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Upsample(float[] x, int channels, int factor)
    {
        const int half = 16;
        const float cutoff = 0.9f;
        var taps = new float[factor * 2 * half];
        for (int p = 0; p < factor; p++)
        {
            float sum = 0;
            for (int m = -half + 1; m <= half; m++)
            {
                var t = p / (float)factor - m; // from input sample m to the output point, in input samples
                var sinc = MathF.Abs(t) < 1e-6f ? 1f : MathF.Sin(MathF.PI * cutoff * t) / (MathF.PI * cutoff * t);
                var w = 0.42f + 0.5f * MathF.Cos(MathF.PI * t / half) + 0.08f * MathF.Cos(2 * MathF.PI * t / half);
                var h = sinc * MathF.Max(0f, w);
                taps[p * 2 * half + m + half - 1] = h;
                sum += h;
            }
            for (int k = 0; k < 2 * half; k++) taps[p * 2 * half + k] /= sum;
        }
        var frames = x.Length / channels;
        var y = new float[x.Length * factor];
        for (int c = 0; c < channels; c++)
            for (int i = 0; i < frames; i++)
                for (int p = 0; p < factor; p++)
                {
                    float acc = 0;
                    var row = p * 2 * half;
                    for (int m = -half + 1; m <= half; m++)
                    {
                        var j = i + m;
                        if ((uint)j < (uint)frames) acc += x[j * channels + c] * taps[row + m + half - 1];
                    }
                    y[(i * factor + p) * channels + c] = acc;
                }
        return y;
    }

    /// <summary>Midi note number to hertz.</summary>
    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
