/*
 * Drives the parking mode as a small state machine held in Asama. SeviyeleriGoster enters Secim,
 * Baslat builds a level and enters Suruyor, and Update leaves that stage through Bitir or
 * Basarisiz. The measuring is done elsewhere: the ParkHedefi made in each Baslat judges the bay
 * during physics steps and the touch counter keeps its total, while Update only reads both.
 * Panels, the vehicle's Held flag and touch counting change together with the stage, so a new
 * stage or exit has to set all of them. Awake has to run before the first Baslat, because Isik
 * restores the daylight saved there.
 */
using System.Globalization;
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Parking;

/// <summary>Where the parking mode is: choosing a level, driving one, parked, or out on touches.</summary>
public enum ParkAsamasi { Secim, Suruyor, Tamamlandi, Basarisiz }

/// <summary>
/// The parking mode: the level select, then one level at a time on the lot. Starting a level lays it out
/// for the chosen vehicle (removing the last one's cars and cones), puts the vehicle on its start and
/// starts the clock. It ends when the goal box turns green, or fails when the touches pass the level's
/// limit. A finished level stores its stars and best time, pays the first-completion coins once and
/// opens the next level; the select shows all that.
/// </summary>
public sealed class ParkModuYoneticisi : Component
{
    public const int VarsayilanOdul = 100;

    // ---------------------------------------------------------------- scene links
    public VehicleManager? Manager;
    public ParkKiti Kit = null!;
    public ParkOlcu Olcu = ParkOlcu.Varsayilan;
    public SceneObject? SeviyeKoku;
    public ParkHudParcalari Hud = null!;
    public ParkSonucParcalari Sonuc = null!;
    public ParkBasarisizParcalari Hata = null!;
    public ParkSecimParcalari Secim = null!;
    public SceneObject? PauseMenuPaneli;
    public ParkOtopilot? Otopilot;
    public Light? Gunes;
    public SceneLook? Gorunum;
    public int Odul = VarsayilanOdul;

    // ---------------------------------------------------------------- state
    public ParkAsamasi Asama { get; private set; } = ParkAsamasi.Secim;
    /// <summary>
    /// Zero until the first Baslat, which YenidenBasla takes as nothing to restart. It keeps its
    /// value when the level select comes back.
    /// </summary>
    public int Seviye { get; private set; }
    public float Sure { get; private set; }
    /// <summary>
    /// Read live from the counter, and 0 while no counter has been found.
    /// </summary>
    public int Carpma => _temas?.Carpmalar ?? 0;
    public ParkHedefi? Hedef { get; private set; }
    public ParkDuzeni? Duzen { get; private set; }
    public ParkSonucu SonSonuc { get; private set; }
    public IReadOnlyList<ParkSeviyesi> Seviyeler => ParkSeviyeleri.Hepsi;

    private ParkTemasSayaci? _temas;
    private ParkSeviyeParcalari? _parcalar;
    /// <summary>
    /// Clock texts made once in Awake, so the running clock builds no strings. The last entry, 999,
    /// reads "16:39"; the display stays there while Sure goes on counting.
    /// </summary>
    private readonly string[] _saniyeler = new string[1000];
    private string[] _carpmaMetinleri = Array.Empty<string>();
    private int _gosterilenSaniye = -1, _gosterilenCarpma = -1;
    private string? _gosterilenIpucu;
    // The daylight the scene was built with, put back after a night level.
    private (Color Renk, float Siddet, Color Ortam) _gunduz;
    private (Color Ust, Color Ufuk, Color Sis, float SisBasi) _gok;

    public const string IpucuGir = "Park yerine gir";
    public const string IpucuGeri = "Geri geri park et";
    public const string IpucuOnden = "Önden park et";
    public const string IpucuTersYon = "Ters yöndesin: diğer yönden gir";
    public const string IpucuTekerler = "Tüm tekerlekler kutunun içinde olmalı";
    public const string IpucuDur = "Dur";
    public const string IpucuElFreni = "El frenini çek (Boşluk)";
    public const string IpucuBekle = "Bekle…";
    public const string IpucuKaranlik = "Karanlık: farları aç (L)";

    protected override void Awake()
    {
        for (int i = 0; i < _saniyeler.Length; i++)
            _saniyeler[i] = string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", i / 60, i % 60);
        // Saved before Isik can overwrite the lights. Isik makes the same null tests, so a missing
        // light or look is skipped there too.
        if (Gunes != null) _gunduz = (Gunes.Color, Gunes.Intensity, Gunes.Ambient);
        if (Gorunum != null) _gok = (Gorunum.SkyTop, Gorunum.SkyHorizon, Gorunum.FogColor, Gorunum.FogStart);
    }

    protected override void Start()
    {
        Manager ??= Scene.FindFirst<VehicleManager>();
        _temas = Manager?.ActivePlayerVehicle?.GetComponentInChildren<ParkTemasSayaci>();
        SeviyeleriGoster();
    }

    // ---------------------------------------------------------------- handlers

    /// <summary>Shows the level select (the vehicle waits on its handbrake).</summary>
    public void SeviyeleriGoster()
    {
        // Time scale and volume are global and outlive a panel, so both are set back to normal
        // here and again in Baslat.
        Time.TimeScale = 1f;
        Audio.ListenerVolume = 1f;
        PauseMenuPaneli?.SetActive(false);
        Sonuc.Panel.SetActive(false);
        Hata.Panel.SetActive(false);
        Asama = ParkAsamasi.Secim;
        Tut(true);
        int total = 0;
        // Card i stands for level i + 1, and the total is out of three stars per card: 10 cards
        // give "/ 30".
        for (int i = 0; i < Secim.Kartlar.Length; i++)
        {
            int n = i + 1;
            var c = Secim.Kartlar[i];
            int stars = ParkKayit.Yildiz(Prefs, n);
            total += stars;
            for (int k = 0; k < 3; k++) c.Yildizlar[k].IconColor = k < stars ? Content.Ui.UiPalette.Gold : ParkArayuzu.SonukYildiz;
            int best = ParkKayit.EnIyi(Prefs, n);
            // A best time of 0 means never parked, so the card stays blank instead of showing
            // "0:00.0".
            c.EnIyi.Text = best > 0 ? ParkKayit.SureMetni(best) : "";
            c.Kilit.SetActive(!ParkKayit.Acik(Prefs, n));
        }
        Secim.Toplam.Text = total.ToString(CultureInfo.InvariantCulture) + " / " + (3 * Secim.Kartlar.Length).ToString(CultureInfo.InvariantCulture);
        Secim.Panel.SetActive(true);
        Hud.Kart.SetActive(false);
        // Switches the hint's parent object, not just its label, so the label must have a parent.
        // Baslat switches it back on.
        Hud.Ipucu.Object.Parent!.SetActive(false);
    }

    /// <summary>A level card's handler: starts level <paramref name="n"/> when it is open.</summary>
    public void SeviyeSec(int n)
    {
        // Checks the profile itself rather than relying on the card's lock; a closed or
        // out-of-range level is ignored without a sound.
        if (n < 1 || n > Seviyeler.Count || !ParkKayit.Acik(Prefs, n)) return;
        Sounds.Play("MenuButonClickSes");
        Baslat(n);
    }

    public void YenidenBasla()
    {
        if (Seviye < 1) return;
        Baslat(Seviye);
    }

    public void SonrakiSeviye()
    {
        // A finished level earns at least one star, which is what opens the next one. After the
        // last level this falls back to the select.
        if (Seviye < Seviyeler.Count && ParkKayit.Acik(Prefs, Seviye + 1)) Baslat(Seviye + 1);
        else SeviyeleriGoster();
    }

    /// <summary>Lays level <paramref name="n"/> out, puts the vehicle on its start and starts the clock.</summary>
    public void Baslat(int n)
    {
        // No lock check is made here: SeviyeSec and SonrakiSeviye test Acik first, and
        // YenidenBasla repeats a level already started.
        var info = ParkSeviyeleri.Bilgi(n);
        Time.TimeScale = 1f;
        Audio.ListenerVolume = 1f;
        PauseMenuPaneli?.SetActive(false);
        Secim.Panel.SetActive(false);
        Sonuc.Panel.SetActive(false);
        Hata.Panel.SetActive(false);
        Hud.Kart.SetActive(true);
        Hud.Ipucu.Object.Parent!.SetActive(true);

        // A restart also comes through here, so the level is rebuilt from nothing and moved cars
        // or cones do not carry over.
        _parcalar?.Kok.Destroy();
        var d = info.Kur(Olcu);
        var b = new SceneBuilder(Scene);
        _parcalar = ParkAlani.Seviye(b, SeviyeKoku, d, Kit, Vector3.Zero, fizik: true, ad: "Seviye" + info.NoMetni);
        // A new component each time, since ParkHedefi's Tamamlandi stays set once reached and
        // would end the next run at once.
        Hedef = _parcalar.HedefKutusu.Object.AddComponent(new ParkHedefi { Kutu = Yukselt(d.Hedef, d.HedefYuksekligi), Gorunum = _parcalar.HedefKutusu, Manager = Manager });
        Duzen = d;
        Seviye = n;
        Sure = 0f;
        Asama = ParkAsamasi.Suruyor;
        // Called for day levels too, because that is what brings the daylight back after a dark
        // one.
        Isik(info.Karanlik);

        var v = Manager?.ActivePlayerVehicle;
        var rb = v?.Rigidbody;
        if (v != null && rb != null)
        {
            _temas ??= v.GetComponentInChildren<ParkTemasSayaci>();
            var rot = QuaternionEx.Euler(0, d.BaslangicYonu, 0);
            // Placed 0.3 above the start point, and both velocities are then cleared so that
            // motion from the last attempt does not carry into this one.
            rb.Teleport(d.Baslangic + Vector3.UnitY * 0.3f, rot);
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            Scene.FindFirst<PlayerCamera>()?.Snap();
            // The route starts at the rear axle, not the body's origin. ArkaAksZ is a signed
            // offset along the heading, the same one the autopilot adds to find its axle while
            // driving.
            Otopilot?.Rota(d.Baslangic + ParkDuzeni.Yonu(d.BaslangicYonu) * Olcu.ArkaAksZ, d.Rota, Olcu);
        }
        Tut(false);
        // Counting is switched on only after the layout and the teleport; Bitir and Basarisiz
        // switch it off.
        if (_temas != null) { _temas.Sifirla(); _temas.Sayiyor = true; }
        // Holds every count from 0 to one past the limit: a limit of 3 gives five texts, "Çarpma 0
        // / 3" to "Çarpma 4 / 3".
        _carpmaMetinleri = new string[info.CarpmaSiniri + 2];
        for (int i = 0; i < _carpmaMetinleri.Length; i++)
            _carpmaMetinleri[i] = "Çarpma " + i.ToString(CultureInfo.InvariantCulture) + " / " + info.CarpmaSiniri.ToString(CultureInfo.InvariantCulture);
        Hud.Ad.Text = "Seviye " + info.NoMetni + " · " + info.Ad;
        // Values that match nothing shown, so the first Goster writes every text. The count may be
        // the same as last time while the limit in its text is not.
        _gosterilenSaniye = _gosterilenCarpma = -1;
        _gosterilenIpucu = null;
        Log.Info("Park seviyesi başladı: " + info.NoMetni);
    }

    // The goal box on a deck measures at the deck's height (only its ground plan counts).
    private static ParkKutusu Yukselt(ParkKutusu k, float y) => k with { Merkez = new Vector3(k.Merkez.X, y, k.Merkez.Z) };

    // ---------------------------------------------------------------- frame

    protected override void Update()
    {
        if (Asama != ParkAsamasi.Suruyor || Hedef == null) return;
        var info = ParkSeviyeleri.Bilgi(Seviye);
        Sure += Time.DeltaTime;
        // Tested before the touches, so a park completed in the same frame as one touch too many
        // still counts as finished.
        if (Hedef.Tamamlandi) { Bitir(info); return; }
        // The limit itself is allowed: with a limit of 3 the third touch passes and the fourth
        // fails.
        if (Carpma > info.CarpmaSiniri) { Basarisiz(info); return; }
        Goster(info);
    }

    private void Goster(ParkSeviyesi info)
    {
        // The cast drops the fraction, so 59.9 seconds still reads "0:59".
        int s = Math.Min((int)Sure, _saniyeler.Length - 1);
        if (s != _gosterilenSaniye) { _gosterilenSaniye = s; Hud.Sure.Text = _saniyeler[s]; }
        int c = Math.Min(Carpma, _carpmaMetinleri.Length - 1);
        if (c != _gosterilenCarpma)
        {
            _gosterilenCarpma = c;
            Hud.Carpma.Text = _carpmaMetinleri[c];
            // Dim at no touches, the warning colour in between, and the strongest colour at the
            // limit, where the next touch fails the level.
            Hud.Carpma.Color = c == 0 ? Content.Ui.UiPalette.TextDim : c >= info.CarpmaSiniri ? Content.Ui.UiPalette.PrimaryHover : Content.Ui.UiPalette.Warning;
        }
        string hint;
        // The hints follow the order of the tests in ParkKurali.Durum, naming the first thing
        // still missing. In a dark level the headlight hint comes first for six seconds while the
        // body is outside. The stop hint reads the body's momentary speed, whereas the goal box
        // judges a smoothed one.
        var h = Hedef!;
        var v = Manager?.ActivePlayerVehicle;
        if (h.Durum == ParkDurumu.Disarida)
            hint = info.Karanlik && Sure < 6f ? IpucuKaranlik : h.Kutu.Duzen switch { ParkYonu.Geri => IpucuGeri, ParkYonu.Ileri => IpucuOnden, _ => IpucuGir };
        else if (!h.YonDogru) hint = IpucuTersYon;
        else if (!h.TekerlerIcinde) hint = IpucuTekerler;
        else if (h.Durum == ParkDurumu.Hazir) hint = IpucuBekle;
        else if (v != null && v.Rigidbody != null && v.Rigidbody.Velocity.Flat().Length() > ParkKurali.DurmaHizi) hint = IpucuDur;
        else hint = IpucuElFreni;
        // Comparing references is enough because every hint is one of the constants above; the
        // label is written only on a change.
        if (!ReferenceEquals(hint, _gosterilenIpucu)) { _gosterilenIpucu = hint; Hud.Ipucu.Text = hint; }
    }

    private void Bitir(ParkSeviyesi info)
    {
        // Leaving Suruyor first stops Update from finishing the level again, which would record it
        // twice.
        Asama = ParkAsamasi.Tamamlandi;
        if (_temas != null) _temas.Sayiyor = false;
        int stars = ParkKurali.Yildiz(Sure, Carpma, info.UcYildiz, info.IkiYildiz);
        // The profile keeps the most stars, but the panel shows the stars of this run. The
        // returned best time already includes this run.
        var r = ParkKayit.Kaydet(Prefs, info.No, stars, Sure, Odul);
        SonSonuc = r;
        Log.Info("Park tamamlandı");
        Sonuc.Ad.Text = "Seviye " + info.NoMetni + " · " + info.Ad;
        for (int k = 0; k < 3; k++) Sonuc.Yildizlar[k].IconColor = k < stars ? Content.Ui.UiPalette.Gold : ParkArayuzu.SonukYildiz;
        // Rounded exactly as ParkKayit.Kaydet does, so a record and the best time read the same:
        // 65.304 s becomes 6530, shown as "1:05.3".
        Sonuc.Sure.Text = ParkKayit.SureMetni(Math.Max(1, (int)MathF.Round(Sure * 100f)));
        Sonuc.Carpma.Text = Carpma.ToString(CultureInfo.InvariantCulture);
        Sonuc.EnIyi.Text = ParkKayit.SureMetni(r.EnIyiYuzdelik) + (r.YeniRekor ? "  Yeni rekor!" : "");
        // Kaydet returns 0 coins once the level's reward has been paid.
        Sonuc.Odul.Text = r.Odul > 0 ? "+" + r.Odul.ToString(CultureInfo.InvariantCulture) + " jeton" : "Bu seviyenin ödülü alındı";
        bool last = info.No >= Seviyeler.Count;
        Sonuc.Sonraki.Object.SetActive(!last);
        Sonuc.Panel.SetActive(true);
        Tut(true);
    }

    /// <summary>
    /// Writes nothing to the profile, so earlier stars and times stand.
    /// </summary>
    private void Basarisiz(ParkSeviyesi info)
    {
        Asama = ParkAsamasi.Basarisiz;
        if (_temas != null) _temas.Sayiyor = false;
        Log.Info("Park başarısız: çok fazla çarpma");
        Hata.Metin.Text = "Bu seviyede en fazla " + info.CarpmaSiniri.ToString(CultureInfo.InvariantCulture) + " kez çarpabilirsin. Daha yavaş ve dikkatli dene.";
        Hata.Panel.SetActive(true);
        Tut(true);
    }

    // While a panel is up the vehicle stands on its handbrake and the driver's keys move nothing.
    private void Tut(bool held)
    {
        var v = Manager?.ActivePlayerVehicle;
        if (v != null) v.Held = held;
    }

    /// <summary>
    /// Sets each value from the saved daylight rather than from the current one, so several dark
    /// levels in a row still return to the same day.
    /// </summary>
    private void Isik(bool karanlik)
    {
        if (Gunes != null)
        {
            Gunes.Intensity = karanlik ? 0.08f : _gunduz.Siddet;
            Gunes.Ambient = karanlik ? Color.Hex("#1A2238") : _gunduz.Ortam;
            Gunes.Color = karanlik ? Color.Hex("#8EA0D0") : _gunduz.Renk;
        }
        if (Gorunum != null)
        {
            Gorunum.SkyTop = karanlik ? Color.Hex("#050914") : _gok.Ust;
            Gorunum.SkyHorizon = karanlik ? Color.Hex("#141D33") : _gok.Ufuk;
            Gorunum.FogColor = karanlik ? Color.Hex("#0C1222") : _gok.Sis;
            Gorunum.FogStart = karanlik ? 25f : _gok.SisBasi;
        }
    }
}
