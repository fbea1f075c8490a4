using Ambulans.Engine;

namespace Ambulans.Engine.Tests;

public class AudioSpectrumTests
{
    private const int Rate = AudioMixer.SampleRate;

    // Plays a looping sine through the mixer long enough to fill the history, and returns the engine.
    private static HeadlessHost PlaySine(float hz, float amp)
    {
        var d = new float[Rate];
        for (int i = 0; i < d.Length; i++) d[i] = amp * MathF.Sin(2 * MathF.PI * hz * i / Rate);
        var clip = AudioClip.FromPcm("sine", d, 1, Rate);
        var host = new HeadlessHost(register: e => e.Scenes.Register("S", b =>
            b.Object("Speaker").AddComponent(new AudioSource { Clip = clip, Loop = true, PlayOnAwake = true })));
        host.Start("S");
        host.RunSeconds(0.5f);
        return host;
    }

    public static TheoryData<FftWindow, int> WindowsAndSizes()
    {
        var t = new TheoryData<FftWindow, int>();
        foreach (var w in Enum.GetValues<FftWindow>()) foreach (var n in new[] { 128, 1024 }) t.Add(w, n);
        t.Add(FftWindow.BlackmanHarris, 64);
        t.Add(FftWindow.Hanning, 8192);
        return t;
    }

    [Theory]
    [MemberData(nameof(WindowsAndSizes))]
    public void A_sine_peaks_in_its_bin_for_every_window(FftWindow window, int n)
    {
        // Bin k covers k × 24000 / n Hz: put the sine on bin n/8, and check a lower one lands lower.
        var bin = n / 8;
        using var host = PlaySine(bin * 24000f / n, 0.5f);
        var s = new float[n];
        host.Engine.Audio.GetSpectrumData(s, 0, window);
        Assert.Equal(bin, Array.IndexOf(s, s.Max()));
        Assert.Equal(0.25f, s[bin], 2); // amplitude / 2, whatever the window
        // Far from the tone there is (next to) nothing; the rectangular window leaks the most but is bin-centred here.
        Assert.True(s[bin * 3] < 0.01f * s[bin], $"{window}: {s[bin * 3]}");
    }

    [Fact]
    public void Entry_zero_is_the_lowest_frequency()
    {
        using var low = PlaySine(200, 0.5f);
        using var high = PlaySine(9000, 0.5f);
        var a = new float[512];
        var b = new float[512];
        low.Engine.Audio.GetSpectrumData(a, 0, FftWindow.Hanning);
        high.Engine.Audio.GetSpectrumData(b, 0, FftWindow.Hanning);
        Assert.Equal(4, Array.IndexOf(a, a.Max()));   // 200 Hz / 46.875 Hz a bin
        Assert.Equal(192, Array.IndexOf(b, b.Max())); // 9000 Hz / 46.875 Hz a bin
    }

    [Fact]
    public void The_blackman_harris_spectrum_matches_a_direct_fourier_sum_of_the_recent_output()
    {
        // An off-bin tone plus a quieter one, so leakage and the window's shape both count.
        var d = new float[Rate];
        for (int i = 0; i < d.Length; i++)
            d[i] = 0.4f * MathF.Sin(2 * MathF.PI * 1234.5f * i / Rate) + 0.1f * MathF.Sin(2 * MathF.PI * 5555f * i / Rate + 1f);
        var clip = AudioClip.FromPcm("two", d, 1, Rate);
        using var host = new HeadlessHost(register: e => e.Scenes.Register("S", b =>
            b.Object("Speaker").AddComponent(new AudioSource { Clip = clip, Loop = true, PlayOnAwake = true })));
        host.Start("S");
        host.RunSeconds(0.3f);

        const int n = 256, size = 2 * n;
        var fast = new float[n];
        host.Engine.Audio.GetSpectrumData(fast, 0, FftWindow.BlackmanHarris);
        var x = new float[size];
        host.Engine.Audio.CopyRecent(x, 0);
        // The window written out from its textbook definition, summed in double precision.
        double wsum = 0;
        var w = new double[size];
        for (int i = 0; i < size; i++)
        {
            var a = 2 * Math.PI * i / (size - 1);
            w[i] = 0.35875 - 0.48829 * Math.Cos(a) + 0.14128 * Math.Cos(2 * a) - 0.01168 * Math.Cos(3 * a);
            wsum += w[i];
        }
        double worst = 0;
        for (int k = 0; k < n; k++)
        {
            double re = 0, im = 0;
            for (int i = 0; i < size; i++)
            {
                re += x[i] * w[i] * Math.Cos(2 * Math.PI * k * i / size);
                im -= x[i] * w[i] * Math.Sin(2 * Math.PI * k * i / size);
            }
            worst = Math.Max(worst, Math.Abs(Math.Sqrt(re * re + im * im) / wsum - fast[k]));
        }
        Assert.True(worst < 1e-4, $"largest difference {worst}");
    }

    [Fact]
    public void Right_channel_and_odd_lengths_are_served()
    {
        using var host = PlaySine(3000, 0.5f);
        var odd = new float[100]; // served by the 128-bin analysis: 187.5 Hz a bin
        host.Engine.Audio.GetSpectrumData(odd, 1, FftWindow.Hamming);
        Assert.Equal(16, Array.IndexOf(odd, odd.Max()));
        var silentBefore = new float[64];
        using var quiet = new HeadlessHost();
        quiet.Step();
        quiet.Engine.Audio.GetSpectrumData(silentBefore, 0, (FftWindow)6); // one past the last window
        Assert.All(silentBefore, v => Assert.Equal(0f, v));
    }
}
