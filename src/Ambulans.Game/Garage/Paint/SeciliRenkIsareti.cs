using Ambulans.Engine;
using Ambulans.Game.Profile;

namespace Ambulans.Game.Garage.Paint;

/// <summary>Marks the paint swatch of the stored colour ("renk" 1..14); none while no colour is chosen.</summary>
public sealed class SeciliRenkIsareti : Component
{
    /// <summary>The marks of the fourteen swatches, in colour-table order.</summary>
    public SceneObject[] Isaretler = Array.Empty<SceneObject>();
    private int _shown = -1;

    protected override void Update()
    {
        var renk = Prefs.GetInt(ProfileKeys.renk);
        if (renk == _shown) return;
        _shown = renk;
        for (int i = 0; i < Isaretler.Length; i++) Isaretler[i].SetActive(i == renk - 1);
    }
}
