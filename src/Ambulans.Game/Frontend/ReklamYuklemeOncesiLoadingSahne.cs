using System.Collections;
using System.Globalization;
using Ambulans.Engine;

namespace Ambulans.Game.Frontend;

/// <summary>A loading screen over the first 4 s of game time of a scene (it stays while the game is paused).</summary>
public sealed class ReklamYuklemeOncesiLoadingSahne : Component
{
    public SceneObject LoadingEkrani = null!;

    protected override void Start()
    {
        LoadingEkrani.SetActive(true);
        StartRoutine(Bekle());
    }

    private IEnumerator Bekle()
    {
        Log.Info(Time.GameTime.ToString(CultureInfo.InvariantCulture));
        yield return Wait.Seconds(4f);
        ReklamYuklemeBekletmesi();
    }

    public void ReklamYuklemeBekletmesi() => LoadingEkrani.SetActive(false);
}
