using Ambulans.Engine;

namespace Ambulans.Game.Garage;

/// <summary>The garage's paint buttons: each paints the body and stores its colour; every frame the stored colour is applied.</summary>
public sealed class RenkAnaMenu : RenkTablosu
{
    protected override void Update() => ApplyStored();

    public void BeyazRenkVer() => Pick(1);
    public void GriRenkVer() => Pick(2);
    public void SariRenkVer() => Pick(3);
    public void TuruncuRenkVer() => Pick(4);
    public void MaviRenkVer() => Pick(5);
    public void YesilRenkVer() => Pick(6);
    public void KirmiziRenkVer() => Pick(7);
    public void BordoRenkVer() => Pick(8);
    public void PembeRenkVer() => Pick(9);
    public void MorRenkVer() => Pick(10);
    public void SiyahRenkVer() => Pick(11);
    public void FusyaRenkVer() => Pick(12);
    public void TurkuazRenkVer() => Pick(13);
    public void MetalRenkVer() => Pick(14);

    /// <summary>The handler of a stored value, for building the swatch buttons in order.</summary>
    public Action Handler(int value) => value switch
    {
        1 => BeyazRenkVer,
        2 => GriRenkVer,
        3 => SariRenkVer,
        4 => TuruncuRenkVer,
        5 => MaviRenkVer,
        6 => YesilRenkVer,
        7 => KirmiziRenkVer,
        8 => BordoRenkVer,
        9 => PembeRenkVer,
        10 => MorRenkVer,
        11 => SiyahRenkVer,
        12 => FusyaRenkVer,
        13 => TurkuazRenkVer,
        _ => MetalRenkVer,
    };

    private void Pick(int value)
    {
        SetBody(MaterialFor(value));
        Prefs.SetInt(ProfileKeys.renk, value);
    }
}
