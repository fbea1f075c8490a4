using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Settings;

/// <summary>
/// The key letters on the driving HUD's buttons, pedals and equipment strip follow the player's
/// bindings: each read-out shows the first key bound to its action, refreshed whenever a binding changes.
/// </summary>
public sealed class TusIpuclari : Component
{
    /// <summary>HUD object names and the action whose key their "Tus" read-out shows.</summary>
    public static readonly (string Object, GameAction Action)[] Table =
    {
        ("DuraklatButon", GameAction.Pause), ("FarButonu", GameAction.Headlights), ("SirenIsikButonu", GameAction.SirenLights),
        ("SirenSesButonu", GameAction.SirenTone), ("KornaButonu", GameAction.Horn), ("TelsizButonu", GameAction.Radio),
        ("GazPedali", GameAction.Throttle), ("FrenPedali", GameAction.Handbrake), ("SolaDonButonu", GameAction.SteerLeft),
        ("SagaDonButonu", GameAction.SteerRight), ("KameraButonu", GameAction.ChangeCamera), ("AraciDuzeltButonu", GameAction.ResetVehicle),
        ("Hucre0", GameAction.Headlights), ("Hucre1", GameAction.SirenLights), ("Hucre2", GameAction.SirenTone),
    };

    private readonly List<(Label Label, GameAction Action)> _labels = new();
    private ActionMap? _map;
    private int _shown = -1;

    protected override void Start()
    {
        _map = ActionMap.Of(Engine);
        foreach (var (name, action) in Table)
        {
            var o = FindBelow(Object.Transform, name);
            if (o == null) continue;
            var hint = FindBelow(o.Transform, "Tus");
            var label = hint?.GetComponent<Label>() ?? hint?.GetComponentInChildren<Label>(true);
            if (label != null) _labels.Add((label, action));
        }
    }

    protected override void LateUpdate()
    {
        if (_map == null || _map.Version == _shown) return;
        _shown = _map.Version;
        foreach (var (label, action) in _labels)
        {
            var keys = _map.KeysOf(action);
            label.Text = keys.Count > 0 ? TusAtamalari.KeyName(keys[0]) : "—";
        }
    }

    /// <summary>The texts of the read-outs now, by HUD object name (tests).</summary>
    public string? Shown(string objectName)
    {
        var o = FindBelow(Object.Transform, objectName);
        var hint = o == null ? null : FindBelow(o.Transform, "Tus");
        return (hint?.GetComponent<Label>() ?? hint?.GetComponentInChildren<Label>(true))?.Text;
    }

    private static SceneObject? FindBelow(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Object.Name == name) return c.Object;
            var deeper = FindBelow(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }
}
