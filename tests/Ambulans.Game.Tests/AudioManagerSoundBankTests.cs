using Ambulans.Engine;
using Ambulans.Game;

namespace Ambulans.Game.Tests;

public class AudioManagerSoundBankTests
{
    private static readonly SoundBank Bank = new();

    public static TheoryData<string> AllNames()
    {
        var t = new TheoryData<string>();
        foreach (var n in SoundBank.Names) t.Add(n);
        return t;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_sound_is_there_never_clips_and_loops_without_a_seam_from_silence(string name)
    {
        var clip = Bank.Get(name);
        Assert.Equal(name, clip.Name);
        Assert.True(clip.Length > 0.03f, $"{name}: {clip.Length} s");
        var d = clip.Data;
        var ch = clip.Channels;
        float peak = 0, maxStep = 0;
        for (int i = 0; i < d.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(d[i]));
            if (i >= ch) maxStep = MathF.Max(maxStep, MathF.Abs(d[i] - d[i - ch]));
        }
        Assert.InRange(peak, 0.3f, 0.9f);
        if (!SoundBank.Loops(name)) return;
        // Across the seam the signal moves no more than it does anywhere inside the clip, and a loop
        // begins near silence (the mixer fades a loop in, but a siren opening mid-wave still thumps).
        for (int c = 0; c < ch; c++)
        {
            Assert.True(MathF.Abs(d[c]) < 0.1f, $"{name}: starts at {d[c]}");
            var seam = MathF.Abs(d[c] - d[d.Length - ch + c]);
            Assert.True(seam <= maxStep, $"{name}: seam step {seam} > largest step {maxStep}");
        }
    }

    [Theory]
    [InlineData("Siren1", 0.1f, 0.5f)] // wail: one slow rise and fall every few seconds
    [InlineData("Siren2", 2.5f, 6f)]   // yelp: the same range swept several times a second
    [InlineData("Siren3", 0.5f, 1.5f)] // hi-lo: two tones in turn
    public void Each_siren_tone_sweeps_the_range_of_an_ambulance_siren(string name, float minCycles, float maxCycles)
    {
        // The pitch every 20 ms, from the upward zero crossings of the tone (a rounded square: two a cycle).
        var clip = Bank.Get(name);
        var d = clip.Data;
        var rate = clip.Frequency;
        var track = new List<float>();
        for (int a = 0; a + rate / 50 < d.Length; a += rate / 50)
        {
            double first = -1, last = -1;
            int n = 0;
            for (int i = a + 1; i < a + rate / 50; i++)
                if (d[i - 1] < 0 && d[i] >= 0)
                {
                    var t = i - 1 + d[i - 1] / (double)(d[i - 1] - d[i]);
                    if (first < 0) first = t;
                    last = t;
                    n++;
                }
            if (n >= 3) track.Add((float)((n - 1) * rate / (last - first)));
        }
        float lo = track.Min(), hi = track.Max(), mid = 0.5f * (lo + hi);
        Assert.InRange(lo, 600f, 720f);
        Assert.InRange(hi, 850f, 1550f);
        Assert.True(hi / lo > 1.25f, $"{name}: {lo:0}–{hi:0} Hz is hardly a sweep");
        int ups = 0;
        for (int i = 0; i < track.Count; i++) if (track[(i + track.Count - 1) % track.Count] < mid && track[i] >= mid) ups++;
        Assert.InRange(ups / clip.Length, minCycles, maxCycles);
    }

    [Fact]
    public void At_the_game_volumes_the_radio_and_the_cues_are_heard_over_the_siren()
    {
        // The RMS of the loudest 400 ms, at the volume the registry plays the sound.
        static float Loud(string name)
        {
            var clip = Bank.Get(name);
            var d = clip.Data;
            var w = clip.Frequency * 4 / 10;
            double best = 0;
            for (int a = 0; a + w <= d.Length; a += w / 4)
            {
                double ss = 0;
                for (int i = a; i < a + w; i++) ss += d[i] * (double)d[i];
                best = Math.Max(best, ss / w);
            }
            return (float)Math.Sqrt(best) * SoundBank.DefaultVolume(name);
        }
        var siren = new[] { "Siren1", "Siren2", "Siren3" }.Max(Loud);
        foreach (var voice in new[] { "Telsiz_1", "HastayiAldim", "HastaTeslimEdildi", "DenizeDustunTelsiz" })
            Assert.True(Loud(voice) >= siren, $"{voice} at {Loud(voice):0.000} RMS is under the siren's {siren:0.000}");
    }

    [Fact]
    public void Voices_are_raised_to_the_mixer_rate_without_mirror_images()
    {
        Assert.Equal(AudioMixer.SampleRate, Bank.Get("Telsiz_1").Frequency);
        // A 3 kHz tone recorded at 16 kHz, raised cleanly, is the same sine at 48 kHz; left to the
        // mixer's interpolation it would carry images at 13 and 19 kHz.
        var d = new float[16000];
        for (int i = 0; i < d.Length; i++) d[i] = 0.5f * MathF.Sin(2 * MathF.PI * 3000 * i / 16000f);
        var up = GameSounds.AtOutputRate(AudioClip.FromPcm("tone", d, 1, 16000));
        Assert.Equal(AudioMixer.SampleRate, up.Frequency);
        Assert.Equal(d.Length * 3, up.Samples);
        float worst = 0;
        for (int j = 4800; j < up.Samples - 4800; j++)
            worst = MathF.Max(worst, MathF.Abs(up.Data[j] - 0.5f * MathF.Sin(2 * MathF.PI * 3000 * j / 48000f)));
        Assert.True(worst < 0.01f, $"the raised tone departs {worst} from the sine");
    }

    [Fact]
    public void The_long_and_looping_sounds_are_what_the_game_expects()
    {
        Assert.True(Bank.Get("MenuMuzik").Length >= 30f);
        Assert.All(new[] { "MenuMuzik", "Siren1", "Siren2", "Siren3", "Motor" }, n => Assert.True(SoundBank.Loops(n)));
        Assert.All(new[] { "Jeton", "ikaz", "Telsiz_1", "TrafikKaza" }, n => Assert.False(SoundBank.Loops(n)));
        // Two different clicks, three different sirens, ten different radio messages (recorded, not the stand-in).
        Assert.NotEqual(Bank.Get("Menu_ClickSes").Data, Bank.Get("MenuButonClickSes").Data);
        var sirens = new[] { "Siren1", "Siren2", "Siren3" }.Select(n => Bank.Get(n).Length).Distinct().Count();
        Assert.Equal(3, sirens);
        var radio = Enumerable.Range(1, 10).Select(i => Bank.Get("Telsiz_" + i)).ToList();
        Assert.All(radio, c => Assert.True(c.Length > 3f, $"{c.Name} is {c.Length} s: the recording is missing"));
        Assert.Equal(10, radio.Select(c => c.Samples).Distinct().Count());
    }

    [Fact]
    public void Entries_fill_a_registry_and_clips_are_shared_within_an_engine_and_made_when_first_played()
    {
        using var host = new HeadlessHost();
        var bank = new SoundBank(host.Engine);
        var entries = bank.Entries("MenuMuzik", "Menu_ClickSes", "Siren2");
        Assert.Equal(new[] { "MenuMuzik", "Menu_ClickSes", "Siren2" }, entries.Select(e => e.name));
        Assert.Equal(new[] { true, false, true }, entries.Select(e => e.loop));
        Assert.All(entries, e => Assert.InRange(e.volume, 0.1f, 1f));
        Assert.Same(entries[0].clip, new SoundBank(host.Engine).Get("MenuMuzik"));
        Assert.Throws<KeyNotFoundException>(() => bank.Get("menumuzik"));
        var voice = bank.Get("Telsiz_4");
        Assert.False(voice.IsLoaded);
        Assert.True(voice.Length > 3f);
        Assert.True(voice.IsLoaded);
    }
}
