using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Content.Vehicles;

/// <summary>
/// The driving controls the city and the stunt tracks share on their HUD canvas: coin badge, frame-rate
/// counter and pause button across the top; the speedometer at the bottom; the headlight, siren, horn
/// and radio buttons in a column on the right over the pedals; steering on the left with the camera and
/// reset buttons above. Each scene adds its own card. Names are stable: tests and scripted runs press them.
/// </summary>
public sealed class DrivingHud
{
    public required Button Brake { get; init; }
    public required Button Gas { get; init; }
    public required Button SteerLeft { get; init; }
    public required Button SteerRight { get; init; }
    public required Button Reset { get; init; }
    public required Button CameraView { get; init; }
    public required Button Headlights { get; init; }
    public required Button SirenLights { get; init; }
    public required Button SirenTone { get; init; }
    public required Button Horn { get; init; }
    public required Button Radio { get; init; }
    public required Button Pause { get; init; }
    public required Label Speed { get; init; }
    public required Image SpeedBar { get; init; }
    public required SceneObject FpsCounter { get; init; }
    /// <summary>The lamps on the headlight, siren-light and siren-tone buttons; <see cref="Bind"/> gives it the equipment.</summary>
    public required DonanimGostergesi EquipmentLamps { get; init; }
    /// <summary>The same lamps on the compact strip shown while the on-screen controls are hidden.</summary>
    public required DonanimGostergesi StripLamps { get; init; }
    /// <summary>Shows and hides the on-screen controls by the player's input and the stored setting.</summary>
    public required EkranKontrolleriGorunumu TouchControls { get; init; }

    /// <remarks>
    /// The small buttons over the 3D view carry no soft shadow, on every track and in the city alike: it is
    /// barely seen over the moving scene and costs fill.
    /// </remarks>
    public static DrivingHud Build(SceneBuilder b, SceneObject canvas)
    {
        var coins = UiKit.CoinBadge(b, canvas, "JetonRozeti", UiPlace.TopLeft(20, 20, 230, 58));
        coins.Object.Parent!.AddComponent(new UiProfileNumber { Target = coins, Key = ProfileKeys.DahiliPara });

        var fps = UiKit.Element(b, canvas, "FPSsayaci", UiPlace.TopLeft(20, 90, 130, 36));
        fps.AddComponent(new Image { Color = Color.Hex("#00000088"), CornerRadius = 10f, RaycastTarget = false });
        fps.AddComponent(new Label { Text = "-- FPS", FontSize = 20, Bold = true, Color = UiPalette.Check });
        fps.AddComponent(new FPSsayaci());
        fps.AddComponent(new FpsKonumu());

        Button Small(string name, UiIcon icon, string key, UiPlace place, UiButtonStyle style = UiButtonStyle.Secondary, SceneObject? parent = null)
        {
            var btn = UiKit.IconButton(b, parent ?? canvas, name, icon, place, style);
            if (btn.Object.GetComponent<Image>() is { } img) img.Shadow = false;
            KeyHint(b, btn.Object, key);
            return btn;
        }

        var pause = Small("DuraklatButon", UiIcon.Pause, "Esc", UiPlace.TopRight(20, 20, 72, 72));

        var speedo = UiKit.Panel(b, canvas, "HizGostergesi", UiPlace.At(0.5f, 1, 230, 116, 0, -18));
        var speed = UiKit.Label(b, speedo, "Deger", "0", UiPlace.TopBand(66, 6, 10, 70), 58, bold: true, align: TextAlign.Right);
        UiKit.Label(b, speedo, "Birim", "km/sa", UiPlace.TopLeft(166, 34, 60, 30), 20, bold: true, align: TextAlign.Left, color: UiPalette.TextDim);
        var track = UiKit.Element(b, speedo, "Ray", UiPlace.BottomBand(14, 18, 22, 22));
        track.AddComponent(new Image { Color = Color.Hex("#FFFFFF22"), CornerRadius = 7f, RaycastTarget = false });
        var bar = UiKit.Element(b, track, "Dolum", UiPlace.Fill()).AddComponent(new Image { Color = UiPalette.Gold, CornerRadius = 7f, Fill = 0f, RaycastTarget = false });

        // Gear and engine speed beside the speedometer, or the hint that the engine is off.
        var gearBox = UiKit.Panel(b, canvas, "VitesGostergesi", UiPlace.At(0.5f, 1, 150, 116, 115 + 8 + 75, -18));
        var gear = UiKit.Label(b, gearBox, "Vites", "1", UiPlace.TopBand(58, 6, 8, 8), 48, bold: true);
        var rpm = UiKit.Label(b, gearBox, "Devir", "900 d/dk", UiPlace.BottomBand(34, 14, 8, 8), 18, bold: true, color: UiPalette.TextDim);
        var off = UiKit.Element(b, gearBox, "MotorKapali", UiPlace.Fill());
        UiKit.Label(b, off, "Metin", "Motor kapalı — E", UiPlace.Fill(), 17, bold: true, color: UiPalette.Gold, wrap: true);
        off.SetActive(false);
        gearBox.AddComponent(new VitesGostergesi { Vites = gear, Devir = rpm, MotorKapali = off });

        // The on-screen controls under one parent, so they show and hide together.
        var touch = UiKit.Element(b, canvas, "EkranKontrolleri", UiPlace.Fill());

        // Equipment in a column on the right, the pedals under it.
        UiPlace Row(int row) => UiPlace.BottomRight(24, 214 + row * 80, 72, 72);
        var radio = Small("TelsizButonu", UiIcon.Radio, "T", Row(0), parent: touch);
        var horn = Small("KornaButonu", UiIcon.Horn, "H", Row(1), parent: touch);
        var tone = Small("SirenSesButonu", UiIcon.Speaker, "J", Row(2), UiButtonStyle.Primary, touch);
        var siren = Small("SirenIsikButonu", UiIcon.Siren, "K", Row(3), UiButtonStyle.Primary, touch);
        var lights = Small("FarButonu", UiIcon.Headlight, "L", Row(4), parent: touch);
        Image Lamp(SceneObject on, UiPlace place) => UiKit.Element(b, on, "DurumLambasi", place)
            .AddComponent(new Image { Color = DonanimGostergesi.Sonuk, CornerRadius = 7f, RaycastTarget = false });
        var corner = UiPlace.TopLeft(7, 7, 14, 14);
        var lamps = canvas.AddComponent(new DonanimGostergesi { Far = Lamp(lights.Object, corner), Siren = Lamp(siren.Object, corner), SirenSes = Lamp(tone.Object, corner) });

        // Keyboard or pad driving hides the buttons: a compact strip keeps the equipment lamps and their keys.
        var strip = UiKit.Panel(b, canvas, "DonanimSeridi", UiPlace.BottomRight(24, 24, 3 * 64 + 12, 52), shadow: false);
        SceneObject Cell(int i, UiIcon icon, string key)
        {
            var c = UiKit.Element(b, strip, "Hucre" + i, UiPlace.TopLeft(6 + i * 64, 6, 60, 40));
            UiKit.Icon(b, c, "Ikon", icon, UiPlace.TopLeft(2, 6, 28, 28));
            UiKit.Label(b, c, "Tus", key, UiPlace.TopLeft(30, 8, 24, 24), 16, bold: true, color: UiPalette.TextWarm);
            return c;
        }
        var dot = UiPlace.TopLeft(46, 2, 12, 12);
        var stripLamps = strip.AddComponent(new DonanimGostergesi
        {
            Far = Lamp(Cell(0, UiIcon.Headlight, "L"), dot),
            Siren = Lamp(Cell(1, UiIcon.Siren, "K"), dot),
            SirenSes = Lamp(Cell(2, UiIcon.Speaker, "J"), dot),
        });
        strip.SetActive(false);

        var brake = Pedal(b, touch, "FrenPedali", "FREN", "Boşluk", UiIcon.Brake, UiPlace.BottomRight(24, 24, 132, 176), UiButtonStyle.Primary);
        var gas = Pedal(b, touch, "GazPedali", "GAZ", "W", UiIcon.Gas, UiPlace.BottomRight(170, 24, 112, 150), UiButtonStyle.Confirm);

        // Steering on the left, with the camera and reset buttons above.
        var left = Small("SolaDonButonu", UiIcon.ArrowLeft, "A", UiPlace.BottomLeft(24, 24, 120, 120), parent: touch);
        var right = Small("SagaDonButonu", UiIcon.ArrowRight, "D", UiPlace.BottomLeft(156, 24, 120, 120), parent: touch);
        var cam = Small("KameraButonu", UiIcon.Camera, "C", UiPlace.BottomLeft(24, 160, 72, 72), parent: touch);
        var reset = Small("AraciDuzeltButonu", UiIcon.Restart, "R", UiPlace.BottomLeft(108, 160, 72, 72), parent: touch);
        var visibility = canvas.AddComponent(new EkranKontrolleriGorunumu { Kontroller = touch, KompaktSerit = strip });
        // The key letters follow the player's bindings.
        canvas.AddComponent(new TusIpuclari());

        return new DrivingHud
        {
            Brake = brake,
            Gas = gas,
            SteerLeft = left,
            SteerRight = right,
            Reset = reset,
            CameraView = cam,
            Headlights = lights,
            SirenLights = siren,
            SirenTone = tone,
            Horn = horn,
            Radio = radio,
            Pause = pause,
            Speed = speed,
            SpeedBar = bar,
            FpsCounter = fps,
            EquipmentLamps = lamps,
            StripLamps = stripLamps,
            TouchControls = visibility,
        };
    }

    /// <summary>Pedals and steering drive the vehicle (the brake pedal lights the brake lamps too); the column switches the equipment.</summary>
    public void Bind(DriveControls drive, IsikSistemleri equipment)
    {
        EquipmentLamps.Donanim = equipment;
        StripLamps.Donanim = equipment;
        Brake.OnPress.AddListener(equipment.FreneBasti);
        Brake.OnRelease.AddListener(equipment.FreniBirakti);
        Brake.OnPress.AddListener(drive.BrakePressed);
        Brake.OnRelease.AddListener(drive.BrakeReleased);
        Gas.OnPress.AddListener(drive.GasPressed);
        Gas.OnRelease.AddListener(drive.GasReleased);
        SteerLeft.OnPress.AddListener(drive.SteerLeftPressed);
        SteerLeft.OnRelease.AddListener(drive.SteerLeftReleased);
        SteerRight.OnPress.AddListener(drive.SteerRightPressed);
        SteerRight.OnRelease.AddListener(drive.SteerRightReleased);
        Reset.OnClick.AddListener(drive.ResetVehicle);
        CameraView.OnClick.AddListener(drive.ChangeCamera);
        Headlights.OnClick.AddListener(equipment.FarAcKapa);
        SirenLights.OnClick.AddListener(equipment.SirenAcKapa);
        SirenTone.OnClick.AddListener(equipment.SirenSESAcKapa);
        Horn.OnClick.AddListener(equipment.SesIkaz);
        Radio.OnClick.AddListener(equipment.TelsizRandom);
    }

    /// <summary>The keyboard and gamepad shortcuts, acting through these buttons and the scene's pause and confirm panels.</summary>
    public SehirKisayollari Shortcuts(Button resume, SceneObject pausePanel, SceneObject[] covers, SceneObject[] confirmPanels, Button[] confirmButtons) => new()
    {
        Fren = Brake,
        Far = Headlights,
        Siren = SirenLights,
        SirenSes = SirenTone,
        Korna = Horn,
        Telsiz = Radio,
        Duraklat = Pause,
        DevamEt = resume,
        PauseMenuPaneli = pausePanel,
        Ortuler = covers,
        OnayPanelleri = confirmPanels,
        OnayButonlari = confirmButtons,
    };

    // A hold-to-act pedal: a big rounded button with an icon, a word and its key.
    private static Button Pedal(SceneBuilder b, SceneObject parent, string name, string text, string key, UiIcon icon, UiPlace place, UiButtonStyle style)
    {
        var o = UiKit.Element(b, parent, name, place);
        o.AddComponent(new Image { CornerRadius = 20f, Shadow = true, BorderColor = UiPalette.Border, BorderWidth = 1.5f });
        var button = o.AddComponent(new Button());
        UiKit.ApplyStyle(button, style);
        UiKit.Icon(b, o, "Ikon", icon, UiPlace.At(0.5f, 0, 64, 64, 0, 18));
        UiKit.Label(b, o, "Metin", text, UiPlace.BottomBand(40, 32), 28, bold: true);
        UiKit.Label(b, o, "Tus", key, UiPlace.BottomBand(24, 8), 16, color: UiPalette.TextWarm);
        return button;
    }

    private static void KeyHint(SceneBuilder b, SceneObject button, string key)
    {
        var o = UiKit.Element(b, button, "Tus", UiPlace.At(1, 1, 38, 22, -2, -2));
        o.AddComponent(new Image { Color = Color.Hex("#000000A0"), CornerRadius = 6f, RaycastTarget = false });
        UiKit.Label(b, o, "Metin", key, UiPlace.Fill(), 14, bold: true, color: UiPalette.TextWarm);
    }
}
