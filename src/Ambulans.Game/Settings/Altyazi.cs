using Ambulans.Engine;

namespace Ambulans.Game.Settings;

/// <summary>
/// Subtitles for the Turkish radio and dispatcher speech: while one of the scene's voice clips plays,
/// its words show in a strip in the HUD's style. The settings switch turns them off (on by default).
/// </summary>
public sealed class Altyazi : Component
{
    public Label Etiket = null!;
    public SceneObject Serit = null!;

    /// <summary>The words of every spoken clip, by sound name.</summary>
    public static readonly IReadOnlyDictionary<string, string> Metinler = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Telsiz_1"] = "Merkezden tüm ekiplere. Atatürk Caddesi'nde trafik kazası bildirildi. Yaralılar var, en yakın ekip intikal etsin.",
        ["Telsiz_2"] = "Ambulans üç, beni duyuyor musun? Konumunu bildir, tamam.",
        ["Telsiz_3"] = "Dikkat! Cumhuriyet Meydanı'nda fenalaşan yaşlı bir vatandaş var. Bilinci kapalı, acil müdahale gerekiyor.",
        ["Telsiz_4"] = "Ambulans iki, hastaneye dönüş yapın. Acil serviste yatak hazır, tamam.",
        ["Telsiz_5"] = "Merkez dinliyor. Liman bölgesinde denize düşen bir kişi ihbarı geldi. Deniz polisi yolda.",
        ["Telsiz_6"] = "Tüm birimlerin dikkatine. Sahil yolunda yoğun trafik var, alternatif güzergâh kullanın.",
        ["Telsiz_7"] = "Ambulans bir, çocuk hasta. Yüksek ateş ve nefes darlığı. Adres Lale Sokak, numara on dört.",
        ["Telsiz_8"] = "Merkezden ambulans dörde. Hasta teslim edildi mi? Durum raporu bekliyorum, tamam.",
        ["Telsiz_9"] = "Şantiyede iş kazası. Yüksekten düşme, bir yaralı var. İtfaiye de bölgeye yönlendirildi.",
        ["Telsiz_10"] = "Bütün ekiplere teşekkürler. Vardiya değişimi saat on sekizde. Merkez, tamam.",
        ["AcilDurumBilgileriGeliyorMesaj"] = "Dikkat! Acil durum bilgileri geliyor. Görev bilgileri ekranınıza aktarılıyor.",
        ["HastayiAldim"] = "Merkez, hastayı aldım. Hastaneye doğru yola çıkıyorum.",
        ["HastaTeslimEdildi"] = "Hasta teslim edildi. Görev tamamlandı, tamam.",
        ["DenizeDustunTelsiz"] = "Merkez, ambulans denize düştü! Acil yardım gönderin!",
        ["MerkezHastaAlindi"] = "Merkez anlaşıldı. Acil servis hastayı bekliyor, yolunuz açık olsun.",
        ["MerkezTeslimAlindi"] = "Merkez anlaşıldı, teslim kaydedildi. Elinize sağlık, tamam.",
    };

    private AudioSource[] _sources = Array.Empty<AudioSource>();
    private string[] _texts = Array.Empty<string>();
    private bool[] _was = Array.Empty<bool>();
    private bool _on = true;
    private int _showing = -1;
    private float _left;
    // The clip's length is not known yet: a voice is made on a worker the first time it plays, and
    // reading its length before that is done would wait for it, holding up the frame.
    private bool _lengthPending;

    /// <summary>The text shown now, or null.</summary>
    public string? Gosterilen => _showing >= 0 ? _texts[_showing] : null;

    protected override void Start()
    {
        _on = Prefs.GetInt(ProfileKeys.AltyaziKapali) != 1;
        var registry = Scene.FindFirst<AudioManager>();
        var sources = new List<AudioSource>();
        var texts = new List<string>();
        if (registry != null)
            foreach (var s in registry.SesDosyalari)
                if (s?.source != null && Metinler.TryGetValue(s.name, out var t)) { sources.Add(s.source); texts.Add(t); }
        _sources = sources.ToArray();
        _texts = texts.ToArray();
        _was = new bool[_sources.Length];
        Serit.SetActive(false);
    }

    protected override void Update()
    {
        for (int i = 0; i < _sources.Length; i++)
        {
            bool playing = _sources[i].IsPlaying;
            if (playing && !_was[i] && _on)
            {
                _showing = i;
                Etiket.Text = _texts[i];
                _lengthPending = true;
                if (!Serit.ActiveSelf) Serit.SetActive(true);
            }
            _was[i] = playing;
        }
        if (_showing < 0) return;
        if (_lengthPending)
        {
            // Until its clip is made the voice has not started: the words wait with it, and go if it is stopped.
            var source = _sources[_showing];
            var clip = source.Clip;
            if (clip != null && !clip.IsLoaded)
            {
                if (!source.IsPlaying) Hide();
                return;
            }
            _lengthPending = false;
            _left = clip != null ? clip.Length / MathF.Max(0.1f, source.Pitch) + 0.4f : 4f;
        }
        // Shown for the clip's length and a moment after; a clip stopped early (the radio switched) goes at once.
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f || !_sources[_showing].IsPlaying && _left > 0.5f) Hide();
    }

    private void Hide()
    {
        _showing = -1;
        if (Serit.ActiveSelf) Serit.SetActive(false);
    }

    /// <summary>The strip: a dark rounded band with the words, bottom centre of a canvas, <paramref name="bottom"/> px up.</summary>
    public static Altyazi Build(SceneBuilder b, SceneObject canvas, float bottom) => Build(b, canvas, UiPlace.At(0.5f, 1, 780, 62, 0, -bottom));

    /// <summary>The strip at a place of the caller's; it never takes a click meant for what lies under it.</summary>
    public static Altyazi Build(SceneBuilder b, SceneObject canvas, UiPlace place)
    {
        var strip = UiKit.Panel(b, canvas, "Altyazi", place);
        if (strip.GetComponent<Image>() is { } back) back.RaycastTarget = false;
        var label = UiKit.Label(b, strip, "Metin", "", UiPlace.Fill(18, 4, 18, 4), 19, align: TextAlign.Center, wrap: true);
        return strip.Transform.Parent!.Object.AddComponent(new Altyazi { Etiket = label, Serit = strip });
    }
}
