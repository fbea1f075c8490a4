using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.City;

/// <summary>
/// A ring on the ground round the waiting patient that fills, like a clock hand sweeping round, during the
/// pickup's wait: the player sees the pickup is under way and how long is left.
/// </summary>
public sealed class HastaAlmaHalkasi : Component
{
    public HastayiTeslimAL Alma = null!;
    public LineRenderer Cizgi = null!;
    public float Yaricap = 3f;

    private const int Segments = 48;
    private readonly Vector3[] _points = new Vector3[Segments + 1];
    private int _shown = -1;

    protected override void Awake() => Cizgi.Enabled = false;

    protected override void LateUpdate()
    {
        float t = Alma.Ilerleme;
        int n = t <= 0f ? 0 : 1 + (int)MathF.Ceiling(t * Segments);
        if (n == _shown) return;
        _shown = n;
        Cizgi.Enabled = n >= 2;
        if (n < 2) return;
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / Segments;
            _points[i] = new Vector3(MathF.Sin(a) * Yaricap, 0f, MathF.Cos(a) * Yaricap);
        }
        Cizgi.SetPositions(_points.AsSpan(0, n));
    }
}
