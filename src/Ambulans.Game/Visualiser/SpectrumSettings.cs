using Ambulans.Engine;

namespace Ambulans.Game.Visualiser;

/// <summary>How the listener's spectrum is read.</summary>
public struct SpectrumSettings
{
    /// <summary>The analysis window, 0 (rectangular) to 5 (Blackman-Harris).</summary>
    public FftWindow FffWindowType;
    /// <summary>Spectrum samples read per frame.</summary>
    public SampleRates sampleRate;

    public void Reset()
    {
        FffWindowType = FftWindow.BlackmanHarris;
        sampleRate = SampleRates.Hz2048;
    }
}
