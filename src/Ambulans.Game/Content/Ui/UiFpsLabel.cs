using Ambulans.Engine;

namespace Ambulans.Game.Content.Ui;

/// <summary>Shows frames per second, measured over half-second windows of real time.</summary>
public sealed class UiFpsLabel : Component
{
    private const float Window = 0.5f;
    // Read-outs are cached so a new figure costs no allocation.
    private static readonly string[] Texts = BuildTexts(1000);

    public Label? Target;
    private float _elapsed;
    private int _frames;

    public int LastFps { get; private set; }

    private static string[] BuildTexts(int n)
    {
        var t = new string[n];
        for (int i = 0; i < n; i++) t[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " FPS";
        return t;
    }

    protected override void Update()
    {
        _frames++;
        _elapsed += Time.UnscaledDeltaTime;
        if (_elapsed < Window) return;
        LastFps = (int)MathF.Round(_frames / _elapsed);
        _frames = 0;
        _elapsed = 0f;
        if (Target != null) Target.Text = Texts[Math.Clamp(LastFps, 0, Texts.Length - 1)];
    }
}
