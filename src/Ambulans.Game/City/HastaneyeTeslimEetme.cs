using Ambulans.Engine;

namespace Ambulans.Game.City;

/// <summary>The hospital's trigger volume: delivering the patient shows the completed panel and pays the reward.</summary>
public sealed class HastaneyeTeslimEetme : Component
{
    public SceneObject GörevTamamlandiUI = null!;
    public SceneObject DevredekiGorevObjesi = null!;
    public int dahiliPara;
    public int ParaOdulu = 350;

    protected override void Start() => dahiliPara = Prefs.GetInt(ProfileKeys.DahiliPara);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag(Tags.AmbulansGorevTespitObj)) return;
        Sounds.Play("HastaTeslimEdildi");
        GörevTamamlandiUI.SetActive(true);
        DevredekiGorevObjesi.SetActive(false);
        // Read the balance now, not the copy taken at start: coins picked up meanwhile stay paid.
        dahiliPara = Coins.Add(Prefs, ParaOdulu);
        Log.Info("Hastaneye teslim başarılı");
    }
}
