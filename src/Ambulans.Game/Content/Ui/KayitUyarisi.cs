using Ambulans.Engine;

namespace Ambulans.Game.Content.Ui;

/// <summary>
/// A small strip at the top centre of the screen that stays up while the profile cannot be saved (a
/// read-only session, another running copy, a full disk, a folder in the way, failing saves) and says
/// why, so nobody plays for hours with nothing kept. It goes as soon as a save reaches the disk.
/// </summary>
public sealed class KayitUyarisi : Component
{
    public const string Onek = "İlerleme kaydedilemiyor: ";

    public SceneObject Serit = null!;
    public Label Metin = null!;

    private ProfileSaveProblem _problem = (ProfileSaveProblem)(-1);
    private string? _file;

    protected override void Start() => Show();
    protected override void Update() => Show();

    // Only a change of problem touches the strip: a save retried every few seconds costs nothing.
    private void Show()
    {
        var status = Prefs.SaveStatus;
        if (status.Problem == _problem && ReferenceEquals(status.File, _file)) return;
        _problem = status.Problem;
        _file = status.File;
        Serit.SetActive(status.Failing);
        if (status.Failing) Metin.Text = Onek + status.Reason;
    }

    /// <summary>
    /// The notice on its own canvas above the scene's interface, kept clear of the advert banners. In the
    /// menus it is a strip along the very top; in the driving scenes, whose top centre holds the mission or
    /// track card and where the pause dialog comes up in the middle, it is a small box in the left column
    /// under the map, above the camera buttons.
    /// </summary>
    public static KayitUyarisi Build(SceneBuilder b, bool driving = false)
    {
        var canvas = UiKit.Canvas(b, "KayitUyarisiTuvali", 80);
        AdPlacements.KeepClearOfBanners(canvas);
        // In the driving scenes under the patient's card (which stands under the map on a call).
        var place = driving ? UiPlace.TopLeft(20, 442, 228, 44) : UiPlace.At(0.5f, 0, 620, 22, 0, 2);
        var strip = UiKit.Element(b, canvas, "KayitUyarisi", place);
        strip.AddComponent(new Image { Color = UiPalette.Warning.WithAlpha(0.92f), CornerRadius = 9f, RaycastTarget = false });
        var ink = Color.Hex("#1A1A1A");
        UiKit.Icon(b, strip, "KayitUyarisiIkon", UiIcon.Info, driving ? UiPlace.TopLeft(7, 7, 16, 16) : UiPlace.At(0, 0.5f, 16, 16, 8, 0), ink);
        var text = driving
            ? UiKit.Label(b, strip, "KayitUyarisiMetni", Onek, UiPlace.Fill(28, 3, 6, 3), 12, bold: true, align: TextAlign.Left, color: ink, wrap: true, valign: TextVAlign.Middle)
            : UiKit.Label(b, strip, "KayitUyarisiMetni", Onek, UiPlace.Fill(28, 0, 8, 0), 15, bold: true, color: ink);
        text.Shadow = false;
        var notice = canvas.AddComponent(new KayitUyarisi { Serit = strip, Metin = text });
        strip.SetActive(false);
        return notice;
    }
}
