using Ambulans.Engine;

namespace Ambulans.Game.Frontend;

/// <summary>A show/hide switch for one linked object.</summary>
public sealed class AcKapat : Component
{
    public SceneObject AcipKapatilacakObje = null!;

    public void Click_Ac() => AcipKapatilacakObje.SetActive(true);
    public void Click_Kapat() => AcipKapatilacakObje.SetActive(false);
}
