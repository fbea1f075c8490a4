/*
 * Shows on screen whatever the advert service currently holds, and drives that service from the
 * frame loop. Create builds the whole layer once with its pages hidden; ShowFullScreen and
 * HideFullScreen then switch the modal pages. Each Update ticks the service, and LateUpdate copies
 * its state to the banner strips, countdowns and buttons. The service owns which advert is
 * displayed, since when and with which settings, while this class keeps only widgets and what they
 * last showed. A press on a close or skip button goes back to the service through CloseDisplayed.
 */
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.Ui;

namespace Ambulans.Game.Services;

/// <summary>
/// Draws the simulated network's adverts over the game and ticks the network once a frame. It lives on
/// an object that survives scene loads, like an ad network's own view on a phone. Banners sit on a
/// canvas above the game's; full-screen adverts and videos on a modal canvas above that, which takes
/// every press while it is shown. Nothing here pauses the game.
/// </summary>
public sealed class AdOverlay : Component
{
    /// <summary>
    /// Must stay below FullScreenSortOrder so that a full-screen advert covers the banners.
    /// </summary>
    public const int BannerSortOrder = 950;
    public const int FullScreenSortOrder = 1000;
    /// <summary>
    /// Banner heights are worked out for a layout 720 high, not for the window's real height.
    /// </summary>
    private const float ReferenceHeight = 720f;

    private AdService _service = null!;
    private SceneObject _bannerCanvas = null!;
    private SceneObject _fullCanvas = null!;
    /// <summary>
    /// At most one of these two pages is active: _page for interstitials, _videoPage for rewarded
    /// videos.
    /// </summary>
    private SceneObject _page = null!, _videoPage = null!;
    private SceneObject _close = null!, _closeCounter = null!;
    private Label _closeCounterText = null!;
    private Image _card = null!, _videoScreen = null!, _videoBar = null!;
    private Image _cardIcon = null!, _videoIcon = null!;
    private UiRect _videoIconRect = null!;
    private Label _title = null!, _line = null!, _action = null!, _testMark = null!;
    private Label _videoTitle = null!, _videoLine = null!, _videoCounter = null!, _videoTestMark = null!;
    /// <summary>
    /// One strip for each live banner, including those still loading or hidden. SyncBanners is
    /// where entries are added and removed.
    /// </summary>
    private readonly List<Strip> _strips = new();
    /// <summary>
    /// Countdown texts made in advance and indexed by whole seconds, so counting down builds no
    /// strings during play.
    /// </summary>
    private string[] _numbers = Array.Empty<string>();
    private string[] _videoCounts = Array.Empty<string>();
    /// <summary>
    /// The number now in the visible countdown. -1 equals no clamped count, so it forces the next
    /// sync to write the text.
    /// </summary>
    private int _shownCount = -1;
    private Button _closeButton = null!, _skipButton = null!;
    /// <summary>
    /// The frame in which the full-screen advert appeared; LateUpdate compares it to decide when
    /// the buttons may work.
    /// </summary>
    private long _shownFrame;
    private bool _armed;

    /// <summary>
    /// Ties a banner handle to the widgets that draw it.
    /// </summary>
    private sealed class Strip
    {
        public AdBanner Banner = null!;
        public SceneObject Root = null!;
        public Image Background = null!;
        public Image Icon = null!;
        public Label Text = null!;
        public Label Test = null!;
        /// <summary>
        /// The advert last copied into the widgets, null until the banner is first on screen.
        /// </summary>
        public AdCreative? Showing;
    }

    /// <summary>Names of the overlay's pressable parts (scripts and tests click them).</summary>
    public const string CloseButtonName = "ReklamKapat";
    public const string SkipButtonName = "ReklamVideoGec";

    /// <summary>
    /// Builds the widgets before attaching the component, so Update and LateUpdate never meet null
    /// fields. The root survives scene loads, and with it the canvases beneath it.
    /// </summary>
    internal static AdOverlay Create(Scene scene, AdService service)
    {
        var b = new SceneBuilder(scene);
        var root = b.Object("ReklamKatmani");
        root.SurviveSceneLoads();
        var overlay = new AdOverlay { _service = service };
        overlay.Build(b, root);
        root.AddComponent(overlay);
        return overlay;
    }

    private void Build(SceneBuilder b, SceneObject root)
    {
        // Covers 0 to 120 seconds. A longer wait stays at 120 until it falls into range, because
        // the lookups clamp to the last index.
        _numbers = new string[121];
        _videoCounts = new string[121];
        for (int i = 0; i < _numbers.Length; i++)
        {
            _numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _videoCounts[i] = "Ödüle " + _numbers[i] + " sn";
        }

        // Both canvases hang under the surviving root. Only the full-screen one is modal, so
        // banners leave the game's own buttons usable.
        _bannerCanvas = Canvas(b, root, "ReklamBannerTuvali", BannerSortOrder, modal: false);
        _fullCanvas = Canvas(b, root, "ReklamTamEkranTuvali", FullScreenSortOrder, modal: true);
        // Takes every press that misses the advert's own buttons.
        UiKit.Backdrop(b, _fullCanvas, "ReklamArkaPlan", Color.Hex("#03070EF2"));

        // Full-screen advert: a big card, the "Reklam" mark, a close button after a couple of seconds.
        _page = UiKit.Element(b, _fullCanvas, "ReklamSayfasi", UiPlace.Fill());
        var card = UiKit.Element(b, _page, "ReklamKart", UiPlace.Center(1000, 560, 0, 10));
        _card = card.AddComponent(new Image { CornerRadius = 28f, Shadow = true, BorderColor = UiPalette.Border, BorderWidth = 2f });
        Mark(b, card, UiPlace.TopLeft(22, 20, 118, 38), 24);
        _testMark = UiKit.Label(b, card, "TestReklam", "Test reklamı", UiPlace.TopRight(24, 20, 220, 38), 22, bold: true, align: TextAlign.Right, color: UiPalette.TextWarm);
        var iconBox = UiKit.Element(b, card, "ReklamIkonKutu", UiPlace.At(0, 0.5f, 220, 220, 70, -10));
        iconBox.AddComponent(new Image { Color = Color.Hex("#FFFFFF30"), CornerRadius = 110f, RaycastTarget = false });
        _cardIcon = UiKit.Icon(b, iconBox, "ReklamIkon", UiIcon.Star, UiPlace.Fill(34, 34, 34, 34));
        _title = UiKit.Label(b, card, "ReklamBaslik", "", UiPlace.Fill(330, 120, 50, 300), 54, bold: true, align: TextAlign.Left);
        _line = UiKit.Label(b, card, "ReklamMetin", "", UiPlace.Fill(330, 270, 60, 170), 28, align: TextAlign.Left, wrap: true, valign: TextVAlign.Top);
        var action = UiKit.Element(b, card, "ReklamEylem", UiPlace.BottomLeft(330, 60, 320, 72));
        action.AddComponent(new Image { Color = Color.White, CornerRadius = 36f, Shadow = true, RaycastTarget = false });
        _action = UiKit.Label(b, action, "Metin", "", UiPlace.Fill(), 28, bold: true, color: Color.Hex("#1A2233"));
        // Shares its place with the counter made below; SyncFullScreen shows one or the other.
        // Closing here reports the advert as not watched to its end.
        _closeButton = UiKit.IconButton(b, _page, CloseButtonName, UiIcon.Cross, UiPlace.TopRight(150, 58, 64, 64), UiButtonStyle.Dark,
            () => _service.CloseDisplayed(watchedToEnd: false));
        _close = _closeButton.Object;
        _closeCounter = UiKit.Element(b, _page, "ReklamKapatSayac", UiPlace.TopRight(150, 58, 64, 64));
        _closeCounter.AddComponent(new Image { Color = UiPalette.Panel, CornerRadius = 32f, BorderColor = UiPalette.Border, BorderWidth = 2f, RaycastTarget = false });
        _closeCounterText = UiKit.Label(b, _closeCounter, "Metin", "", UiPlace.Fill(), 28, bold: true);

        // Rewarded video: a playing picture, a countdown to the reward, a skip that pays nothing.
        _videoPage = UiKit.Element(b, _fullCanvas, "ReklamVideoSayfasi", UiPlace.Fill());
        var screen = UiKit.Element(b, _videoPage, "ReklamVideoEkran", UiPlace.Center(1060, 596, 0, -20));
        _videoScreen = screen.AddComponent(new Image { CornerRadius = 18f, Shadow = true });
        var icon = UiKit.Element(b, screen, "ReklamVideoOynatici", UiPlace.At(0.5f, 0.5f, 170, 170, 0, -70));
        // Kept because SyncFullScreen moves and resizes the emblem in each frame of the video.
        _videoIconRect = icon.GetComponent<UiRect>()!;
        _videoIcon = icon.AddComponent(new Image { Icon = UiIcon.Trophy, IconColor = Color.White, Color = Color.Hex("#FFFFFF26"), CornerRadius = 85f, RaycastTarget = false });
        _videoTitle = UiKit.Label(b, screen, "ReklamVideoBaslik", "", UiPlace.Center(1000, 70, 0, 70), 50, bold: true);
        _videoLine = UiKit.Label(b, screen, "ReklamVideoMetin", "", UiPlace.Center(1000, 50, 0, 130), 26, color: UiPalette.TextWarm);
        Mark(b, screen, UiPlace.TopLeft(20, 18, 118, 38), 24);
        _videoTestMark = UiKit.Label(b, screen, "TestReklam", "Test reklamı", UiPlace.TopLeft(152, 18, 220, 38), 22, bold: true, align: TextAlign.Left, color: UiPalette.TextWarm);
        var counter = UiKit.Element(b, screen, "ReklamVideoSayac", UiPlace.TopRight(20, 18, 200, 44));
        counter.AddComponent(new Image { Color = Color.Hex("#000000A0"), CornerRadius = 22f, RaycastTarget = false });
        UiKit.Icon(b, counter, "Ikon", UiIcon.Video, UiPlace.At(0, 0.5f, 28, 28, 12, 0), UiPalette.Gold);
        _videoCounter = UiKit.Label(b, counter, "Metin", "", UiPlace.Fill(44, 0, 12, 0), 22, bold: true);
        var track = UiKit.Element(b, screen, "ReklamVideoRay", UiPlace.BottomBand(10, 18, 24, 24));
        track.AddComponent(new Image { Color = Color.Hex("#FFFFFF33"), CornerRadius = 5f, RaycastTarget = false });
        var fill = UiKit.Element(b, track, "Dolum", UiPlace.Fill());
        // Starts empty; SyncFullScreen sets Fill from the share of the video already played.
        _videoBar = fill.AddComponent(new Image { Color = UiPalette.Gold, CornerRadius = 5f, Fill = 0f, RaycastTarget = false });
        // Unlike the interstitial's close button it is visible from the start of the video, and it
        // reports watchedToEnd as false.
        _skipButton = UiKit.Button(b, _videoPage, SkipButtonName, "Ödülsüz kapat", UiPlace.BottomRight(110, 16, 260, 52), UiButtonStyle.Dark, UiIcon.Cross,
            () => _service.CloseDisplayed(watchedToEnd: false), 22);

        // Hidden only after everything is built. The canvas goes off as well, so its modal
        // backdrop takes no presses while no advert is shown.
        _page.SetActive(false);
        _videoPage.SetActive(false);
        _fullCanvas.SetActive(false);
    }

    /// <summary>
    /// Adds a canvas that fills the screen. A modal one keeps presses from what lies below it.
    /// </summary>
    private static SceneObject Canvas(SceneBuilder b, SceneObject root, string name, int sortOrder, bool modal)
    {
        var o = b.Object(name, root);
        o.AddComponent(new Canvas { SortOrder = sortOrder, Modal = modal });
        o.AddComponent(new UiRect()).Stretch();
        return o;
    }

    // The yellow "Reklam" tag every advert carries.
    private static void Mark(SceneBuilder b, SceneObject parent, UiPlace place, float size)
    {
        var tag = UiKit.Element(b, parent, "ReklamEtiketi", place);
        tag.AddComponent(new Image { Color = UiPalette.Gold, CornerRadius = 8f, RaycastTarget = false });
        UiKit.Label(b, tag, "Metin", "Reklam", UiPlace.Fill(), size, bold: true, color: Color.Hex("#1A1A1A"));
    }

    /// <summary>
    /// Fills and opens the page for this advert. The service must already have set Displayed and
    /// DisplayedSince, because SyncFullScreen reads those and not the handle. The canvas is
    /// switched on last, so the page first appears with its texts, counter and disabled buttons in
    /// place.
    /// </summary>
    internal void ShowFullScreen(AdHandle h)
    {
        var c = h.Creative;
        var video = h is AdRewardedVideo;
        _page.SetActive(!video);
        _videoPage.SetActive(video);
        // Without a creative the page still opens, and its texts and colours stay as they were.
        if (c != null)
        {
            if (video)
            {
                _videoScreen.Color = c.Top; _videoScreen.GradientBottom = c.Bottom;
                _videoIcon.Icon = c.Icon;
                _videoTitle.Text = c.Title; _videoLine.Text = c.Line;
            }
            else
            {
                _card.Color = c.Top; _card.GradientBottom = c.Bottom;
                _cardIcon.Icon = c.Icon;
                _title.Text = c.Title; _line.Text = c.Line; _action.Text = c.Action;
            }
        }
        // Both marks are set whichever page is open, as the one on the inactive page can't be
        // seen.
        _testMark.Object.SetActive(h.IsTest);
        _videoTestMark.Object.SetActive(h.IsTest);
        // The two pages share this field, so a count left by the previous advert could equal the
        // new one and leave an old text standing.
        _shownCount = -1;
        // Presses handled in the next frame were made before the player could see the advert: they
        // land on its backdrop and press none of its buttons.
        _shownFrame = Time.FrameCount;
        Arm(false);
        SyncFullScreen();
        _fullCanvas.SetActive(true);
    }

    /// <summary>
    /// Switches both buttons together, whichever page is open, and records the state so that
    /// LateUpdate arms them only once per advert.
    /// </summary>
    private void Arm(bool on)
    {
        _armed = on;
        _closeButton.Interactable = on;
        _skipButton.Interactable = on;
    }

    /// <summary>
    /// Leaves _armed as it is; the next ShowFullScreen disarms the buttons again.
    /// </summary>
    internal void HideFullScreen()
    {
        _fullCanvas.SetActive(false);
        _page.SetActive(false);
        _videoPage.SetActive(false);
    }

    /// <summary>
    /// Ticking here lets LateUpdate draw the outcome in the same frame.
    /// </summary>
    protected override void Update() => _service.Tick();

    protected override void LateUpdate()
    {
        // Runs before the early return, so banners stay up to date whether or not a full-screen
        // advert is displayed.
        SyncBanners();
        if (_service.Displayed == null) return;
        // An advert shown in frame 100 fails this test in frame 100 and is armed at the end of
        // frame 101, after that frame's presses.
        if (!_armed && Time.FrameCount > _shownFrame) Arm(true);
        SyncFullScreen();
    }

    private void SyncFullScreen()
    {
        // Measured in real time, so a slowed or paused game clock doesn't hold up the advert.
        var elapsed = Time.RealtimeSinceStartup - _service.DisplayedSince;
        var s = _service.Settings;
        if (_service.Displayed is AdRewardedVideo)
        {
            // Rounding up keeps 0 for when the time has run out: with 15 seconds and 3.2 elapsed,
            // 11.8 shows as 12. The clamp keeps the index inside the array.
            var left = Math.Clamp((int)MathF.Ceiling(s.VideoSeconds - elapsed), 0, _videoCounts.Length - 1);
            if (left != _shownCount) { _shownCount = left; _videoCounter.Text = _videoCounts[left]; }
            // A length of zero or less counts as finished, which also avoids dividing by zero.
            _videoBar.Fill = s.VideoSeconds <= 0 ? 1f : Mathf.Clamp01(elapsed / s.VideoSeconds);
            // The "video": the advertiser's emblem bobs and sways while it plays.
            var offset = new Vector2(MathF.Sin(elapsed * 2.1f) * 60f, MathF.Sin(elapsed * 4.2f) * 14f - 70f);
            // The size swings by 6 percent around 170, from about 160 to 180.
            var size = new Vector2(170, 170) * (1f + 0.06f * MathF.Sin(elapsed * 6f));
            // Half the size to each side of the offset keeps the emblem centred on it. This relies
            // on the rect's anchors both lying at the middle of the screen picture.
            _videoIconRect.OffsetMin = offset - size * 0.5f;
            _videoIconRect.OffsetMax = offset + size * 0.5f;
        }
        else
        {
            // The service decides when closing is allowed; the countdown below is only what the
            // player reads.
            var canClose = _service.CanClose;
            // The button and the counter are switched as a pair, and only when the answer changes,
            // so exactly one stays visible.
            if (_close.ActiveSelf != canClose) { _close.SetActive(canClose); _closeCounter.SetActive(!canClose); }
            // Rounded up like the video's count: a delay of 2 with 0.5 elapsed shows 2.
            var left = Math.Clamp((int)MathF.Ceiling(s.InterstitialCloseDelay - elapsed), 0, _numbers.Length - 1);
            if (left != _shownCount) { _shownCount = left; _closeCounterText.Text = _numbers[left]; }
        }
    }

    /// <summary>
    /// Brings the strips into line with the service's banners in three steps: drop the destroyed,
    /// add the missing, then refresh content and visibility.
    /// </summary>
    private void SyncBanners()
    {
        var banners = _service.Banners;
        // Strips of banners that were destroyed go at once (hidden now, removed at the frame's end).
        for (int i = _strips.Count - 1; i >= 0; i--)
        {
            var st = _strips[i];
            if (!st.Banner.IsDestroyed) continue;
            st.Root.SetActive(false);
            st.Root.Destroy();
            _strips.RemoveAt(i);
        }
        // A banner gets its strip as soon as the service lists it, even before its advert has
        // loaded; the strip stays inactive until OnScreen is true.
        for (int i = 0; i < banners.Count; i++)
            if (FindStrip(banners[i]) == null) _strips.Add(MakeStrip(banners[i]));
        for (int i = 0; i < _strips.Count; i++)
        {
            var st = _strips[i];
            var on = st.Banner.OnScreen;
            // Content is copied only while the banner is on screen and its advert differs.
            // AdCreative is a record, so this compares values: a reload that brings an equal
            // advert rewrites nothing.
            if (on && st.Showing != st.Banner.Creative && st.Banner.Creative is { } c)
            {
                st.Showing = c;
                st.Background.Color = c.Top; st.Background.GradientBottom = c.Bottom;
                st.Icon.Icon = c.Icon;
                st.Text.Text = c.Title + "  -  " + c.Line;
                st.Test.Object.SetActive(st.Banner.IsTest);
            }
            // Also hides the strip while a new load runs, since OnScreen requires the Loaded
            // state.
            if (st.Root.ActiveSelf != on) st.Root.SetActive(on);
        }
    }

    /// <summary>
    /// Matches by the handle itself, so two banners with the same ad unit keep separate strips.
    /// Null means the banner has none yet.
    /// </summary>
    private Strip? FindStrip(AdBanner b)
    {
        for (int i = 0; i < _strips.Count; i++) if (_strips[i].Banner == b) return _strips[i];
        return null;
    }

    /// <summary>
    /// Builds a strip with empty text and a placeholder icon; SyncBanners fills them in when the
    /// banner first comes on screen.
    /// </summary>
    private Strip MakeStrip(AdBanner banner)
    {
        var b = new SceneBuilder(Scene);
        // Worked out once, which is enough because a banner's Size and Position can't change after
        // it is made.
        var h = banner.Size.HeightFor(ReferenceHeight);
        var root = UiKit.Element(b, _bannerCanvas, "ReklamBanner", PlaceFor(banner.Size, banner.Position, h));
        var st = new Strip { Banner = banner, Root = root };
        st.Background = root.AddComponent(new Image { BorderColor = Color.Hex("#00000055"), BorderWidth = 1f, Shadow = true });
        Mark(b, root, UiPlace.At(0, 0.5f, 78, 26, 10, 0), 17);
        // The icon is a square 14 less than the strip's height, starting at 98, just past the tag
        // that ends at 10 + 78 = 88.
        st.Icon = UiKit.Icon(b, root, "Ikon", UiIcon.Star, UiPlace.At(0, 0.5f, h - 14, h - 14, 98, 0));
        // Starts after the icon: at a height of 50 the icon covers 98 to 134 and the text begins
        // at 148. The 214 kept free on the right clears the test mark, whose far edge is 148 + 60
        // = 208 from the end. Low strips get smaller type, 16.8 at a height of 40.
        st.Text = UiKit.Label(b, root, "Metin", "", UiPlace.Fill(98 + h, 0, 214, 0), MathF.Min(21f, h * 0.42f), bold: true, align: TextAlign.Left);
        st.Test = UiKit.Label(b, root, "TestReklam", "Test", UiPlace.At(1, 0.5f, 60, h, -148, 0), 16, bold: true, color: UiPalette.TextWarm);
        // The right end stays free for a close button the game may put over its own banner.
        var open = UiKit.Element(b, root, "ReklamAc", UiPlace.At(1, 0.5f, 84, MathF.Min(34, h - 12), -56, 0));
        open.AddComponent(new Image { Color = Color.White, CornerRadius = 17f, RaycastTarget = false });
        UiKit.Label(b, open, "Metin", "Aç", UiPlace.Fill(), 18, bold: true, color: Color.Hex("#1A2233"));
        // Stays off until SyncBanners finds the banner on screen, so an empty strip is never
        // drawn.
        root.SetActive(false);
        return st;
    }

    /// <summary>
    /// Turns a banner's size and position into a place on the canvas, where an anchor y of 0 is the
    /// top and 1 the bottom.
    /// </summary>
    private static UiPlace PlaceFor(AdSize size, AdPosition position, float h)
    {
        // A full-width banner has no left or right, so the corner positions fall back to the top
        // or bottom band, and any other position gives a band across the middle.
        if (size.FullWidth)
            return position switch
            {
                AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight => UiPlace.TopBand(h),
                AdPosition.Bottom or AdPosition.BottomLeft or AdPosition.BottomRight => UiPlace.BottomBand(h),
                _ => new UiPlace(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, -h / 2), new Vector2(0, h / 2)),
            };
        var w = size.Width;
        // With a fixed width each corner and edge has its own anchor; a position not listed is
        // centred.
        return position switch
        {
            AdPosition.Top => UiPlace.At(0.5f, 0, w, h),
            AdPosition.Bottom => UiPlace.At(0.5f, 1, w, h),
            AdPosition.TopLeft => UiPlace.At(0, 0, w, h),
            AdPosition.TopRight => UiPlace.At(1, 0, w, h),
            AdPosition.BottomLeft => UiPlace.At(0, 1, w, h),
            AdPosition.BottomRight => UiPlace.At(1, 1, w, h),
            _ => UiPlace.Center(w, h),
        };
    }
}
