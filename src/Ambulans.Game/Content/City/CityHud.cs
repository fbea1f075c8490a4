using Ambulans.Engine;
using Ambulans.Game.Content.Ui;

namespace Ambulans.Game.Content.City;

/// <summary>The panels the mission components show and hide.</summary>
public sealed class CityPanels
{
    public required SceneObject PickedUp { get; init; }
    public required Button PickedUpClose { get; init; }
    public required SceneObject Completed { get; init; }
    /// <summary>The completed dialog's panel, where the drive's result row goes.</summary>
    public required SceneObject CompletedPanel { get; init; }
    public required Button CompletedContinue { get; init; }
    public required SceneObject Failed { get; init; }
    public required Label FailedTitle { get; init; }
    public required Label FailedText { get; init; }
    public required Button FailedRestart { get; init; }
    public required Button FailedMainMenu { get; init; }
    public required SceneObject CoinReward { get; init; }
}

/// <summary>The city's HUD: the shared driving controls and the mission card.</summary>
public sealed class CityControls
{
    public required DrivingHud Driving { get; init; }
    public required SceneObject MissionCard { get; init; }
    public required SceneObject FreeRoamCard { get; init; }
    public required Label MissionState { get; init; }
    public required Label MissionAddress { get; init; }
    public required Label MissionDistance { get; init; }
    public required Image MissionHeading { get; init; }
}

/// <summary>The pause layer: the pause panel, its buttons, the graphics menu.</summary>
public sealed class CityPauseLayer
{
    public required SceneObject Panel { get; init; }
    public required Button Resume { get; init; }
    public required SceneObject GraphicsMenu { get; init; }
    public required Button GraphicsClose { get; init; }
    public required SceneObject SoundMenu { get; init; }
    public required Button SoundClose { get; init; }
}

/// <summary>
/// The city's interface in the menu's mobile style: the driving controls (<see cref="DrivingHud"/>) with
/// the mission card across the top; the mission panels; the pause panel with the graphics menu.
/// </summary>
public static class CityHud
{
    /// <summary>Panels the mission flow shows. Names are stable: tests and scripted runs click them.</summary>
    public static CityPanels BuildPanels(SceneBuilder b, int reward, int coinReward)
    {
        var canvas = UiKit.Canvas(b, "GorevPanelleriTuvali", 10);

        // Patient on board: a low card over the back of the ambulance, clear above the speedometer (which
        // rises with a bottom banner), so the road ahead and the guide arrow it speaks of stay in view; the
        // game goes on behind it.
        var picked = UiKit.Panel(b, canvas, "HastaAlindiPaneli", UiPlace.At(0.5f, 1, 660, 150, 0, -206));
        UiKit.Icon(b, picked, "Ikon", UiIcon.Hospital, UiPlace.At(0, 0.5f, 72, 72, 22, 0), UiPalette.Check);
        UiKit.Label(b, picked, "Baslik", "Hasta ambulansta!", UiPlace.TopBand(44, 18, 112, 200), 30, bold: true, align: TextAlign.Left);
        UiKit.Label(b, picked, "Metin", "Hastayı hastaneye götür. Ambulansın üstündeki ok yolu gösterir.", UiPlace.TopBand(56, 68, 112, 200), 20, align: TextAlign.Left, color: UiPalette.TextDim, wrap: true);
        var close = UiKit.Button(b, picked, "HastaAlindiKapatButonu", "Tamam", UiPlace.At(1, 0.5f, 168, 62, -22, 0), UiButtonStyle.Confirm, UiIcon.Check);
        var closer = picked.AddComponent(new Ambulans.Game.Frontend.HastAlindiUIkapat { HastaAlindiUI = picked });
        close.OnClick.AddListener(closer.HastaAlindiUiKapatDevamEt);
        picked.SetActive(false);

        // Mission completed: the reward and the new balance.
        var done = UiKit.Dialog(b, canvas, "GorevTamamlandiPaneli", "Görev Tamamlandı!", 620, 500, UiIcon.Trophy, UiPalette.TextWarm);
        UiKit.Label(b, done.Panel, "Metin", "Hasta hastaneye sağ salim teslim edildi.", UiPlace.TopBand(34, 150, 24, 24), 22, color: UiPalette.TextDim);
        var rewardCard = UiKit.Card(b, done.Panel, "OdulKarti", UiPlace.Center(380, 76, 0, 30));
        UiKit.Icon(b, rewardCard, "Ikon", UiIcon.Coin, UiPlace.At(0, 0.5f, 52, 52, 24, 0), UiPalette.Gold);
        UiKit.Label(b, rewardCard, "Odul", "+" + Format(reward) + " jeton", UiPlace.Fill(90, 0, 20, 0), 34, bold: true, align: TextAlign.Left, color: UiPalette.Gold);
        UiKit.Label(b, done.Panel, "BakiyeBaslik", "Bakiye:", UiPlace.Center(180, 34, -84, 92), 22, align: TextAlign.Right, color: UiPalette.TextDim);
        var total = UiKit.Label(b, done.Panel, "Bakiye", "", UiPlace.Center(180, 34, 106, 92), 24, bold: true, align: TextAlign.Left, color: UiPalette.Gold);
        done.Panel.AddComponent(new UiProfileNumber { Target = total, Key = ProfileKeys.DahiliPara });
        var cont = UiKit.Button(b, done.Panel, "GorevDevamButonu", "Devam Et", UiPlace.At(0.5f, 1, 300, 68, 0, -26), UiButtonStyle.Confirm, UiIcon.ArrowRight);
        // The patient-on-board card, if the player left it up, would stick out from under the dialog.
        done.Root.AddComponent(new ArkaPaneliGizle { Gizlenen = picked });
        done.Root.SetActive(false);

        // Fallen into the sea.
        var fail = UiKit.Dialog(b, canvas, "GorevBasarisizPaneli", BasarisizPaneliMetni.GorevBaslik, 620, 380, UiIcon.Cross, UiPalette.Primary);
        var failText = UiKit.Label(b, fail.Panel, "Metin", BasarisizPaneliMetni.GorevMetin, UiPlace.TopBand(70, 150, 40, 40), 24, color: UiPalette.TextDim, wrap: true);
        var restart = UiKit.Button(b, fail.Panel, "BasarisizYenidenButonu", "Yeniden Başla", UiPlace.At(0.5f, 1, 270, 68, -144, -26), UiButtonStyle.Primary, UiIcon.Restart);
        var toMenu = UiKit.Button(b, fail.Panel, "BasarisizAnaMenuButonu", "Ana Menü", UiPlace.At(0.5f, 1, 270, 68, 144, -26), UiButtonStyle.Secondary, UiIcon.Home);
        // Alone on the screen: the completed dialog (a fall after the delivery) and the patient card go
        // away, in that order, as the completed dialog going brings the card back.
        fail.Root.AddComponent(new ArkaPaneliGizle { Gizlenen = done.Root });
        fail.Root.AddComponent(new ArkaPaneliGizle { Gizlenen = picked });
        fail.Root.SetActive(false);

        // The coin reward: a small gold pill under the mission card (which moves down under a top banner).
        var coin = UiKit.Element(b, canvas, "JetonOdulPaneli", UiPlace.At(0.5f, 0, 240, 58, 0, 172));
        coin.AddComponent(new Image { Color = UiPalette.Panel, CornerRadius = 29f, Shadow = true, BorderColor = UiPalette.Gold, BorderWidth = 2.5f, RaycastTarget = false });
        UiKit.Icon(b, coin, "Ikon", UiIcon.Coin, UiPlace.At(0, 0.5f, 40, 40, 14, 0), UiPalette.Gold);
        UiKit.Label(b, coin, "Metin", "+" + Format(coinReward) + " jeton", UiPlace.Fill(60, 0, 16, 0), 28, bold: true, color: UiPalette.Gold);
        coin.SetActive(false);

        return new CityPanels
        {
            PickedUp = picked,
            PickedUpClose = close,
            Completed = done.Root,
            CompletedPanel = done.Panel,
            CompletedContinue = cont,
            Failed = fail.Root,
            FailedTitle = fail.Title,
            FailedText = failText,
            FailedRestart = restart,
            FailedMainMenu = toMenu,
            CoinReward = coin,
        };
    }

    /// <summary>The driving HUD. Handlers are bound by the scene.</summary>
    public static CityControls BuildHud(SceneBuilder b)
    {
        var canvas = UiKit.Canvas(b, "SurusArayuzu", 0);
        var driving = DrivingHud.Build(b, canvas);

        // Mission card: the next step, where, and how far.
        var card = UiKit.Panel(b, canvas, "GorevKarti", UiPlace.At(0.5f, 0, 520, 96, 0, 18));
        UiKit.Icon(b, card, "Ikon", UiIcon.Siren, UiPlace.At(0, 0.5f, 56, 56, 18, 0), UiPalette.Primary);
        var state = UiKit.Label(b, card, "Durum", "", UiPlace.TopBand(44, 10, 88, 130), 30, bold: true, align: TextAlign.Left);
        var address = UiKit.Label(b, card, "Adres", "", UiPlace.TopBand(30, 54, 88, 130), 19, align: TextAlign.Left, color: UiPalette.TextDim);
        var heading = UiKit.Icon(b, card, "Yon", UiIcon.ArrowUp, UiPlace.At(1, 0.5f, 30, 30, -96, -16), UiPalette.Gold);
        var distance = UiKit.Label(b, card, "Mesafe", "", UiPlace.At(1, 0.5f, 120, 40, -12, 16), 28, bold: true, align: TextAlign.Right, color: UiPalette.Gold);
        var free = UiKit.Panel(b, canvas, "SerbestSurusKarti", UiPlace.At(0.5f, 0, 300, 60, 0, 18));
        UiKit.Label(b, free, "Metin", "Serbest Sürüş", UiPlace.Fill(), 28, bold: true);
        free.SetActive(false);

        return new CityControls
        {
            Driving = driving,
            MissionCard = card,
            FreeRoamCard = free,
            MissionState = state,
            MissionAddress = address,
            MissionDistance = distance,
            MissionHeading = heading,
        };
    }

    /// <summary>The pause panel (resume, restart, graphics, main menu) and the graphics menu's view-distance presets.</summary>
    public static CityPauseLayer BuildPause(SceneBuilder b, Ambulans.Game.Frontend.PauseMenu pause, GrafikAyari graphics, Camera camera)
    {
        var canvas = UiKit.Canvas(b, "DuraklatmaTuvali", 20);
        var d = UiKit.Dialog(b, canvas, "PauseMenuPaneli", "Duraklatıldı", 540, 600, UiIcon.Pause);
        var resume = UiKit.Button(b, d.Panel, "DevamEtButon", "Devam Et", UiPlace.TopBand(68, 150, 70, 70), UiButtonStyle.Confirm, UiIcon.Play, pause.DevamEtButon);
        UiKit.Button(b, d.Panel, "YenidenBasla", "Yeniden Başla", UiPlace.TopBand(68, 232, 70, 70), UiButtonStyle.Secondary, UiIcon.Restart, pause.YenidenBasla);
        UiKit.Button(b, d.Panel, "GrafikMenusuAc", "Görüş Mesafesi", UiPlace.TopBand(68, 314, 70, 70), UiButtonStyle.Secondary, UiIcon.Gear, graphics.GrafikMenusuAc);
        var soundOpen = UiKit.Button(b, d.Panel, "SesMenusuAc", "Ses", UiPlace.TopBand(68, 396, 70, 70), UiButtonStyle.Secondary, UiIcon.Speaker);
        UiKit.Button(b, d.Panel, "AnaMenuyeDon", "Ana Menü", UiPlace.TopBand(68, 478, 70, 70), UiButtonStyle.Primary, UiIcon.Home, pause.AnaMenuyeDon);
        d.Root.SetActive(false);

        // The volumes, over the pause panel; closing it brings the pause panel back.
        var sd = UiKit.Dialog(b, canvas, "SesMenusu", "Ses", 820, 640, UiIcon.Speaker);
        SesAyarlari.Build(b, sd.Panel, 150, 62, 820);
        var soundClose = UiKit.Button(b, sd.Panel, "SesMenusuKapat", "Kapat", UiPlace.At(0.5f, 1, 220, 60, 0, -22), UiButtonStyle.Secondary, UiIcon.Cross);
        sd.Root.AddComponent(new ArkaPaneliGizle { Gizlenen = d.Panel });
        soundOpen.OnClick.AddListener(() => sd.Root.SetActive(true));
        soundClose.OnClick.AddListener(() => sd.Root.SetActive(false));
        sd.Root.SetActive(false);

        var g = UiKit.Dialog(b, canvas, "GrafikMenusu", "Görüş Mesafesi", 560, 560, UiIcon.Camera);
        UiKit.Label(b, g.Panel, "Metin", "Bu sürüş boyunca ne kadar uzağı göreceğini seç.", UiPlace.TopBand(30, 146, 30, 30), 19, color: UiPalette.TextDim);
        (string Name, string Text, Action Handler, float Far)[] presets =
        {
            ("GrafikDusuk", "Düşük · 150 m", graphics.Dusuk, 150f),
            ("GrafikOrta", "Orta · 300 m", graphics.Orta, 300f),
            ("GrafikYuksek", "Yüksek · 700 m", graphics.Yuksek, 700f),
            ("GrafikSinirsiz", "Sınırsız", graphics.Geberesizce, 80000f),
        };
        var marks = new SceneObject[presets.Length];
        var distances = new float[presets.Length];
        for (int i = 0; i < presets.Length; i++)
        {
            var p = presets[i];
            var btn = UiKit.Button(b, g.Panel, p.Name, p.Text, UiPlace.TopBand(60, 188 + i * 72, 70, 70), UiButtonStyle.Dark, UiIcon.None, p.Handler, 24);
            marks[i] = UiKit.CheckMark(b, btn.Object, "Secili", UiPlace.At(1, 0.5f, 36, 36, -14, 0));
            distances[i] = p.Far;
        }
        g.Panel.AddComponent(new GorusMesafesiIsareti { Kamera = camera, Isaretler = marks, Mesafeler = distances });
        var close = UiKit.Button(b, g.Panel, "GrafikMenusuKapat", "Kapat", UiPlace.At(0.5f, 1, 220, 60, 0, -22), UiButtonStyle.Secondary, UiIcon.Cross, graphics.GrafikMenusuKapat);
        g.Root.AddComponent(new ArkaPaneliGizle { Gizlenen = d.Panel });
        g.Root.SetActive(false);
        return new CityPauseLayer { Panel = d.Root, Resume = resume, GraphicsMenu = g.Root, GraphicsClose = close, SoundMenu = sd.Root, SoundClose = soundClose };
    }

    private static string Format(int v) => CoinText.Format(v);
}
