using Ambulans.Engine;
using Ambulans.Game.Content.Ui;
using Ambulans.Game.Frontend;

namespace Ambulans.Game.Content.Diagnostics;

/// <summary>The settings' graphics page entry that runs the benchmark (the game quits when it is done).</summary>
public sealed class OlcumMenuGirisi : IAnaMenuContent
{
    public int Order => 90;

    public void Build(SceneBuilder b, AnaMenuParts menu)
    {
        var page = menu.Menu.GrafikUI;
        if (page == null) return;
        var starter = b.Object("OlcumBaslatici").AddComponent(new OlcumBaslatici());
        UiKit.Button(b, page, "OlcumBaslat", "Performans ölçümü", UiPlace.At(1, 1, 320, 52, -30, -14), UiButtonStyle.Secondary, UiIcon.Gas, starter.Baslat, 20);
    }
}
