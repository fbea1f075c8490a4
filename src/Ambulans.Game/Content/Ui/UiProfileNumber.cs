using Ambulans.Engine;

namespace Ambulans.Game.Content.Ui;

/// <summary>Shows a stored integer (the coin balance) in a label, reading the profile every frame.</summary>
public sealed class UiProfileNumber : Component
{
    public Label? Target;
    public string Key = "";
    private int _shown = int.MinValue;

    protected override void Update()
    {
        if (Target == null) return;
        var v = Prefs.GetInt(Key);
        // A new text only when the number changes.
        if (v == _shown) return;
        _shown = v;
        Target.Text = CoinText.Format(v);
    }
}
