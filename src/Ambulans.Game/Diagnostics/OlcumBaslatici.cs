using Ambulans.Engine;
using Ambulans.Game.Content.Ui;
using Ambulans.Game.Frontend;

namespace Ambulans.Game.Diagnostics;

/// <summary>Starts a benchmark run from the menu, keeping the player's saved profile as it is.</summary>
public sealed class OlcumBaslatici : Component
{
    public void Baslat()
    {
        Log.Info("Performans ölçümü başlatıldı");
        Prefs.Isolate();
        Scenes.Load(OlcumSahnesi.SceneName);
    }
}
