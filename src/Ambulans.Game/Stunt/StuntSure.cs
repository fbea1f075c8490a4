using System.Globalization;
using Ambulans.Engine;

namespace Ambulans.Game.Stunt;

/// <summary>The track clock: counts game time until the finish panel shows, then writes the time on it.</summary>
public sealed class StuntSure : Component
{
    public Label? Sure;
    public SceneObject BitisPaneli = null!;
    public Label? BitisSuresi;

    // Readouts made once, so the running clock allocates nothing.
    private const int MaxSeconds = 60 * 60;
    private readonly string[] _texts = new string[MaxSeconds + 1];
    private float _t;
    private int _shown = -1;
    private bool _done;

    public float Gecen => _t;

    protected override void Awake()
    {
        for (int i = 0; i <= MaxSeconds; i++)
            _texts[i] = string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", i / 60, i % 60);
        Show();
    }

    protected override void Update()
    {
        if (_done) return;
        if (BitisPaneli.ActiveSelf)
        {
            _done = true;
            if (BitisSuresi != null) BitisSuresi.Text = _texts[Seconds];
            return;
        }
        _t += Time.DeltaTime;
        Show();
    }

    private int Seconds => Math.Min((int)_t, MaxSeconds);

    private void Show()
    {
        int s = Seconds;
        if (s == _shown) return;
        _shown = s;
        if (Sure != null) Sure.Text = _texts[s];
    }
}
