using Ambulans.Engine;

namespace Ambulans.Game.Profile;

/// <summary>
/// Gives a new player the starting profile once per device (9000 coins, medium graphics, every scenery
/// group shown, no vehicle) and switches the consent launcher on during that first run. On later
/// launches it switches its own object off before it can touch the profile.
/// </summary>
public sealed class ilkacilisKod : Component
{
    /// <summary>The object that carries this step (this component's own object or one containing it).</summary>
    public SceneObject ilkAcilisKodu = null!;
    /// <summary>The consent launcher's object, activated on the first launch.</summary>
    public SceneObject PolicyMenua = null!;

    protected override void Awake()
    {
        if (Prefs.GetInt(ProfileKeys.ilkacilis) == 1)
        {
            ilkAcilisKodu.SetActive(false);
            Log.Info("ilk defa çalıştırma daha önce yapıldı ilkacilikodu devre dışı bırakıldı");
        }
    }

    // Runs only because the creation step left the object active; the flag is not tested again.
    protected override void Start()
    {
        PolicyMenua.SetActive(true);
        Prefs.SetInt(ProfileKeys.ArabaSatinSecildimi, 0);
        Prefs.SetInt(ProfileKeys.DahiliPara, 9000);
        Prefs.SetInt(ProfileKeys.Grafik, 2);
        Prefs.SetInt(ProfileKeys.kontrol, 1);
        for (int n = 1; n <= 9; n++) Prefs.SetInt(ProfileKeys.AmbulansSatinAlindimi(n), 0);
        Prefs.SetInt(ProfileKeys.Agaclar, 1);
        Prefs.SetInt(ProfileKeys.BoxAgaclar, 1);
        Prefs.SetInt(ProfileKeys.SokakIsiklari, 1);
        Prefs.SetInt(ProfileKeys.TrafikIsiklari, 1);
        Prefs.SetInt(ProfileKeys.Parketmisarabalar, 1);
        Prefs.SetInt(ProfileKeys.Sandalyeler, 1);
        Prefs.SetInt(ProfileKeys.CimDuvarlar, 1);
        Prefs.SetInt(ProfileKeys.TrafikSistemi, 1);
        // Last, so a first run cut short is repeated in full on the next launch.
        Prefs.SetInt(ProfileKeys.ilkacilis, 1);
        Log.Info("ilk açılış kodu 0'dı 1 e çevirildi ve ayarlar yapıldı");
    }
}
