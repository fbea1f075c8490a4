using Ambulans.Engine;

namespace Ambulans.Game.City.Hud;

/// <summary>
/// Words the sea-fall panel to the visit: in a mission it is the mission that failed and the patient
/// who waits; in free roam there is neither, only the ambulance in the sea, and neither is there once
/// the patient has been delivered (the delivery hides the mission object).
/// </summary>
public sealed class BasarisizPaneliMetni : Component
{
    public SceneObject GorevSistemi = null!;
    public Label Baslik = null!;
    public Label Metin = null!;

    public const string GorevBaslik = "Görev Başarısız", GorevMetin = "Ambulans denize düştü! Hasta yardım bekliyor.";
    public const string SerbestBaslik = "Denize Düştün", SerbestMetin = "Ambulans denize düştü! Yeniden başla, şehri gezmeye devam et.";

    protected override void OnEnable()
    {
        bool mission = GorevSistemi.ActiveInHierarchy && UnderWay();
        Baslik.Text = mission ? GorevBaslik : SerbestBaslik;
        Metin.Text = mission ? GorevMetin : SerbestMetin;
    }

    private bool UnderWay()
    {
        for (int i = 0; i < GorevSistemi.ChildCount; i++)
            if (GorevSistemi.GetChild(i).ActiveSelf) return true;
        return false;
    }
}
