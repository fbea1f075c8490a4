namespace Ambulans.Game.Visualiser;

/// <summary>How many spectrum samples are read each frame (the value is the count).</summary>
public enum SampleRates
{
    Hz128 = 128,
    Hz256 = 256,
    Hz512 = 512,
    Hz1024 = 1024,
    Hz2048 = 2048,
}
