using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Content.Stunt;

/// <summary>How the height changes along a piece.</summary>
public enum StuntEgri
{
    /// <summary>Eased at both ends: hills, climbs and descents.</summary>
    Yumusak,
    /// <summary>Flat at the start, steepest at the end: a jump's kicker.</summary>
    Rampa,
    /// <summary>Steepest at the start, flat at the end: a landing.</summary>
    Inis,
    /// <summary>An even slope.</summary>
    Dogrusal,
}

/// <summary>The surface look of a stretch.</summary>
public enum StuntZemin { Asfalt, Kopru, Rampa }

/// <summary>A pose on the road: the centre of the surface, the heading (degrees, 0 = +Z) and the width there.</summary>
public readonly record struct StuntPoz(Vector3 Konum, float Yon, float Genislik)
{
    public Quaternion Donus => QuaternionEx.Euler(0, Yon, 0);
    public Vector3 Ileri => new(MathF.Sin(Yon * Mathf.Deg2Rad), 0, MathF.Cos(Yon * Mathf.Deg2Rad));
    public Vector3 Sag => new(MathF.Cos(Yon * Mathf.Deg2Rad), 0, -MathF.Sin(Yon * Mathf.Deg2Rad));
}

/// <summary>The kinds of moving and tumbling obstacles.</summary>
public enum StuntEngelTuru
{
    /// <summary>A block sliding to and fro across the road.</summary>
    Kayan,
    /// <summary>A bar sweeping round a post at the road's edge.</summary>
    Donen,
    /// <summary>A weight swinging across the road from a gantry.</summary>
    Sarkac,
    /// <summary>A stack of loose crates to knock over.</summary>
    Kasalar,
}

/// <summary>One obstacle: where it stands and how it moves (amplitude in metres or degrees, period in seconds, phase 0..1).</summary>
public sealed record StuntEngelTanimi(StuntEngelTuru Tur, StuntPoz Poz, float Kayma, float Genlik, float Periyot, float Faz);

/// <summary>
/// Lays out an elevated stunt track like a pen on paper: a cursor (position, heading, width, bank) moves
/// along straights, curves, climbs, kickers and gaps, and every step adds the road's cross-section to
/// merged meshes: one for the road and its rails, one for the collision surface, one for pillars, gates
/// and signs. It also records the route (for the autopilot), the checkpoints, the finish and the
/// obstacles, which the scene turns into objects.
/// </summary>
public sealed class StuntYolu
{
    public const float Adim = 2f;
    public const float Kalinlik = 0.8f;
    public const float KorkulukYuksekligi = 0.85f;
    public const float KorkulukKalinligi = 0.35f;

    // Colours of the low-poly look: dark asphalt with white edges and a yellow dashed centre.
    public static readonly Color32 Asfalt = new(62, 66, 74), AsfaltKoyu = new(54, 58, 66), Cizgi = new(238, 238, 232), Sari = new(246, 196, 40);
    public static readonly Color32 Kirmizi = new(212, 42, 46), Beyaz = new(242, 242, 238), Mavi = new(40, 92, 200), Turuncu = new(245, 130, 30);
    public static readonly Color32 Beton = new(196, 192, 184), BetonKoyu = new(128, 126, 122), Ahsap = new(150, 104, 62), AhsapAcik = new(176, 126, 78);
    public static readonly Color32 Siyah = new(30, 30, 34);

    public readonly MeshBuilder Yol = new();
    public readonly MeshBuilder Carpisma = new();
    public readonly MeshBuilder Suslemeler = new();

    /// <summary>The autopilot's route: points over the driving line, the speed to hold there (km/h).</summary>
    public readonly List<Vector3> Rota = new();
    public readonly List<float> RotaHizi = new();
    /// <summary>The driving line at each route point, metres right of the centre, and the road's right there.</summary>
    public readonly List<float> RotaSeridi = new();
    public readonly List<Vector3> RotaSagi = new();
    public readonly List<StuntPoz> KontrolNoktalari = new();
    public readonly List<StuntEngelTanimi> Engeller = new();
    /// <summary>Walls across the road: behind the start and at the end of the run-off after the finish (facing the road's far side).</summary>
    public readonly List<StuntPoz> SonDuvarlar = new();
    /// <summary>
    /// The road's slab as solid boxes, one per step, just under the driving surface: what a hard landing
    /// pushes through the one-sided surface triangles meets these. Centre, size and rotation.
    /// </summary>
    public readonly List<(Vector3 Merkez, Vector3 Boyut, Quaternion Donus)> Govde = new();

    /// <summary>The start line (where the vehicle is put at the start); the road's first point until a start line is drawn.</summary>
    public StuntPoz Baslangic { get; private set; }
    public StuntPoz? Bitis { get; private set; }
    public Vector3 Min { get; private set; }
    public Vector3 Max { get; private set; }
    /// <summary>Length of road driven along the route, gaps included (metres).</summary>
    public float Uzunluk { get; private set; }
    /// <summary>The lowest road surface height.</summary>
    public float EnAlcak { get; private set; } = float.MaxValue;

    private Vector3 _p;
    private float _yaw, _w, _bank;
    private bool _solKorkuluk = true, _sagKorkuluk = true, _bordur;
    private StuntZemin _zemin = StuntZemin.Asfalt;
    private float _hiz = 60f, _serit;
    private Kesit? _onceki;
    private int _adim;
    private float _destek;
    private float _levha;
    private readonly StuntPoz _ilk;

    private struct Kesit
    {
        public Vector3 C, R, N, T;
        public float W;
        public bool SolK, SagK, Bordur;
        public StuntZemin Zemin;
        public Vector3 At(float x) => C + R * x;
    }

    /// <summary>Only the look (a track's picture): no collision surface, no slab boxes.</summary>
    public bool SadeceGorunum { get; }

    public StuntYolu(Vector3 baslangic, float yon, float genislik, bool sadeceGorunum = false)
    {
        SadeceGorunum = sadeceGorunum;
        _p = baslangic;
        _yaw = yon;
        _w = genislik;
        Min = Max = baslangic;
        Baslangic = _ilk = Poz;
    }

    /// <summary>Where the cursor is now.</summary>
    public StuntPoz Poz => new(_p, _yaw, _w);

    // ---------------------------------------------------------------- settings that hold from here on

    /// <summary>Rails along the left and right edges.</summary>
    public StuntYolu Korkuluk(bool sol, bool sag) { _solKorkuluk = sol; _sagKorkuluk = sag; return this; }
    public StuntYolu Korkuluk(bool ikisi) => Korkuluk(ikisi, ikisi);
    /// <summary>The speed the autopilot holds (km/h).</summary>
    public StuntYolu Hiz(float kmh) { _hiz = kmh; return this; }
    /// <summary>The autopilot's line, metres right of the centre.</summary>
    public StuntYolu Serit(float sag) { _serit = sag; return this; }
    public StuntYolu Zemin(StuntZemin z) { _zemin = z; return this; }

    // ---------------------------------------------------------------- pieces

    /// <summary>A straight; the height changes by <paramref name="yukselme"/> and the width eases to <paramref name="genislik"/>.</summary>
    public StuntYolu Duz(float uzunluk, float yukselme = 0f, float? genislik = null, StuntEgri egri = StuntEgri.Yumusak)
    {
        Ilerle(uzunluk, 0f, yukselme, egri, 0f, genislik ?? _w, true);
        return this;
    }

    /// <summary>A curve of <paramref name="aci"/> degrees (positive turns right) on a radius, banked towards its inside.</summary>
    public StuntYolu Viraj(float aci, float yaricap, float egim = 0f, float yukselme = 0f, float? genislik = null)
    {
        var uzunluk = MathF.Abs(aci) * Mathf.Deg2Rad * yaricap;
        _bordur = true;
        _levha = MathF.Abs(aci) >= 45f ? aci : 0f;
        Ilerle(uzunluk, aci, yukselme, StuntEgri.Yumusak, MathF.Sign(aci) * egim, genislik ?? _w, true);
        _bordur = false;
        _levha = 0f;
        return this;
    }

    /// <summary>A kicker: the road curves up by <paramref name="yukseklik"/>, steepest at its lip.</summary>
    public StuntYolu Rampa(float uzunluk, float yukseklik)
    {
        var z = _zemin;
        _zemin = StuntZemin.Rampa;
        Ilerle(uzunluk, 0f, yukseklik, StuntEgri.Rampa, 0f, _w, true);
        _zemin = z;
        return this;
    }

    /// <summary>A gap to jump: no road for <paramref name="uzunluk"/> metres; the far side is <paramref name="dusus"/> lower.</summary>
    public StuntYolu Bosluk(float uzunluk, float dusus = 0f)
    {
        Ilerle(uzunluk, 0f, -dusus, StuntEgri.Yumusak, 0f, _w, false);
        return this;
    }

    /// <summary>A landing: steep at first, flattening out <paramref name="dusus"/> lower.</summary>
    public StuntYolu Inis(float uzunluk, float dusus)
    {
        // An even slope first, then an easing out that starts at the same steepness.
        const float a = 0.35f;
        float first = dusus * 2f * a / (1f + a);
        var z = _zemin;
        _zemin = StuntZemin.Rampa;
        Ilerle(uzunluk * a, 0f, -first, StuntEgri.Dogrusal, 0f, _w, true);
        _zemin = z;
        Ilerle(uzunluk * (1f - a), 0f, -(dusus - first), StuntEgri.Inis, 0f, _w, true);
        return this;
    }

    /// <summary>A narrow plank bridge without rails.</summary>
    public StuntYolu Kopru(float uzunluk, float genislik, float yukselme = 0f)
    {
        var (z, l, r) = (_zemin, _solKorkuluk, _sagKorkuluk);
        _zemin = StuntZemin.Kopru;
        _solKorkuluk = _sagKorkuluk = false;
        Ilerle(3f, 0f, 0f, StuntEgri.Yumusak, 0f, genislik, true);
        Ilerle(MathF.Max(uzunluk - 6f, 1f), 0f, yukselme, StuntEgri.Yumusak, 0f, genislik, true);
        (_zemin, _solKorkuluk, _sagKorkuluk) = (z, l, r);
        return this;
    }

    /// <summary>A checkpoint gate here: falling off later puts the vehicle back here.</summary>
    public StuntYolu KontrolNoktasi()
    {
        KontrolNoktalari.Add(Poz);
        Kapi(Poz, Mavi, Sari, dama: false);
        return this;
    }

    /// <summary>The start line here, with a wall across the road's beginning behind it.</summary>
    public StuntYolu BaslangicCizgisi()
    {
        Baslangic = Poz;
        Kapi(Poz, Kirmizi, Beyaz, dama: false);
        var first = new StuntPoz(_ilk.Konum, _ilk.Yon + 180f, _ilk.Genislik);
        Duvar(first);
        // A white line across the road.
        var p = Poz;
        Suslemeler.Box(p.Konum + Vector3.UnitY * 0.03f, new Vector3(p.Genislik, 0.02f, 0.5f), Beyaz, p.Donus);
        return this;
    }

    /// <summary>The finish line here.</summary>
    public StuntYolu BitisCizgisi()
    {
        Bitis = Poz;
        Kapi(Poz, Siyah, Beyaz, dama: true);
        // The checkered band across the road.
        var p = Poz;
        for (int i = 0; i < 8; i++)
            for (int j = 0; j < 2; j++)
            {
                float x = -p.Genislik / 2f + (i + 0.5f) * p.Genislik / 8f;
                var c = p.Konum + p.Sag * x + p.Ileri * ((j - 0.5f) * 1.2f) + Vector3.UnitY * 0.03f;
                Suslemeler.Box(c, new Vector3(p.Genislik / 8f, 0.02f, 1.2f), (i + j) % 2 == 0 ? Siyah : Beyaz, p.Donus);
            }
        return this;
    }

    /// <summary>A wall of tyres across the road here (the end of the run-off after the finish).</summary>
    public StuntYolu SonDuvar()
    {
        Duvar(Poz);
        return this;
    }

    private void Duvar(StuntPoz p)
    {
        SonDuvarlar.Add(p);
        var w = p.Genislik + 2f * KorkulukKalinligi;
        for (int i = 0; i < 3; i++)
            Suslemeler.Box(p.Konum + Vector3.UnitY * (0.35f + i * 0.6f) + p.Ileri * 0.6f, new Vector3(w, 0.6f, 1.2f), i % 2 == 0 ? Kirmizi : Beyaz, p.Donus);
    }

    /// <summary>An obstacle here, <paramref name="kayma"/> metres right of the centre.</summary>
    public StuntYolu Engel(StuntEngelTuru tur, float kayma = 0f, float genlik = 0f, float periyot = 3f, float faz = 0f)
    {
        Engeller.Add(new StuntEngelTanimi(tur, Poz, kayma, genlik, periyot, faz));
        return this;
    }

    // ---------------------------------------------------------------- stepping

    private void Ilerle(float uzunluk, float donus, float yukselme, StuntEgri egri, float egim, float genislik, bool zemin)
    {
        if (uzunluk <= 0f) return;
        int n = Math.Max(1, Math.Max((int)MathF.Ceiling(uzunluk / Adim), (int)MathF.Ceiling(MathF.Abs(donus) / 4f)));
        float y0 = _p.Y, yaw0 = _yaw, w0 = _w, ds = uzunluk / n;
        if (!zemin) Kapat();
        else if (_onceki == null)
        {
            _onceki = Kes(Egim(yukselme, egri, 0f, uzunluk), Envelope(0f) * egim);
            Kapak(_onceki.Value, ileri: false);
        }

        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n, tm = (i - 0.5f) / n;
            float yawMid = (yaw0 + donus * tm) * Mathf.Deg2Rad;
            _p.X += MathF.Sin(yawMid) * ds;
            _p.Z += MathF.Cos(yawMid) * ds;
            _p.Y = y0 + yukselme * Profil(egri, t);
            _yaw = yaw0 + donus * t;
            _w = Mathf.Lerp(w0, genislik, Mathf.SmoothStep(0f, 1f, t));
            _bank = Envelope(t) * egim;
            Uzunluk += ds;
            var k = Kes(Egim(yukselme, egri, t, uzunluk), _bank);
            if (zemin)
            {
                Serit(_onceki!.Value, k);
                _onceki = k;
                _destek += ds;
                if (_destek >= 16f) { _destek = 0f; Ayak(k); }
                if (_levha != 0f && i % 4 == 2 && i < n - 1) Levha(k, _levha);
                EnAlcak = MathF.Min(EnAlcak, _p.Y);
            }
            Rota.Add(k.C + k.R * _serit + k.N * 0.4f);
            RotaHizi.Add(_hiz);
            RotaSeridi.Add(_serit);
            RotaSagi.Add(Vector3.Normalize(new Vector3(k.R.X, 0, k.R.Z)));
            Grow(_p);
        }
        _bank = 0f;
    }

    /// <summary>The route point nearest to a position.</summary>
    public int RotaNoktasi(Vector3 p)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < Rota.Count; i++)
        {
            float d = Vector3.DistanceSquared(Rota[i], p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>Ends the current stretch of road with a closing face (before a gap and at the end).</summary>
    public StuntYolu Kapat()
    {
        if (_onceki is { } k) Kapak(k, ileri: true);
        _onceki = null;
        return this;
    }

    private static float Profil(StuntEgri e, float t) => e switch
    {
        StuntEgri.Rampa => t * t,
        StuntEgri.Inis => 1f - (1f - t) * (1f - t),
        StuntEgri.Dogrusal => t,
        _ => t * t * (3f - 2f * t),
    };

    private static float Turev(StuntEgri e, float t) => e switch
    {
        StuntEgri.Rampa => 2f * t,
        StuntEgri.Inis => 2f * (1f - t),
        StuntEgri.Dogrusal => 1f,
        _ => 6f * t * (1f - t),
    };

    private static float Egim(float yukselme, StuntEgri e, float t, float uzunluk) => yukselme * Turev(e, t) / uzunluk;

    // Bank eases in over the first quarter of a curve and out over the last.
    private static float Envelope(float t) => Mathf.SmoothStep(0f, 1f, Mathf.Clamp01(MathF.Min(t, 1f - t) / 0.25f));

    private Kesit Kes(float egim, float bank)
    {
        float yaw = _yaw * Mathf.Deg2Rad;
        var f = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        var r0 = new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw));
        var t = Vector3.Normalize(f + Vector3.UnitY * egim);
        float b = bank * Mathf.Deg2Rad;
        // A positive bank lowers the right edge (the inside of a right turn).
        var r = r0 * MathF.Cos(b) - Vector3.UnitY * MathF.Sin(b);
        r = Vector3.Normalize(r - t * Vector3.Dot(r, t));
        var n = Vector3.Normalize(Vector3.Cross(t, r));
        var k = new Kesit { C = _p, R = r, N = n, T = t, W = _w, SolK = _solKorkuluk, SagK = _sagKorkuluk, Bordur = _bordur, Zemin = _zemin };
        return k;
    }

    private void Grow(Vector3 p)
    {
        Min = Vector3.Min(Min, p);
        Max = Vector3.Max(Max, p);
    }

    // ---------------------------------------------------------------- geometry

    private void Serit(Kesit a, Kesit b)
    {
        _adim++;
        bool cift = _adim % 2 == 0;
        float ha = a.W / 2f, hb = b.W / 2f;

        // Surface strips, left to right: edge (line or kerb), lane, centre dash, lane, edge.
        Color32 kenar = b.Bordur ? (cift ? Kirmizi : Beyaz) : Cizgi;
        Color32 orta = cift ? Sari : Asfalt;
        Color32 serit = Asfalt;
        float edge = b.Bordur ? 0.7f : 0.3f;
        if (b.Zemin == StuntZemin.Kopru)
        {
            kenar = AhsapAcik;
            serit = cift ? Ahsap : AhsapAcik;
            orta = serit;
            edge = 0.25f;
        }
        else if (b.Zemin == StuntZemin.Rampa)
        {
            serit = cift ? Turuncu : Beyaz;
            orta = serit;
            kenar = Kirmizi;
        }
        Strip(a, b, -ha, -hb, -ha + edge, -hb + edge, kenar);
        Strip(a, b, -ha + edge, -hb + edge, -0.12f, -0.12f, serit);
        Strip(a, b, -0.12f, -0.12f, 0.12f, 0.12f, orta);
        Strip(a, b, 0.12f, 0.12f, ha - edge, hb - edge, serit);
        Strip(a, b, ha - edge, hb - edge, ha, hb, kenar);
        // The collision surface: one quad across, and a solid box under it.
        if (!SadeceGorunum)
        {
            Carpisma.Quad(a.At(-ha), b.At(-hb), b.At(hb), a.At(ha), Color32.White);
            Kutu(a, b);
        }

        // Rails, or the slab's bare edge.
        Color32 ray = _adim / 2 % 2 == 0 ? Kirmizi : Beyaz;
        float h = KorkulukYuksekligi, k = KorkulukKalinligi;
        Color32 yan = b.Zemin == StuntZemin.Kopru ? Ahsap : Beton;
        Color32 alt = b.Zemin == StuntZemin.Kopru ? Ahsap : BetonKoyu;
        float solA = a.SolK && b.SolK ? ha + k : ha, solB = a.SolK && b.SolK ? hb + k : hb;
        float sagA = a.SagK && b.SagK ? ha + k : ha, sagB = a.SagK && b.SagK ? hb + k : hb;
        if (a.SolK && b.SolK)
        {
            // Inner face towards the road, top, outer face.
            Wall(a.At(-ha), b.At(-hb), a.N * h, b.N * h, faceRight: true, ray, collide: true);
            Top(a.At(-ha - k) + a.N * h, b.At(-hb - k) + b.N * h, b.At(-hb) + b.N * h, a.At(-ha) + a.N * h, ray, collide: true);
            Wall(a.At(-ha - k) - a.N * Kalinlik, b.At(-hb - k) - b.N * Kalinlik, a.N * (h + Kalinlik), b.N * (h + Kalinlik), faceRight: false, yan, collide: false);
        }
        else Wall(a.At(-ha) - a.N * Kalinlik, b.At(-hb) - b.N * Kalinlik, a.N * Kalinlik, b.N * Kalinlik, faceRight: false, yan, collide: false);
        if (a.SagK && b.SagK)
        {
            Wall(a.At(ha), b.At(hb), a.N * h, b.N * h, faceRight: false, ray, collide: true);
            Top(a.At(ha) + a.N * h, b.At(hb) + b.N * h, b.At(hb + k) + b.N * h, a.At(ha + k) + a.N * h, ray, collide: true);
            Wall(a.At(ha + k) - a.N * Kalinlik, b.At(hb + k) - b.N * Kalinlik, a.N * (h + Kalinlik), b.N * (h + Kalinlik), faceRight: true, yan, collide: false);
        }
        else Wall(a.At(ha) - a.N * Kalinlik, b.At(hb) - b.N * Kalinlik, a.N * Kalinlik, b.N * Kalinlik, faceRight: true, yan, collide: false);
        // Underside.
        Yol.Quad(a.At(sagA) - a.N * Kalinlik, b.At(sagB) - b.N * Kalinlik, b.At(-solB) - b.N * Kalinlik, a.At(-solA) - a.N * Kalinlik, alt);
    }

    private void Kutu(Kesit a, Kesit b)
    {
        var t = b.C - a.C;
        float len = t.Length();
        if (len < 1e-3f) return;
        t /= len;
        var r = Vector3.Normalize(a.R + b.R);
        r = Vector3.Normalize(r - t * Vector3.Dot(r, t));
        var n = Vector3.Cross(t, r);
        const float depth = 1.6f, below = 0f;
        var center = (a.C + b.C) * 0.5f - n * (below + depth / 2f);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, n.X, n.Y, n.Z, 0, t.X, t.Y, t.Z, 0, 0, 0, 0, 1);
        var rot = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        Govde.Add((center, new Vector3(MathF.Min(a.W, b.W) - 1f, depth, len + 0.3f), rot));
    }

    private void Strip(Kesit a, Kesit b, float xa0, float xb0, float xa1, float xb1, Color32 col)
        => Yol.Quad(a.At(xa0), b.At(xb0), b.At(xb1), a.At(xa1), col);

    private void Top(Vector3 a0, Vector3 b0, Vector3 b1, Vector3 a1, Color32 col, bool collide)
    {
        Yol.Quad(a0, b0, b1, a1, col);
        if (collide && !SadeceGorunum) Carpisma.Quad(a0, b0, b1, a1, Color32.White);
    }

    // A wall from the bottom line a-b up by the heights; faceRight turns its face towards +R.
    private void Wall(Vector3 a, Vector3 b, Vector3 upA, Vector3 upB, bool faceRight, Color32 col, bool collide)
    {
        if (faceRight)
        {
            Yol.Quad(a, a + upA, b + upB, b, col);
            if (collide && !SadeceGorunum) Carpisma.Quad(a, a + upA, b + upB, b, Color32.White);
        }
        else
        {
            Yol.Quad(a, b, b + upB, a + upA, col);
            if (collide && !SadeceGorunum) Carpisma.Quad(a, b, b + upB, a + upA, Color32.White);
        }
    }

    private void Kapak(Kesit k, bool ileri)
    {
        float h = k.W / 2f + (k.SolK ? KorkulukKalinligi : 0f), hr = k.W / 2f + (k.SagK ? KorkulukKalinligi : 0f);
        Vector3 lb = k.At(-h) - k.N * Kalinlik, rb = k.At(hr) - k.N * Kalinlik, rt = k.At(hr), lt = k.At(-h);
        Color32 c = k.Zemin == StuntZemin.Kopru ? Ahsap : k.Zemin == StuntZemin.Rampa ? Turuncu : Beton;
        if (ileri) Yol.Quad(lb, rb, rt, lt, c);
        else Yol.Quad(lb, lt, rt, rb, c);
    }

    // A concrete pillar from the ground up under the road (two under a wide road), its top under the
    // slab's underside at that point (a banked road is lower on its inside).
    private void Ayak(Kesit k)
    {
        var rot = QuaternionEx.Euler(0, _yaw, 0);
        int count = k.W >= 10f ? 2 : 1;
        for (int i = 0; i < count; i++)
        {
            float x = count == 1 ? 0f : (i == 0 ? -k.W * 0.28f : k.W * 0.28f);
            var at = k.At(x) - k.N * Kalinlik;
            float top = at.Y - 0.05f;
            if (top < 2f) continue;
            float size = k.Zemin == StuntZemin.Kopru ? 0.6f : 1.3f;
            Color32 col = k.Zemin == StuntZemin.Kopru ? Ahsap : Beton;
            Suslemeler.Box(new Vector3(at.X, top / 2f, at.Z), new Vector3(size, top, size), col, rot);
            Suslemeler.Box(new Vector3(at.X, top - 0.25f, at.Z), new Vector3(size + 0.5f, 0.5f, size + 0.5f), BetonKoyu, rot);
        }
    }

    // A gate over the road: two posts outside the rails and a banner across the top.
    private void Kapi(StuntPoz p, Color32 a, Color32 b, bool dama)
    {
        float half = p.Genislik / 2f + KorkulukKalinligi + 0.6f;
        var rot = p.Donus;
        foreach (var s in new[] { -1f, 1f })
        {
            var post = p.Konum + p.Sag * (s * half);
            Suslemeler.Box(post + Vector3.UnitY * 3.2f, new Vector3(0.6f, 6.4f, 0.6f), a, rot);
            Suslemeler.Box(post + Vector3.UnitY * 0.3f, new Vector3(1.0f, 0.6f, 1.0f), BetonKoyu, rot);
        }
        int blocks = 10;
        for (int i = 0; i < blocks; i++)
        {
            float x = -half + (i + 0.5f) * (2f * half / blocks);
            for (int j = 0; j < 2; j++)
            {
                var c = p.Konum + p.Sag * x + Vector3.UnitY * (5.5f + j * 0.6f);
                var col = dama ? ((i + j) % 2 == 0 ? a : b) : (j == 0 ? a : b);
                Suslemeler.Box(c, new Vector3(2f * half / blocks, 0.6f, 0.35f), col, rot);
            }
        }
    }

    // A chevron board on the outer rail of a curve, its arrow pointing the way the road turns.
    private void Levha(Kesit k, float yon)
    {
        float s = MathF.Sign(yon);
        float x = -s * (k.W / 2f + KorkulukKalinligi * 0.5f);
        var foot = k.At(x) + k.N * KorkulukYuksekligi;
        var rot = QuaternionEx.LookRotation(new Vector3(k.T.X, 0, k.T.Z));
        Suslemeler.Box(foot + Vector3.UnitY * 0.7f, new Vector3(0.12f, 1.4f, 0.12f), BetonKoyu, rot);
        var c = foot + Vector3.UnitY * 1.8f;
        Suslemeler.Box(c, new Vector3(1.5f, 0.9f, 0.1f), Kirmizi, rot);
        var face = c - new Vector3(k.T.X, 0, k.T.Z).Normalized() * 0.07f;
        var r = new Vector3(k.R.X, 0, k.R.Z).Normalized() * s;
        TwoSided(face - r * 0.4f + Vector3.UnitY * 0.32f, face + r * 0.35f, face - r * 0.4f - Vector3.UnitY * 0.32f, Beyaz);
    }

    private void TwoSided(Vector3 a, Vector3 b, Vector3 c, Color32 col)
    {
        Suslemeler.Triangle(a, b, c, col);
        Suslemeler.Triangle(a, c, b, col);
    }
}
