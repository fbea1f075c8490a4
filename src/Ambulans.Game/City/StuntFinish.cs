using Ambulans.Engine;

namespace Ambulans.Game.City;

/// <summary>
/// A stunt track's finish line, on its trigger volume: the player's detector entering it shows the
/// track-completed panel, pays the reward into the coin balance and unlocks the track named by
/// <see cref="SonrakiStuntMapAdi"/>. There is no guard: every entry pays again.
/// </summary>
public sealed class StuntFinish : Component
{
    public SceneObject GörevTamamlandiUI = null!;
    public int dahiliPara;
    public int ParaOdulu = 150;
    public string SonrakiStuntMapAdi = "StuntMap";

    protected override void Start() => dahiliPara = Prefs.GetInt(ProfileKeys.DahiliPara);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != Tags.AmbulansGorevTespitObj) return;
        GörevTamamlandiUI.SetActive(true);
        // One read of the stored balance at the moment of the entry, the addition and one write.
        dahiliPara = Coins.Add(Prefs, ParaOdulu);
        Prefs.SetInt(SonrakiStuntMapAdi, 1);
        Log.Info("Finishe Ulaşıldı");
    }
}
