using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Profile;

namespace Ambulans.Game.Emergency;

/// <summary>
/// Chevrons on the road surface along the route just ahead of the ambulance, so the way to go reads
/// without looking at the map; they follow the route round corners. The settings switch turns them off.
/// </summary>
public sealed class YolOklari : Component
{
    public RotaRehberi Rota = null!;
    public Transform[] Oklar = Array.Empty<Transform>();
    /// <summary>The first chevron this far ahead along the route, m; the next ones this far apart.</summary>
    public float Ileri = 9f, Aralik = 7f;
    /// <summary>Height over the road, m (just above the markings).</summary>
    public float Yukseklik = 0.06f;
    /// <summary>How far right of the road's centre line, m: in the inner lane of the ambulance's side.</summary>
    public float Serit = 1.5f;

    // Built shown; the first frame hides those not needed.
    private readonly bool[] _shown = FilledTrue(64);
    private static bool[] FilledTrue(int n) { var a = new bool[n]; Array.Fill(a, true); return a; }
    private bool _enabled = true;

    protected override void Start() => _enabled = Prefs.GetInt(ProfileKeys.YolOklariKapali) != 1;

    protected override void LateUpdate()
    {
        bool route = _enabled && Rota.Var;
        float total = route ? Rota.Uzunluk : 0f;
        // The last stretch, off the road to the target, gets no chevrons (it crosses the kerb).
        float end = route ? total - OffRoad() : 0f;
        for (int i = 0; i < Oklar.Length; i++)
        {
            float d = Rota.Konum + Ileri + i * Aralik;
            bool show = route && d < end;
            if (i < _shown.Length && _shown[i] != show) { _shown[i] = show; Oklar[i].Object.SetActive(show); }
            if (!show) continue;
            var p = Rota.NoktaAt(d, out var dir);
            var right = new Vector3(dir.Z, 0, -dir.X);
            Oklar[i].Position = (p + right * Serit) with { Y = Yukseklik };
            Oklar[i].Rotation = QuaternionEx.LookRotation(dir with { Y = 0 });
        }
    }

    private float OffRoad()
    {
        var pts = Rota.Noktalar;
        return pts.Count >= 2 ? Vector3.Distance(pts[^2], pts[^1]) : 0f;
    }
}
