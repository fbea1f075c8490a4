using Ambulans.Engine;

namespace Ambulans.Game.CityLife;

/// <summary>
/// Breaks a jam that the contact volumes alone never would. A traffic vehicle waits while another's
/// body is in its volume and goes on when that body leaves; two that stopped each other (a long bus
/// swinging its nose across the next lane in a tight turn can touch the car coming the other way), or a
/// ring of them, would each wait for good. When the vehicles that stopped one another form such a ring
/// and have stood for a while, one of them — never one the ambulance ran into if another will do — is
/// set going; it drives out of the others' volumes and they follow as they always do.
/// </summary>
public sealed class TrafikKilidiAc : Component
{
    public PedestrianController yuruyen = null!;
    /// <summary>How long a ring of stopped vehicles stands before one of them is let go, s.</summary>
    public float bekleme = 4f;

    private const int MaxRing = 8;
    private readonly List<TrafikKilidiAc> _inVolume = new(4);
    private float _stoppedFor;
    private bool _hitByPlayer;

    /// <summary>Whether it stands because of another traffic vehicle that stands too (the first such one in its volume).</summary>
    private TrafikKilidiAc? Blocker
    {
        get
        {
            if (yuruyen.Enabled) return null;
            TrafikKilidiAc? stopped = null;
            for (int i = 0; i < _inVolume.Count; i++)
            {
                var other = _inVolume[i];
                // One that still drives will leave the volume by itself.
                if (other.yuruyen.Enabled) return null;
                stopped ??= other;
            }
            return stopped;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.CompareTag(Tags.AmbulansGorevTespitObj)) { _hitByPlayer = true; return; }
        if (!other.Object.CompareTag(Tags.TrafikArabalar)) return;
        var k = other.Object.Parent?.GetComponent<TrafikKilidiAc>();
        if (k != null && k != this && !_inVolume.Contains(k)) _inVolume.Add(k);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.Object.CompareTag(Tags.TrafikArabalar)) return;
        // Traffic leaving the volume sets the walker going again, whoever had stopped it.
        _hitByPlayer = false;
        var k = other.Object.Parent?.GetComponent<TrafikKilidiAc>();
        if (k != null) _inVolume.Remove(k);
    }

    protected override void FixedUpdate()
    {
        if (yuruyen.Enabled) { _stoppedFor = 0f; return; }
        _stoppedFor += Time.FixedDeltaTime;
        if (_stoppedFor < bekleme) return;

        // Follow who stops whom; only a ring back to this vehicle is a jam.
        var chosen = this;
        var cur = Blocker;
        int hops = 0;
        while (cur != null && cur != this && hops < MaxRing)
        {
            if (cur._stoppedFor < bekleme) return;
            if (Before(cur, chosen)) chosen = cur;
            cur = cur.Blocker;
            hops++;
        }
        if (cur != this || chosen != this) return;
        yuruyen.Enabled = true;
        _stoppedFor = 0f;
        Log.Info("Trafik sıkışması çözüldü");
    }

    // The one let go: not one the ambulance ran into if that can be helped, then by name, so every
    // member of the ring picks the same one.
    private static bool Before(TrafikKilidiAc a, TrafikKilidiAc b)
    {
        if (a._hitByPlayer != b._hitByPlayer) return !a._hitByPlayer;
        return string.CompareOrdinal(a.Object.Name, b.Object.Name) < 0;
    }
}
