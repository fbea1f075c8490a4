using Ambulans.Engine;
using Ambulans.Game.Content.Ui;
using Ambulans.Game.Frontend;

namespace Ambulans.Game.Content.Diagnostics;

/// <summary>
/// The settings' graphics page entry of the benchmark: the button asks first (<see cref="OlcumOnayPenceresi"/>),
/// and only its "Başlat" starts the run.
/// </summary>
public sealed class OlcumMenuGirisi : IAnaMenuContent
{
    public void Build(SceneBuilder b, AnaMenuParts menu)
    {
        var page = menu.Menu.GrafikUI;
        if (page == null) return;
        var starter = b.Object("OlcumBaslatici").AddComponent(new OlcumBaslatici());
        var confirm = OlcumOnayPenceresi.Build(b, starter, new BenchmarkSettings());
        UiKit.Button(b, page, "OlcumBaslat", "Performans ölçümü", UiPlace.At(1, 1, 320, 52, -30, -14), UiButtonStyle.Secondary, UiIcon.Gas,
            () => { confirm.Ac(); menu.Menu.MenuButonClickSes(); }, 20);
    }
}
