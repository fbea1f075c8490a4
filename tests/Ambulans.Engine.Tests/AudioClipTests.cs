using Ambulans.Engine;

namespace Ambulans.Engine.Tests;

public class AudioClipTests
{
    [Fact]
    public void A_written_wav_reads_back_the_same_samples()
    {
        var d = new float[2 * 1000];
        for (int i = 0; i < d.Length; i++) d[i] = MathF.Sin(i * 0.01f) * (i % 2 == 0 ? 0.8f : -0.3f);
        var clip = AudioClip.FromPcm("x", d, 2, 22050);
        using var ms = new MemoryStream();
        clip.WriteWav(ms);
        var back = AudioClip.FromWav("x", ms.ToArray());
        Assert.Equal((2, 22050, 1000), (back.Channels, back.Frequency, back.Samples));
        for (int i = 0; i < d.Length; i++) Assert.True(MathF.Abs(d[i] - back.Data[i]) <= 2f / 32768, $"sample {i}");
    }

    [Theory]
    [InlineData(1, 8, new byte[] { 0x80, 0xC0, 0x40 }, new[] { 0f, 0.5f, -0.5f })]
    [InlineData(1, 16, new byte[] { 0x00, 0x40, 0x00, 0xC0 }, new[] { 0.5f, -0.5f })]
    [InlineData(1, 24, new byte[] { 0x00, 0x00, 0x40, 0x00, 0x00, 0xC0 }, new[] { 0.5f, -0.5f })]
    [InlineData(3, 32, new byte[] { 0x00, 0x00, 0x00, 0x3F, 0x00, 0x00, 0x00, 0xBF }, new[] { 0.5f, -0.5f })]
    public void Wav_sample_formats_decode(int format, int bits, byte[] data, float[] expected)
    {
        var clip = AudioClip.FromWav("w", Wav(format, bits, data));
        Assert.Equal(expected, clip.Data);
    }

    private static byte[] Wav(int format, int bits, byte[] data)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + data.Length); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)format); w.Write((short)1); w.Write(8000); w.Write(8000 * bits / 8);
        w.Write((short)(bits / 8)); w.Write((short)bits);
        w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); // an odd-sized chunk to skip, padded
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        return ms.ToArray();
    }

    [Fact]
    public void An_ogg_asset_decodes_and_a_deferred_clip_is_made_once_when_first_read()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "audio", "Telsiz_2.ogg");
        int made = 0;
        var clip = AudioClip.Deferred("Telsiz_2", () => { made++; return AudioClip.Load(path); });
        Assert.Equal(0, made);
        Assert.Equal((1, 16000), (clip.Channels, clip.Frequency));
        Assert.InRange(clip.Length, 3f, 10f);
        _ = clip.Data;
        Assert.Equal(1, made);
        Assert.Contains(clip.Data, v => MathF.Abs(v) > 0.3f);
    }
}
