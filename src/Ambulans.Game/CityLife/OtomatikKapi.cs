using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.CityLife;

/// <summary>
/// A hospital's sliding entrance: the two glass panels part while the ambulance is in front of the
/// doors and now and then for people going in, and slide shut again. The left panel carries the
/// door-closing collider ("KapiKapanma"), so shutting it plays the closing sound at the doorway.
/// </summary>
public sealed class OtomatikKapi : Component
{
    public Transform solKanat = null!, sagKanat = null!;
    /// <summary>The panels' places when shut, where the scene builds them: the doors start at rest.</summary>
    public Vector3 solKapali, sagKapali;
    /// <summary>How far each panel slides aside.</summary>
    public float acilma = 1.35f;
    public float hiz = 1.6f;
    /// <summary>Open for people going in every so many seconds, for this long.</summary>
    public float aralik = 11f, acikSure = 2.5f;
    /// <summary>
    /// People go in only while the listener is this near (metres): the closing sound plays through the
    /// scene's registry, heard alike everywhere, so a door out of earshot keeps still rather than thud
    /// across the city every few seconds. The ambulance at the doors opens them from any distance.
    /// </summary>
    public float duymaMesafesi = 45f;

    private float _open, _timer;
    private int _inside;

    /// <summary>0 shut, 1 wide open.</summary>
    public float Aciklik => _open;

    protected override void Update()
    {
        _timer += Time.DeltaTime;
        if (_timer >= aralik + acikSure) _timer = 0f;
        // An opening for people that has begun runs its course; a new one waits for someone to hear it.
        bool people = _timer >= aralik && (_open > 0f || WithinEarshot());
        bool wanted = _inside > 0 || people;
        float next = Mathf.MoveTowards(_open, wanted ? 1f : 0f, hiz * Time.DeltaTime);
        if (next == _open) return;
        _open = next;
        float eased = Mathf.SmoothStep(0f, 1f, _open) * acilma;
        solKanat.LocalPosition = solKapali + new Vector3(-eased, 0, 0);
        sagKanat.LocalPosition = sagKapali + new Vector3(eased, 0, 0);
    }

    private bool WithinEarshot()
    {
        var ears = Audio.Listener;
        return ears == null || Vector3.DistanceSquared(ears.Transform.Position, Transform.Position) <= duymaMesafesi * duymaMesafesi;
    }

    // The sensor in front of the doors sees the ambulance's detector.
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.CompareTag(Tags.AmbulansGorevTespitObj)) _inside++;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Object.CompareTag(Tags.AmbulansGorevTespitObj) && _inside > 0) _inside--;
    }
}
