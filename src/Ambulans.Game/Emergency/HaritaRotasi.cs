using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Emergency;

/// <summary>
/// Draws the route on the minimap as a line of dots from the ambulance along the roads to the target,
/// placed over the map image as it was last drawn; dots beyond the map's edge are hidden.
/// </summary>
public sealed class HaritaRotasi : Component
{
    public HaritaGostergesi Harita = null!;
    public RotaRehberi Rota = null!;
    public UiRect[] Noktalar = Array.Empty<UiRect>();
    /// <summary>Metres of road between two dots.</summary>
    public float Aralik = 5f;
    public float NoktaBoyutu = 7f;

    private readonly bool[] _shown = new bool[256];

    protected override void LateUpdate()
    {
        bool route = Rota.Var && Harita.Enabled;
        var box = Harita.Cerceve.OffsetMax - Harita.Cerceve.OffsetMin;
        var half = box / 2f - new Vector2(NoktaBoyutu);
        float total = route ? Rota.Uzunluk : 0f;
        float start = route ? Rota.Konum : 0f;
        for (int i = 0; i < Noktalar.Length; i++)
        {
            float d = start + (i + 1) * Aralik;
            bool show = route && d < total;
            Vector2 p = default;
            if (show)
            {
                p = Harita.MapOffset(Rota.NoktaAt(d, out _), box);
                show = MathF.Abs(p.X) <= half.X && MathF.Abs(p.Y) <= half.Y;
            }
            if (i < _shown.Length && _shown[i] != show) { _shown[i] = show; Noktalar[i].Object.SetActive(show); }
            if (show) Noktalar[i].Place(new Vector2(0.5f, 0.5f), new Vector2(NoktaBoyutu, NoktaBoyutu), p, new Vector2(0.5f, 0.5f));
        }
    }
}
