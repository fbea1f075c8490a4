using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Visualiser;

namespace Ambulans.Game.Tests;

/// <summary>The spectrum analyser: its settings, the layouts, building and rebuilding, and the bars' easing.</summary>
public class VisualiserTests
{
    private const float Frame = 1f / 60f;
    // Bin k of a 2048-sample read covers k × 24000 / 2048 Hz.
    private const float BinHz = 24000f / 2048f;

    /// <summary>A scene with the real bar templates, an analyser set up by <paramref name="setup"/> and, if asked, a looping sine.</summary>
    private static HeadlessHost Scene(Action<SpectrumAnalyzer> setup, float sineHz = 0f, float sineAmp = 0.5f, Vector3? at = null)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1 }, Frame, register: e => e.Scenes.Register("Spektrum", b =>
        {
            b.Object("Kulak").AddComponent(new AudioListener());
            if (sineHz > 0f)
            {
                var d = new float[AudioMixer.SampleRate];
                for (int i = 0; i < d.Length; i++) d[i] = sineAmp * MathF.Sin(2 * MathF.PI * sineHz * i / AudioMixer.SampleRate);
                var clip = AudioClip.FromPcm("sine", d, 1, AudioMixer.SampleRate);
                b.Object("Hoparlor").AddComponent(new AudioSource { Clip = clip, Loop = true, PlayOnAwake = true });
            }
            var holder = b.Object("Sablonlar");
            holder.SetActive(false);
            var o = b.Object("Analizor");
            o.Transform.Position = at ?? Vector3.Zero;
            var a = o.AddComponent(new SpectrumAnalyzer());
            a.Reset();
            a.settings.Templates = SpectrumPillars.Build(b, holder);
            setup(a);
        }));
        host.Start("Spektrum");
        return host;
    }

    private static SpectrumAnalyzer Analyzer(HeadlessHost host) => host.FindComponent<SpectrumAnalyzer>()!;

    private static int ContainerCount(HeadlessHost host)
    {
        var n = 0;
        foreach (var o in host.Scene.Objects)
            if (!o.IsDestroyed && o.Name.StartsWith("Pillars-", StringComparison.Ordinal)) n++;
        return n;
    }

    // ---------------------------------------------------------------- settings

    [Theory]
    [InlineData(nameof(SpectrumAnalyzer.Amount), 200f, 128f)]
    [InlineData(nameof(SpectrumAnalyzer.Amount), 2.5f, 4f)]
    [InlineData(nameof(SpectrumAnalyzer.Amount), 37.5f, 37.5f)]
    [InlineData(nameof(SpectrumAnalyzer.Radius), 1f, 2f)]
    [InlineData(nameof(SpectrumAnalyzer.Radius), 300f, 256f)]
    [InlineData(nameof(SpectrumAnalyzer.PillarShape), 2.9f, 2f)]
    [InlineData(nameof(SpectrumAnalyzer.PillarShape), 7f, 3f)]
    [InlineData(nameof(SpectrumAnalyzer.PillarShape), -1f, 0f)]
    [InlineData(nameof(SpectrumAnalyzer.PillarType), 5f, 2f)]
    [InlineData(nameof(SpectrumAnalyzer.PillarType), 0.99f, 0f)]
    [InlineData(nameof(SpectrumAnalyzer.Sensitivity), 0f, 1f)]
    [InlineData(nameof(SpectrumAnalyzer.Sensitivity), 51f, 50f)]
    [InlineData(nameof(SpectrumAnalyzer.PillarSpeed), 0.5f, 1f)]
    [InlineData(nameof(SpectrumAnalyzer.PillarSpeed), 40f, 30f)]
    [InlineData(nameof(SpectrumAnalyzer.SampleMethod), 6.5f, 6f)]
    [InlineData(nameof(SpectrumAnalyzer.SampleMethod), 3.7f, 3f)]
    [InlineData(nameof(SpectrumAnalyzer.SampleMethod), -2f, 0f)]
    [InlineData(nameof(SpectrumAnalyzer.SampleRate), 4f, 2048f)]
    [InlineData(nameof(SpectrumAnalyzer.SampleRate), 0f, 128f)]
    [InlineData(nameof(SpectrumAnalyzer.SampleRate), 2f, 512f)]
    [InlineData(nameof(SpectrumAnalyzer.SampleRate), 0.5f, 181f)]
    [InlineData(nameof(SpectrumAnalyzer.SampleRate), 40f, int.MaxValue)]
    public void Each_property_clamps_what_it_stores(string property, float set, float readBack)
    {
        var a = new SpectrumAnalyzer();
        var p = typeof(SpectrumAnalyzer).GetProperty(property)!;
        p.SetValue(a, set);
        Assert.Equal(readBack, (float)p.GetValue(a)!);
    }

    [Fact]
    public void The_properties_store_into_the_settings_records()
    {
        var a = new SpectrumAnalyzer { PillarShape = 7f, PillarType = 2f, SampleRate = 4f, SampleMethod = 6f, Amount = 200f };
        Assert.Equal((Shapes)3, a.settings.pillar.shape);
        Assert.Equal((PillarTypes)2, a.settings.pillar.type);
        Assert.Equal(SampleRates.Hz2048, a.settings.spectrum.sampleRate);
        Assert.Equal((FftWindow)6, a.settings.spectrum.FffWindowType);
        Assert.Equal(128f, a.settings.pillar.amount);
    }

    [Fact]
    public void A_code_made_analyser_starts_at_zero_and_reset_gives_the_defaults_keeping_the_templates()
    {
        var a = new SpectrumAnalyzer();
        Assert.Equal(default, a.settings.pillar);
        Assert.Equal(default, a.settings.spectrum);

        var template = new HeadlessHost().Engine.Scene.CreateObject("t");
        a.settings.Templates.BoxTemplate = template;
        a.Reset();
        var p = a.settings.pillar;
        Assert.Equal((PillarTypes.Box, Shapes.Circle, 20f, 64f, 40f, 5f), (p.type, p.shape, p.radius, p.amount, p.sensitivity, p.speed));
        Assert.Equal((FftWindow.BlackmanHarris, SampleRates.Hz2048), (a.settings.spectrum.FffWindowType, a.settings.spectrum.sampleRate));
        Assert.Same(template, a.settings.Templates.BoxTemplate);
        Assert.Null(a.settings.Templates.CylTemplate);
    }

    // ---------------------------------------------------------------- layout

    public static TheoryData<Shapes, Vector3[]> Layouts() => new()
    {
        { Shapes.Circle, new[] { new Vector3(10, 0, 0), new Vector3(0, 0, 10), new Vector3(-10, 0, 0), new Vector3(0, 0, -10) } },
        { Shapes.HalfCircle, new[] { new Vector3(10, 0, 0), new Vector3(7.0710678f, 0, 7.0710678f), new Vector3(0, 0, 10), new Vector3(-7.0710678f, 0, 7.0710678f) } },
        // One past the last shape lays out as a half ring.
        { (Shapes)3, new[] { new Vector3(10, 0, 0), new Vector3(7.0710678f, 0, 7.0710678f), new Vector3(0, 0, 10), new Vector3(-7.0710678f, 0, 7.0710678f) } },
        { Shapes.Wall, new[] { new Vector3(-10, 0, 1), new Vector3(-5, 0, 1), new Vector3(0, 0, 1), new Vector3(5, 0, 1) } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Four_bars_at_radius_ten_stand_and_face_as_laid_out(Shapes shape, Vector3[] expected)
    {
        using var host = new HeadlessHost();
        var template = host.Engine.Scene.CreateObject("Cubuk");
        template.Transform.Position = new Vector3(3, 4, 5);
        template.Transform.Rotation = QuaternionEx.Euler(10, 20, 30);

        var bars = MathB.ShapesOfObjects(template, 10f, 4, shape);

        Assert.Equal(4, bars.Count);
        for (int k = 0; k < 4; k++)
        {
            var t = bars[k].Transform;
            Assert.NotSame(template, bars[k]);
            Assert.Null(bars[k].Parent);
            Assert.True(Vector3.Distance(expected[k], t.Position) < 1e-5f, $"bar {k} at {t.Position}, expected {expected[k]}");
            // Wall bars keep the identity rotation; ring bars face away from the origin, upright.
            var forward = shape == Shapes.Wall ? Vector3.UnitZ : Vector3.Normalize(expected[k]);
            Assert.True(Vector3.Distance(forward, t.Forward) < 1e-5f, $"bar {k} faces {t.Forward}");
            Assert.True(Vector3.Distance(Vector3.UnitY, t.Up) < 1e-5f, $"bar {k} up {t.Up}");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void No_bars_for_an_amount_of_zero_or_less(int amount)
    {
        using var host = new HeadlessHost();
        var template = host.Engine.Scene.CreateObject("Cubuk");
        var before = host.Engine.Scene.ObjectCount;
        Assert.Empty(MathB.ShapesOfObjects(template, 10f, amount, Shapes.Circle));
        Assert.Equal(before, host.Engine.Scene.ObjectCount);
    }

    // ---------------------------------------------------------------- building

    [Fact]
    public void The_scene_start_gathers_the_bars_under_a_named_container_kept_at_the_origin()
    {
        // The analyser stands away from the origin: the container and bars keep their world places.
        using var host = Scene(a => { }, at: new Vector3(3, 1, 2));
        var a = Analyzer(host);

        Assert.False(a.isBuilding);
        Assert.Equal("Pillars-64", a.folder!.Name);
        Assert.Same(a.Object, a.folder.Parent);
        Assert.True(a.folder.Transform.Position.Length() < 1e-5f);
        Assert.Equal(64, a.pillars.Count);
        Assert.Equal(64, a.folder.ChildCount);
        var template = a.settings.Templates.BoxTemplate!;
        for (int k = 0; k < 64; k++)
        {
            var bar = a.pillars[k];
            Assert.Same(bar, a.folder.GetChild(k));
            Assert.True(bar.ActiveInHierarchy);
            var p = bar.Transform.Position;
            Assert.Equal(20f, new Vector2(p.X, p.Z).Length(), 3);
            // Every bar shares the template's mesh and material, so the ring draws as one instanced batch.
            var r = bar.GetComponent<MeshRenderer>()!;
            var tr = template.GetComponent<MeshRenderer>()!;
            Assert.Same(tr.Mesh, r.Mesh);
            Assert.Same(tr.SharedMaterial, r.SharedMaterial);
        }
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Theory]
    [InlineData(0f, "SilindirCubuk")]
    [InlineData(1f, "KutuCubuk")]
    [InlineData(2f, "KutuCubuk")]
    public void The_type_picks_the_template(float type, string template)
    {
        using var host = Scene(a => { a.PillarType = type; a.Amount = 8; });
        var a = Analyzer(host);
        var expected = host.FindAny(template)!.GetComponent<MeshRenderer>()!.Mesh;
        Assert.All(a.pillars, bar => Assert.Same(expected, bar.GetComponent<MeshRenderer>()!.Mesh));
    }

    [Fact]
    public void A_rebuild_replaces_the_bars_and_the_container_from_the_current_settings()
    {
        using var host = Scene(a => { });
        var a = Analyzer(host);
        var oldFolder = a.folder!;
        var oldBars = a.pillars.ToArray();

        // Layout settings wait for the next layout.
        a.Amount = 10;
        a.PillarShape = (float)Shapes.Wall;
        a.Radius = 5;
        host.Step();
        Assert.Same(oldFolder, a.folder);
        Assert.Equal(64, a.pillars.Count);

        a.Rebuild();
        Assert.True(oldFolder.IsDestroyed);
        Assert.All(oldBars, b => Assert.True(b.IsDestroyed));
        Assert.Equal("Pillars-10", a.folder!.Name);
        Assert.Equal(10, a.folder.ChildCount);
        Assert.Equal(10, a.pillars.Count);
        Assert.Equal(-5f, a.pillars[0].Transform.Position.X, 4);
        Assert.Equal(4f, a.pillars[9].Transform.Position.X, 4);
        Assert.Equal(1, ContainerCount(host));

        host.Step(3);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void A_rebuild_while_building_does_nothing()
    {
        using var host = Scene(a => { });
        var a = Analyzer(host);
        var folder = a.folder;
        a.isBuilding = true;
        a.Rebuild();
        Assert.Same(folder, a.folder);
        Assert.False(folder!.IsDestroyed);
    }

    [Fact]
    public void Holding_R_rebuilds_on_every_frame()
    {
        using var host = Scene(a => { a.Amount = 16; });
        var a = Analyzer(host);
        var seen = new HashSet<SceneObject> { a.folder! };
        host.Input.Hold(Key.R);
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            Assert.True(seen.Add(a.folder!), $"frame {i}: same container");
            Assert.Equal("Pillars-16", a.folder!.Name);
            Assert.Equal(1, ContainerCount(host));
        }
        host.Input.Release(Key.R);
        var last = a.folder;
        host.Step(2);
        Assert.Same(last, a.folder);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    // ---------------------------------------------------------------- the bars

    [Theory]
    [InlineData(5f, 1f / 60f)]
    [InlineData(5f, 1f / 144f)]
    [InlineData(30f, 1f / 20f)] // 30 / 60 a reference frame, compounded over three: most of the way in one frame
    public void Bars_ease_towards_the_spectrum_they_read_each_frame(float speed, float frameTime)
    {
        // A tone on bin 10: each frame a bar covers 1 - (1 - speed/60)^(frame/(1/60)) of the way to its target.
        using var host = Scene(a => { a.Amount = 32; a.Radius = 10; a.PillarSpeed = speed; }, sineHz: 10 * BinHz);
        var a = Analyzer(host);
        var gain = a.settings.pillar.sensitivity;
        var fraction = 1f - MathF.Pow(1f - speed / 60f, frameTime * 60f);
        for (int frame = 0; frame < 30; frame++)
        {
            var before = new float[a.pillars.Count];
            for (int k = 0; k < before.Length; k++) before[k] = a.pillars[k].Transform.LocalScale.Y;
            host.Step(1, frameTime);
            Assert.Equal(2048, a.spectrum.Length);
            for (int k = 0; k < before.Length; k++)
            {
                var t = a.pillars[k].Transform;
                var target = a.spectrum[k] * gain * (1f / 60f) * 1000f;
                var h = Math.Max(SpectrumPillars.RestHeight, before[k] + (target - before[k]) * fraction);
                Assert.Equal(h, t.LocalScale.Y, 3);
                Assert.Equal((1f, 1f), (t.LocalScale.X, t.LocalScale.Z));
                Assert.Equal(h * 0.5f, t.Position.Y, 3);
                Assert.Equal(10f, new Vector2(t.Position.X, t.Position.Z).Length(), 3);
            }
        }
    }

    [Fact]
    public void A_tone_raises_the_bar_of_its_bin_to_its_strength()
    {
        // Amplitude 0.5 reads 0.25 at its bin: the bar settles at 0.25 × 40 × (1/60) × 1000 ≈ 166.7.
        using var host = Scene(a => { }, sineHz: 10 * BinHz);
        host.RunSeconds(3f);
        var a = Analyzer(host);
        var heights = a.pillars.Select(p => p.Transform.LocalScale.Y).ToArray();
        Assert.Equal(10, Array.IndexOf(heights, heights.Max()));
        Assert.InRange(heights[10], 0.98f * 166.67f, 1.02f * 166.67f);
        Assert.True(heights[40] < 0.001f * heights[10], $"bar 40 at {heights[40]}");
    }

    [Fact]
    public void The_bars_stand_as_tall_at_30_60_and_144_fps_while_rising_and_settled()
    {
        // The same tone seen at three frame rates: the bar of its bin stands at the same height at the
        // same moments, on the way up and once settled.
        float[] rates = { 30f, 60f, 144f };
        var heights = new float[rates.Length, 3];
        float[] moments = { 0.25f, 0.5f, 3f };
        for (int r = 0; r < rates.Length; r++)
        {
            using var host = Scene(a => { }, sineHz: 10 * BinHz);
            var bar = Analyzer(host).pillars[10].Transform;
            var elapsed = 0f;
            for (int m = 0; m < moments.Length; m++)
            {
                host.RunSeconds(moments[m] - elapsed, frameTime: 1f / rates[r]);
                elapsed = moments[m];
                heights[r, m] = bar.LocalScale.Y;
            }
        }
        for (int m = 0; m < moments.Length; m++)
            for (int r = 0; r < rates.Length; r++)
                Assert.True(heights[r, m] >= 0.96f * heights[1, m] && heights[r, m] <= 1.04f * heights[1, m], $"{rates[r]} fps at {moments[m]} s: {heights[r, m]} against {heights[1, m]}; all {string.Join(", ", heights.Cast<float>())}");
        Assert.InRange(heights[1, 2], 0.98f * 166.67f, 1.02f * 166.67f);
    }

    [Fact]
    public void A_long_frame_moves_the_bars_no_further_than_a_quarter_second_and_never_overshoots()
    {
        using var host = Scene(a => { }, sineHz: 10 * BinHz);
        host.RunSeconds(3f);
        var bar = Analyzer(host).pillars[10].Transform;
        var settled = bar.LocalScale.Y;
        host.Step(1, 0.5f);
        Assert.InRange(bar.LocalScale.Y, 0.98f * settled, 1.02f * settled);
        Assert.Equal(SpectrumAnalyzer.EaseFraction(5f, SpectrumAnalyzer.LongestStep), SpectrumAnalyzer.EaseFraction(5f, 2f));
    }

    [Fact]
    public void A_paused_game_freezes_the_bars()
    {
        using var host = Scene(a => { }, sineHz: 10 * BinHz);
        host.RunSeconds(0.3f);
        var a = Analyzer(host);
        host.Time.TimeScale = 0f;
        host.Step();
        var frozen = a.pillars.Select(p => (p.Transform.LocalScale, p.Transform.Position)).ToArray();
        Assert.True(frozen[10].LocalScale.Y > 1f);

        host.RunSeconds(1f);
        for (int k = 0; k < frozen.Length; k++)
            Assert.Equal(frozen[k], (a.pillars[k].Transform.LocalScale, a.pillars[k].Transform.Position));

        host.Time.TimeScale = 1f;
        host.Step(5);
        Assert.NotEqual(frozen[10].LocalScale.Y, a.pillars[10].Transform.LocalScale.Y);
    }

    // ---------------------------------------------------------------- odd settings

    [Theory]
    [InlineData(4f, 64f, 2048)]     // the usual read
    [InlineData(0f, 128f, 128)]     // 128 samples for 128 bars: one each
    [InlineData(-3f, 128f, 128)]    // 16 samples would leave bars without a bin: read one per bar
    [InlineData(-3f, 4f, 64)]       // below the smallest transform the mixer makes
    [InlineData(4.5f, 64f, 4096)]   // 2896 is not a power of two: the next one up
    [InlineData(40f, 64f, 8192)]    // a huge count is capped at the largest transform
    public void Sample_counts_the_mixer_cannot_read_use_the_next_size_it_can(float sampleRate, float amount, int read)
    {
        using var host = Scene(a => { a.SampleRate = sampleRate; a.Amount = amount; }, sineHz: 10 * BinHz);
        host.Step(2);
        var a = Analyzer(host);
        Assert.Equal(read, a.spectrum.Length);
        Assert.Equal((int)amount, a.pillars.Count);
        Assert.All(a.pillars, p => Assert.True(float.IsFinite(p.Transform.LocalScale.Y)));
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void Window_six_analyses_like_blackman_harris()
    {
        // An off-bin tone, where the windows differ most.
        using var host = Scene(a => a.SampleMethod = 6f, sineHz: 10.5f * BinHz);
        host.RunSeconds(0.3f);
        // A frame of no time leaves the mixer's output as the analyser read it.
        host.Step(1, frameTime: 0f);
        var a = Analyzer(host);
        var expected = new float[2048];
        host.Engine.Audio.GetSpectrumData(expected, 0, FftWindow.BlackmanHarris);
        Assert.Equal(expected, a.spectrum);
        var rectangular = new float[2048];
        host.Engine.Audio.GetSpectrumData(rectangular, 0, FftWindow.Rectangular);
        Assert.NotEqual(rectangular, a.spectrum);
    }
}
