using System.Collections;
using Ambulans.Engine;

namespace Ambulans.Game.City;

/// <summary>
/// The patient's trigger volume: the ambulance's detector arriving starts a 3-second pickup, after
/// which the patient is on board, the hospital's volume is live and this volume is gone.
/// </summary>
public sealed class HastayiTeslimAL : Component
{
    public SceneObject? Temp;
    public SceneObject HastaAlindiUI = null!;
    public SceneObject HastaneTrigerObjesi = null!;
    public SceneObject AktifGorevObjesi = null!;
    public int SonrakiGorevPrefsKodu;

    /// <summary>True from the detector's entry until the pickup is done (the HUD shows "Hasta alınıyor…").</summary>
    public bool Aliniyor { get; private set; }
    /// <summary>How much of the pickup's wait has passed, 0..1 (the ring round the patient fills with it).</summary>
    public float Ilerleme => Aliniyor ? Mathf.Clamp01((Time.GameTime - _basladi) / Bekleme) : 0f;
    /// <summary>The pickup's wait in seconds of game time.</summary>
    public const float Bekleme = 3f;
    private float _basladi;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag(Tags.AmbulansGorevTespitObj)) return;
        // The vehicle keeps the object to show once the patient is aboard as the detector's parent's first child.
        Temp = other.Object.Parent!.GetChild(0);
        Log.Info("Hastaya ulaştı");
        Sounds.Play("HastayiAldim");
        Aliniyor = true;
        _basladi = Time.GameTime;
        StartRoutine(Bekletme());
    }

    public IEnumerator Bekletme()
    {
        yield return Wait.Seconds(Bekleme);
        HastaAlindiUI.SetActive(true);
        HastaneTrigerObjesi.SetActive(true);
        AktifGorevObjesi.SetActive(false);
        Prefs.SetInt(ProfileKeys.HastaGorev, SonrakiGorevPrefsKodu);
        Temp!.SetActive(true);
        Log.Info("HastaAlindi");
        Destroy(Object);
    }
}
