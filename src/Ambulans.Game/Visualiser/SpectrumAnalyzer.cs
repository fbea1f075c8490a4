using System.Globalization;
using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Visualiser;

/// <summary>
/// Bars that follow what the scene's audio listener hears: when the scene starts it lays out copies of
/// a bar template under a "Pillars-N" container, and every frame it reads the listener's spectrum and
/// eases bar k's height towards the strength of bin k. Holding R lays the bars out again.
/// </summary>
public sealed class SpectrumAnalyzer : Component
{
    // The mixer's transform sizes: powers of two from 64 to 8192 samples.
    private const int MinReadSamples = 64, MaxReadSamples = 8192;

    public AnalyzerSettings settings;
    /// <summary>The spectrum read on the latest frame.</summary>
    public float[] spectrum = Array.Empty<float>();
    /// <summary>The bars, in layout order.</summary>
    public List<SceneObject> pillars = new();
    /// <summary>The container the bars stand under.</summary>
    public SceneObject? folder;
    public bool isBuilding;

    /// <summary>The defaults a freshly placed analyser gets: 64 boxes in a ring of 20, gain 40, rate 5, Blackman-Harris over 2048 samples. The templates stay.</summary>
    public void Reset()
    {
        settings.pillar.Reset();
        settings.spectrum.Reset();
    }

    public float PillarShape
    {
        get => (float)settings.pillar.shape;
        set => settings.pillar.shape = (Shapes)(int)Mathf.Clamp(value, 0, 3);
    }

    public float PillarType
    {
        get => (float)settings.pillar.type;
        set => settings.pillar.type = (PillarTypes)(int)Mathf.Clamp(value, 0, 2);
    }

    public float Amount
    {
        get => settings.pillar.amount;
        set => settings.pillar.amount = Mathf.Clamp(value, 4, 128);
    }

    public float Radius
    {
        get => settings.pillar.radius;
        set => settings.pillar.radius = Mathf.Clamp(value, 2, 256);
    }

    public float Sensitivity
    {
        get => settings.pillar.sensitivity;
        set => settings.pillar.sensitivity = Mathf.Clamp(value, 1, 50);
    }

    public float PillarSpeed
    {
        get => settings.pillar.speed;
        set => settings.pillar.speed = Mathf.Clamp(value, 1, 30);
    }

    public float SampleMethod
    {
        get => (float)settings.spectrum.FffWindowType;
        set => settings.spectrum.FffWindowType = (FftWindow)(int)Mathf.Clamp(value, 0, 6);
    }

    /// <summary>Set with an exponent (0 gives 128 samples … 4 gives 2048); reads back the sample count.</summary>
    public float SampleRate
    {
        get => (float)settings.spectrum.sampleRate;
        set
        {
            // Large exponents would overflow the count; they saturate (the read is capped anyway).
            var count = MathF.Pow(2f, value + 7f);
            settings.spectrum.sampleRate = (SampleRates)(count >= int.MaxValue ? int.MaxValue : (int)count);
        }
    }

    protected override void Start()
    {
        isBuilding = true;
        Build();
    }

    /// <summary>Lays the bars out again from the current settings: the old bars and their container go at once.</summary>
    public void Rebuild()
    {
        if (isBuilding) return;
        isBuilding = true;
        pillars.Clear();
        Build();
    }

    private void Build()
    {
        // Also covers a rebuild asked for before the scene start ran: never two containers.
        if (folder != null)
        {
            folder.DestroyImmediate();
            folder = null;
        }
        var template = settings.pillar.type != PillarTypes.Cylinder ? settings.Templates.BoxTemplate : settings.Templates.CylTemplate;
        pillars = MathB.ShapesOfObjects(template!, settings.pillar.radius, (int)settings.pillar.amount, settings.pillar.shape);
        folder = Scene.CreateObject("Pillars-" + pillars.Count.ToString(CultureInfo.InvariantCulture));
        folder.SetParent(Object, keepWorld: true);
        for (int i = 0; i < pillars.Count; i++) pillars[i].SetParent(folder, keepWorld: true);
        isBuilding = false;
    }

    protected override void Update()
    {
        if (Input.GetKey(Key.R)) Rebuild();
        if (isBuilding) return;

        var count = ReadCount((int)settings.spectrum.sampleRate, pillars.Count);
        if (spectrum.Length != count) spectrum = new float[count];
        Audio.GetSpectrumData(spectrum, 0, WindowOf(settings.spectrum.FffWindowType));

        var sensitivity = settings.pillar.sensitivity;
        var fraction = EaseFraction(settings.pillar.speed, Time.DeltaTime);
        for (int k = 0; k < pillars.Count; k++)
        {
            var t = pillars[k].Transform;
            // Past the largest read (more than 8192 bars) a bar has no bin and sinks.
            var magnitude = k < spectrum.Length ? spectrum[k] : 0f;
            var scale = t.LocalScale;
            var h = Ease(scale.Y, Target(magnitude, sensitivity), fraction);
            t.LocalScale = new Vector3(scale.X, h, scale.Z);
            var p = t.Position;
            t.Position = new Vector3(p.X, h * 0.5f, p.Z);
        }
    }

    /// <summary>The bars are tuned to look right at 60 frames a second; every other rate eases to the same heights.</summary>
    internal const float ReferenceFrame = 1f / 60f;

    /// <summary>The longest frame one easing step covers: a hitch does not jump the bars further than this.</summary>
    internal const float LongestStep = 0.25f;

    /// <summary>
    /// A bar's height for one bin: the strength of the bin as it reads at the reference frame, so the
    /// height does not grow with a slow frame.
    /// </summary>
    internal static float Target(float magnitude, float sensitivity) => magnitude * sensitivity * ReferenceFrame * 1000f;

    /// <summary>
    /// How far a bar moves towards its target in a frame of <paramref name="dt"/> seconds: one reference
    /// step of <c>speed / 60</c> compounded over the number of reference frames the frame lasted, so
    /// one frame at 30 fps moves a bar exactly as two at 60 would, and a paused game (dt 0) freezes it.
    /// </summary>
    internal static float EaseFraction(float speed, float dt)
    {
        var perReferenceFrame = Mathf.Clamp01(speed * ReferenceFrame);
        var frames = Math.Clamp(dt, 0f, LongestStep) / ReferenceFrame;
        return Mathf.Clamp01(1f - MathF.Pow(1f - perReferenceFrame, frames));
    }

    /// <summary>One easing step; a bar never sinks below its resting height, so a silent bar stays a short block.</summary>
    internal static float Ease(float height, float target, float fraction) =>
        MathF.Max(SpectrumPillars.RestHeight, height + (target - height) * fraction);

    /// <summary>
    /// The number of samples actually read: the stored count when the mixer can transform it, else the
    /// next size it can (a power of two from 64 to 8192), and never fewer than the bars, so every bar
    /// reads a bin of its own.
    /// </summary>
    internal static int ReadCount(int sampleRate, int bars)
    {
        var wanted = Math.Clamp(Math.Max(sampleRate, bars), MinReadSamples, MaxReadSamples);
        return (int)BitOperations.RoundUpToPowerOf2((uint)wanted);
    }

    /// <summary>The window to analyse with: the stored one, or Blackman-Harris (the default) for 6, one past the last.</summary>
    internal static FftWindow WindowOf(FftWindow stored) => stored is >= FftWindow.Rectangular and <= FftWindow.BlackmanHarris ? stored : FftWindow.BlackmanHarris;
}
