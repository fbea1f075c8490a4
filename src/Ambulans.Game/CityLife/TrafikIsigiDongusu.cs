using Ambulans.Engine;

namespace Ambulans.Game.CityLife;

/// <summary>
/// Cycles every traffic light of the city together: north-south green, amber, all red, then east-west
/// the same. Lamps switch by swapping shared lit and dark materials, so the renderer keeps drawing
/// each look instanced. Runs on game time: a paused game freezes the lights.
/// </summary>
public sealed class TrafikIsigiDongusu : Component
{
    public MeshRenderer[] KuzeyGuneyKirmizi = Array.Empty<MeshRenderer>(), KuzeyGuneySari = Array.Empty<MeshRenderer>(), KuzeyGuneyYesil = Array.Empty<MeshRenderer>();
    public MeshRenderer[] DoguBatiKirmizi = Array.Empty<MeshRenderer>(), DoguBatiSari = Array.Empty<MeshRenderer>(), DoguBatiYesil = Array.Empty<MeshRenderer>();
    public Material KirmiziYanik = null!, KirmiziSonuk = null!, SariYanik = null!, SariSonuk = null!, YesilYanik = null!, YesilSonuk = null!;
    public float YesilSuresi = 9f, SariSuresi = 2.5f, KirmiziArasi = 1f;

    private float _t;
    private int _phase = -1;

    /// <summary>0 north-south green, 1 north-south amber, 2 all red, 3 east-west green, 4 east-west amber, 5 all red.</summary>
    public int Faz => _phase;
    /// <summary>Whether traffic on an axis (0 north-south, 1 east-west) may go.</summary>
    public bool Gecebilir(int eksen) => eksen == 0 ? _phase == 0 : _phase == 3;

    protected override void Start() => Apply(PhaseAt(0f));

    protected override void Update()
    {
        _t += Time.DeltaTime;
        var cycle = 2f * (YesilSuresi + SariSuresi + KirmiziArasi);
        if (_t >= cycle) _t -= cycle;
        var p = PhaseAt(_t);
        if (p != _phase) Apply(p);
    }

    private int PhaseAt(float t)
    {
        var half = YesilSuresi + SariSuresi + KirmiziArasi;
        int offset = 0;
        if (t >= half) { t -= half; offset = 3; }
        return offset + (t < YesilSuresi ? 0 : t < YesilSuresi + SariSuresi ? 1 : 2);
    }

    private void Apply(int phase)
    {
        _phase = phase;
        Set(KuzeyGuneyYesil, phase == 0 ? YesilYanik : YesilSonuk);
        Set(KuzeyGuneySari, phase == 1 ? SariYanik : SariSonuk);
        Set(KuzeyGuneyKirmizi, phase >= 2 ? KirmiziYanik : KirmiziSonuk);
        Set(DoguBatiYesil, phase == 3 ? YesilYanik : YesilSonuk);
        Set(DoguBatiSari, phase == 4 ? SariYanik : SariSonuk);
        Set(DoguBatiKirmizi, phase is 5 or 0 or 1 or 2 ? KirmiziYanik : KirmiziSonuk);
    }

    private static void Set(MeshRenderer[] lamps, Material m)
    {
        for (int i = 0; i < lamps.Length; i++) lamps[i].SharedMaterial = m;
    }
}
