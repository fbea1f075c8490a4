using System.Collections;
using Ambulans.Engine;

namespace Ambulans.Game.City;

/// <summary>
/// A coin on the road: hidden until the vehicle's wide traffic detector comes near, collected (and paid)
/// when the vehicle's detector drives through it, gone a second later.
/// </summary>
public sealed class JetonKap : Component
{
    public int dahiliPara;
    public int ParaOdulu = 30;
    public SceneObject JetonOdulUI = null!;

    protected override void Start()
    {
        dahiliPara = Prefs.GetInt(ProfileKeys.DahiliPara);
        GetComponent<MeshRenderer>()!.Enabled = false;
        GetComponent<JetonDonmesiAcKapa>()!.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Collected: the collider is off and no further contact reaches the coin, not even one
        // the physics found in the same step as the pickup (it would show a collected coin again).
        if (!GetComponent<Collider>()!.Enabled) return;
        if (other.Object.CompareTag(Tags.AmbulansGorevTespitObj))
        {
            dahiliPara = Coins.Add(Prefs, ParaOdulu);
            Sounds.Play("Jeton");
            JetonOdulUI.SetActive(true);
            GetComponent<Renderer>()!.Enabled = false;
            GetComponent<MeshRenderer>()!.Enabled = false;
            GetComponent<JetonDonmesiAcKapa>()!.Enabled = false;
            GetComponent<Collider>()!.Enabled = false;
            StartRoutine(Bekletme());
        }
        if (other.Object.CompareTag(Tags.TrafikTespitAmbulansn))
        {
            GetComponent<MeshRenderer>()!.Enabled = true;
            GetComponent<JetonDonmesiAcKapa>()!.Enabled = true;
            Log.Info("Jeton açıldı");
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Nor the detectors leaving: the physics reports that exit to a collider switched off inside.
        if (!GetComponent<Collider>()!.Enabled) return;
        if (!other.Object.CompareTag(Tags.TrafikTespitAmbulansn)) return;
        GetComponent<MeshRenderer>()!.Enabled = false;
        GetComponent<JetonDonmesiAcKapa>()!.Enabled = false;
        Log.Info("Jeton kapandı");
    }

    public IEnumerator Bekletme()
    {
        yield return Wait.Seconds(1f);
        Destroy(this);
        JetonOdulUI.SetActive(false);
        Object.SetActive(false);
    }
}
