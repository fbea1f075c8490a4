using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Parking;

/// <summary>
/// Counts the vehicle's touches: a volume a little larger than the body, above the wheels, on the vehicle.
/// Each obstacle (anything tagged <see cref="ParkAlani.EngelEtiketi"/>: a parked car, a cone, a wall) counts
/// once per contact, however many of its colliders are touched and however long the contact lasts; a
/// contact that breaks off for less than <see cref="Ayrilma"/> seconds (a scrape along a wall) is the same one.
/// </summary>
public sealed class ParkTemasSayaci : Component
{
    /// <summary>Seconds apart before touching the same obstacle again counts again.</summary>
    public float Ayrilma = 0.5f;
    /// <summary>Touches counted since the last <see cref="Sifirla"/>.</summary>
    public int Carpmalar { get; private set; }
    /// <summary>While false nothing is counted (before a level starts, after it ends).</summary>
    public bool Sayiyor = true;

    private struct Temas
    {
        public SceneObject Engel;
        public int Adet;
        public float Ayrildi;
    }

    private readonly Temas[] _temaslar = new Temas[32];
    private int _n;

    /// <summary>Starts a new count; what touches the vehicle now is already in contact and is not counted.</summary>
    public void Sifirla()
    {
        Carpmalar = 0;
        for (int i = 0; i < _n; i++) _temaslar[i].Ayrildi = float.NegativeInfinity;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var engel = Engel(other);
        if (engel == null) return;
        int i = Bul(engel);
        if (i >= 0)
        {
            ref var t = ref _temaslar[i];
            bool yeni = t.Adet == 0 && Time.GameTime - t.Ayrildi >= Ayrilma;
            t.Adet++;
            if (yeni) Say();
            return;
        }
        if (_n == _temaslar.Length) Unut();
        _temaslar[_n++] = new Temas { Engel = engel, Adet = 1, Ayrildi = float.NegativeInfinity };
        Say();
    }

    protected override void OnTriggerExit(Collider other)
    {
        var engel = Engel(other);
        if (engel == null) return;
        int i = Bul(engel);
        if (i < 0) return;
        ref var t = ref _temaslar[i];
        if (t.Adet > 0 && --t.Adet == 0) t.Ayrildi = Time.GameTime;
    }

    private void Say()
    {
        if (!Sayiyor) return;
        Carpmalar++;
        Log.Info("Park: temas");
    }

    // The obstacle a collider belongs to: its own object when tagged, else the body it is part of.
    private static SceneObject? Engel(Collider c)
    {
        if (c.IsTrigger) return null;
        if (c.Object.Tag == ParkAlani.EngelEtiketi) return c.Object;
        var body = c.AttachedRigidbody;
        return body != null && body.Object.Tag == ParkAlani.EngelEtiketi ? body.Object : null;
    }

    private int Bul(SceneObject o)
    {
        for (int i = 0; i < _n; i++) if (_temaslar[i].Engel == o) return i;
        return -1;
    }

    // The table is full: forget the contacts that ended longest ago (destroyed levels' obstacles first).
    private void Unut()
    {
        int w = 0;
        for (int i = 0; i < _n; i++)
            if (_temaslar[i].Adet > 0 && !_temaslar[i].Engel.IsDestroyed) _temaslar[w++] = _temaslar[i];
        for (int i = w; i < _n; i++) _temaslar[i] = default;
        _n = w;
        if (_n == _temaslar.Length) _n--;
    }

    /// <summary>Builds the touch volume on a vehicle template, sized from its body box.</summary>
    public static void Ekle(SceneBuilder b, AracGovdesi govde, SceneObject arac)
    {
        var o = b.Object("ParkTemasAlgilayici", arac);
        // From a little above the wheels' ground contact so kerbs, ramps and the ground never count.
        float bottom = govde.Merkez.Y - govde.Boyut.Y / 2f + 0.12f;
        float top = govde.Merkez.Y + govde.Boyut.Y / 2f + 0.05f;
        o.AddComponent(new BoxCollider
        {
            IsTrigger = true,
            Center = new Vector3(govde.Merkez.X, (bottom + top) / 2f, govde.Merkez.Z),
            Size = new Vector3(govde.Boyut.X + 0.12f, top - bottom, govde.Boyut.Z + 0.12f),
        });
        o.AddComponent(new ParkTemasSayaci());
    }
}

/// <summary>A vehicle body's box in its own frame.</summary>
public readonly record struct AracGovdesi(Vector3 Merkez, Vector3 Boyut);
