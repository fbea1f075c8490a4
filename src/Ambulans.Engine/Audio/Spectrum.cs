using System.Numerics;

namespace Ambulans.Engine;

/// <summary>The analysis window applied before the spectrum's Fourier transform.</summary>
public enum FftWindow
{
    Rectangular = 0,
    Triangle = 1,
    Hamming = 2,
    Hanning = 3,
    Blackman = 4,
    BlackmanHarris = 5,
}

public sealed partial class AudioMixer
{
    private const int MinSpectrumBins = 64, MaxSpectrumBins = 8192;
    // Per transform size (indexed by log2 of the bin count): scratch, twiddles, bit reversal, windows.
    private readonly SpectrumPlan?[] _plans = new SpectrumPlan?[14];
    private readonly float[] _spectrumInput = new float[2 * MaxSpectrumBins];

    /// <summary>
    /// The spectrum of the recent output of a channel (0 left, 1 right; any other value averages both):
    /// fills <paramref name="samples"/> with N magnitudes, N = its length, a power of two from 64 to 8192.
    /// The last 2N output samples are windowed and transformed, so entry k is the band around
    /// k × 24000 / N Hz: entry 0 is the lowest frequency and the last lies just below half the sample
    /// rate. Magnitudes are scaled so a sine of amplitude A reads A / 2 at its bin, whatever the window.
    /// Other lengths are served by the nearest accepted size (extra entries read 0). Allocates nothing
    /// once a size and window have been used.
    /// </summary>
    public void GetSpectrumData(float[] samples, int channel, FftWindow window)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0) return;
        var bins = (int)Math.Clamp(BitOperations.RoundUpToPowerOf2((uint)samples.Length), MinSpectrumBins, MaxSpectrumBins);
        var plan = _plans[BitOperations.Log2((uint)bins)] ??= new SpectrumPlan(bins);
        var size = bins * 2;
        var input = _spectrumInput.AsSpan(0, size);
        if (channel is 0 or 1) CopyRecent(input, channel);
        else
        {
            CopyRecent(input, 0);
            var right = plan.Im.AsSpan(0, size);
            CopyRecent(right, 1);
            for (int i = 0; i < size; i++) input[i] = 0.5f * (input[i] + right[i]);
        }
        var w = (int)window is >= 0 and <= 5 ? window : FftWindow.BlackmanHarris;
        plan.Transform(input, w, samples.AsSpan(0, Math.Min(samples.Length, bins)));
        if (samples.Length > bins) samples.AsSpan(bins).Clear();
    }

    /// <summary>Window coefficient n of a window over <paramref name="size"/> samples.</summary>
    public static float WindowValue(FftWindow window, int n, int size)
    {
        var m = size - 1;
        var x = 2.0 * Math.PI * n / m;
        return (float)(window switch
        {
            FftWindow.Triangle => 1.0 - Math.Abs((n - m / 2.0) / (size / 2.0)),
            FftWindow.Hamming => 0.54 - 0.46 * Math.Cos(x),
            FftWindow.Hanning => 0.5 - 0.5 * Math.Cos(x),
            FftWindow.Blackman => 0.42 - 0.5 * Math.Cos(x) + 0.08 * Math.Cos(2 * x),
            FftWindow.BlackmanHarris => 0.35875 - 0.48829 * Math.Cos(x) + 0.14128 * Math.Cos(2 * x) - 0.01168 * Math.Cos(3 * x),
            _ => 1.0,
        });
    }

    private sealed class SpectrumPlan
    {
        private readonly int _size;
        private readonly int[] _bitReverse;
        private readonly float[] _cos, _sin;
        private readonly float[]?[] _windows = new float[]?[6];
        private readonly float[] _windowGain = new float[6];
        public readonly float[] Re, Im;

        public SpectrumPlan(int bins)
        {
            _size = bins * 2;
            Re = new float[_size];
            Im = new float[_size];
            _bitReverse = new int[_size];
            var bits = BitOperations.Log2((uint)_size);
            for (int i = 0; i < _size; i++)
            {
                int r = 0;
                for (int b = 0; b < bits; b++) if ((i & (1 << b)) != 0) r |= 1 << (bits - 1 - b);
                _bitReverse[i] = r;
            }
            _cos = new float[_size / 2];
            _sin = new float[_size / 2];
            for (int i = 0; i < _size / 2; i++)
            {
                _cos[i] = (float)Math.Cos(-2 * Math.PI * i / _size);
                _sin[i] = (float)Math.Sin(-2 * Math.PI * i / _size);
            }
        }

        private float[] Window(FftWindow w, out float gain)
        {
            var k = (int)w;
            if (_windows[k] is not { } win)
            {
                win = new float[_size];
                double sum = 0;
                for (int i = 0; i < _size; i++) { win[i] = WindowValue(w, i, _size); sum += win[i]; }
                _windows[k] = win;
                _windowGain[k] = (float)(1.0 / sum);
            }
            gain = _windowGain[k];
            return win;
        }

        /// <summary>Windowed radix-2 transform of <paramref name="input"/>; writes |X_k| / Σw for the first bins.</summary>
        public void Transform(ReadOnlySpan<float> input, FftWindow w, Span<float> output)
        {
            var win = Window(w, out var gain);
            for (int i = 0; i < _size; i++)
            {
                var j = _bitReverse[i];
                Re[j] = input[i] * win[i];
                Im[j] = 0f;
            }
            for (int len = 2; len <= _size; len <<= 1)
            {
                var half = len >> 1;
                var stride = _size / len;
                for (int start = 0; start < _size; start += len)
                {
                    for (int k = 0; k < half; k++)
                    {
                        float c = _cos[k * stride], s = _sin[k * stride];
                        int a = start + k, b = a + half;
                        var tr = Re[b] * c - Im[b] * s;
                        var ti = Re[b] * s + Im[b] * c;
                        Re[b] = Re[a] - tr; Im[b] = Im[a] - ti;
                        Re[a] += tr; Im[a] += ti;
                    }
                }
            }
            for (int k = 0; k < output.Length; k++) output[k] = MathF.Sqrt(Re[k] * Re[k] + Im[k] * Im[k]) * gain;
        }
    }
}
