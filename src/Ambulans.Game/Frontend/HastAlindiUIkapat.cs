using Ambulans.Engine;

namespace Ambulans.Game.Frontend;

/// <summary>The button that closes the patient-picked-up panel; the game goes on.</summary>
public sealed class HastAlindiUIkapat : Component
{
    public SceneObject HastaAlindiUI = null!;

    public void HastaAlindiUiKapatDevamEt() => HastaAlindiUI.SetActive(false);
}
