namespace Ambulans.Game.Settings;

/// <summary>
/// Picks the graphics setting from a measured drive: the highest setting whose median frame holds
/// 60 fps and whose 99th-percentile frame stays under 25 ms; the lowest when none does.
/// </summary>
public static class KaliteSecici
{
    /// <summary>A 60 fps frame, with a little slack for timer jitter.</summary>
    public const float MedianLimitMs = 1000f / 60f + 0.3f;
    public const float P99LimitMs = 25f;

    /// <summary>The index of the chosen setting; <paramref name="frameMs"/> holds each setting's frame times, lowest setting first.</summary>
    public static int Sec(IReadOnlyList<float[]> frameMs)
    {
        int pick = 0;
        for (int i = 0; i < frameMs.Count; i++)
        {
            var (median, p99) = Stats(frameMs[i]);
            if (frameMs[i].Length > 0 && median <= MedianLimitMs && p99 < P99LimitMs) pick = i;
        }
        return pick;
    }

    /// <summary>Median and 99th percentile of a set of frame times (nearest rank).</summary>
    public static (float Median, float P99) Stats(float[] ms)
    {
        if (ms.Length == 0) return (float.PositiveInfinity, float.PositiveInfinity);
        var sorted = (float[])ms.Clone();
        Array.Sort(sorted);
        return (Rank(sorted, 0.5f), Rank(sorted, 0.99f));
    }

    private static float Rank(float[] sorted, float q) => sorted[Math.Clamp((int)MathF.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
}
