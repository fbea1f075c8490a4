using System.Numerics;
using System.Text;
using Ambulans.Engine;
using Ambulans.Game.Content.Links;
using Ambulans.Game.Content.Ui;

namespace Ambulans.Game.Frontend;

/// <summary>
/// Shows the terms of service or the privacy policy inside the game: a modal panel whose text scrolls
/// with the mouse wheel, the arrow buttons beside it, Page Up / Page Down, Home and End. Escape or
/// "Kapat" closes it. It stands above the consent dialog, so the dialog's links open it too.
/// </summary>
public sealed class YasalMetinPaneli : Component
{
    public const string ObjectName = "YasalMetinPaneli";
    public const int SortOrder = 910;
    /// <summary>Characters on one line of the panel at its font size (the text is broken at spaces).</summary>
    public const int LineWidth = 94;
    private const float LineHeight = 30f, TrackHeight = 420f;

    /// <summary>The page's modal canvas, hidden while closed (a hidden modal blocks nothing).</summary>
    public SceneObject Root = null!;
    public Label Baslik = null!;
    public Label[] Satirlar = Array.Empty<Label>();
    public UiRect Thumb = null!;

    private readonly List<string> _lines = new();
    private readonly List<bool> _bold = new();
    private int _top;

    /// <summary>The page on show, or null while closed.</summary>
    public YasalMetin? Page { get; private set; }
    public bool IsOpen => Root.ActiveSelf;
    /// <summary>The first line on show.</summary>
    public int Top => _top;
    public int LineCount => _lines.Count;
    public int VisibleLines => Satirlar.Length;

    /// <summary>Opens the page an in-game address names; false (and nothing shown) for any other address.</summary>
    public bool Ac(string? link)
    {
        var page = YasalMetinler.Find(link);
        if (page == null) return false;
        Show(page);
        return true;
    }

    public void Show(YasalMetin page)
    {
        Page = page;
        Baslik.Text = page.Baslik;
        _lines.Clear();
        _bold.Clear();
        foreach (var (heading, text) in page.Paragraphs)
        {
            if (_lines.Count > 0) Add("", false);
            if (heading != null) Add(heading, true);
            foreach (var line in Wrap(text, LineWidth)) Add(line, false);
        }
        _top = 0;
        Refresh();
        Root.SetActive(true);
    }

    public void Kapat()
    {
        Root.SetActive(false);
        Page = null;
    }

    public void Yukari() => Scroll(-3);
    public void Asagi() => Scroll(3);

    /// <summary>Moves the text by <paramref name="lines"/> (down for positive), kept within the text.</summary>
    public void Scroll(int lines)
    {
        var top = Math.Clamp(_top + lines, 0, Math.Max(0, _lines.Count - Satirlar.Length));
        if (top == _top) return;
        _top = top;
        Refresh();
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        var wheel = Input.MouseWheel;
        if (wheel > 0f) Scroll(-3);
        else if (wheel < 0f) Scroll(3);
        var page = Math.Max(1, Satirlar.Length - 1);
        if (Input.GetKeyDown(Key.PageDown)) Scroll(page);
        if (Input.GetKeyDown(Key.PageUp)) Scroll(-page);
        if (Input.GetKeyDown(Key.End)) Scroll(_lines.Count);
        if (Input.GetKeyDown(Key.Home)) Scroll(-_lines.Count);
        if (Input.GetKeyDown(Key.Escape)) Kapat();
    }

    private void Add(string line, bool bold)
    {
        _lines.Add(line);
        _bold.Add(bold);
    }

    private void Refresh()
    {
        for (int i = 0; i < Satirlar.Length; i++)
        {
            var k = _top + i;
            var label = Satirlar[i];
            label.Text = k < _lines.Count ? _lines[k] : "";
            var bold = k < _bold.Count && _bold[k];
            label.Bold = bold;
            label.Color = bold ? UiPalette.TextWarm : UiPalette.Text;
        }
        // The thumb shows which part of the text is on show.
        var n = Math.Max(1, _lines.Count);
        var size = TrackHeight * Math.Min(1f, Satirlar.Length / (float)n);
        var y = (TrackHeight - size) * (_lines.Count <= Satirlar.Length ? 0f : _top / (float)(_lines.Count - Satirlar.Length));
        Thumb.OffsetMin = new Vector2(0, y);
        Thumb.OffsetMax = new Vector2(0, y + size);
    }

    /// <summary>Breaks a paragraph at spaces into lines of at most <paramref name="width"/> characters (a longer word stands alone).</summary>
    public static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        return lines;
    }

    /// <summary>Builds the hidden panel into a scene on its own modal canvas; returns it.</summary>
    public static YasalMetinPaneli Build(SceneBuilder b)
    {
        var holder = b.Object(ObjectName);
        var canvas = UiKit.Canvas(b, "YasalMetinTuvali", SortOrder, modal: true);
        var d = UiKit.Dialog(b, canvas, "YasalMetin", "", 980, 640, UiIcon.None);
        var area = UiKit.Card(b, d.Panel, "Metin", UiPlace.Fill(36, 96, 36, 104));
        var rows = (int)(TrackHeight / LineHeight);
        var labels = new Label[rows];
        for (int i = 0; i < rows; i++)
            labels[i] = UiKit.Label(b, area, "Satir" + i, "", UiPlace.TopBand(LineHeight, 10 + i * LineHeight, 18, 70), 19, align: TextAlign.Left);
        var track = UiKit.Element(b, area, "KaydirmaRayi", UiPlace.At(1, 0, 10, TrackHeight, -30, 10));
        track.AddComponent(new Image { Color = Color.Hex("#FFFFFF22"), CornerRadius = 5f, RaycastTarget = false });
        var thumb = UiKit.Element(b, track, "KaydirmaCubugu", new UiPlace(new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, TrackHeight)));
        thumb.AddComponent(new Image { Color = UiPalette.TextWarm, CornerRadius = 5f, RaycastTarget = false });
        var panel = holder.AddComponent(new YasalMetinPaneli { Root = canvas, Baslik = d.Title, Satirlar = labels, Thumb = thumb.GetComponent<UiRect>()! });
        UiKit.IconButton(b, d.Panel, "YasalMetinYukari", UiIcon.ArrowUp, UiPlace.At(1, 0, 52, 52, -130, 34), UiButtonStyle.Secondary, panel.Yukari);
        UiKit.IconButton(b, d.Panel, "YasalMetinAsagi", UiIcon.ArrowDown, UiPlace.At(1, 0, 52, 52, -70, 34), UiButtonStyle.Secondary, panel.Asagi);
        UiKit.Label(b, d.Panel, "Ipucu", "Fare tekerleği ya da Page Up / Page Down ile kaydır", UiPlace.BottomLeft(40, 34, 520, 36), 17, align: TextAlign.Left, color: UiPalette.TextDim);
        UiKit.Button(b, d.Panel, "YasalMetinKapat", "Kapat", UiPlace.At(1, 1, 220, 60, -150, -22), UiButtonStyle.Secondary, UiIcon.Cross, panel.Kapat, 24);
        canvas.SetActive(false);
        return panel;
    }
}
