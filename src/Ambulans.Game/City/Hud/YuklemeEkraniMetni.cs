using Ambulans.Engine;

namespace Ambulans.Game.City.Hud;

/// <summary>Words the city's loading screen to the visit: a mission waits for its call, free roam only for the city.</summary>
public sealed class YuklemeEkraniMetni : Component
{
    public SceneObject GorevSistemi = null!;
    public Label Baslik = null!;

    public const string GorevBaslik = "Acil çağrı bekleniyor…", SerbestBaslik = "Şehir yükleniyor…";

    protected override void OnEnable() => Baslik.Text = GorevSistemi.ActiveInHierarchy ? GorevBaslik : SerbestBaslik;
}
