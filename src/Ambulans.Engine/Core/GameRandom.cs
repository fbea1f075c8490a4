using System.Numerics;

namespace Ambulans.Engine;

/// <summary>Uniform random numbers, seedable so runs and tests repeat.</summary>
public sealed class GameRandom
{
    private Random _rng;

    public GameRandom(int? seed = null) => _rng = seed is { } s ? new Random(s) : new Random();

    public void Reseed(int seed) => _rng = new Random(seed);

    /// <summary>An integer in [min, max); returns min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : _rng.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => _rng.Next(0, (1 << 24) + 1) / (float)(1 << 24);

    /// <summary>A point inside the unit sphere.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
