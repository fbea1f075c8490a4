using Ambulans.Engine;
using Ambulans.Game.Services;

namespace Ambulans.Game.Vehicles;

/// <summary>
/// The test ground's lamp keys (the city has its own light system): H headlights, J siren beams, which
/// sweep round while on. Lets the ambulances' lamps and beams be tried before the city exists.
/// </summary>
public sealed class TestGroundLights : Component
{
    private readonly List<SceneObject> _found = new();
    private bool _heads, _sirens;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.H)) { _heads = !_heads; Switch(Tags.FarIsik, _heads, beam: true); Switch(Tags.FrenFar, _heads, beam: false); }
        if (Input.GetKeyDown(Key.J)) { _sirens = !_sirens; Switch(Tags.SirenIsik, _sirens, beam: true); }
        if (!_sirens) return;
        Scene.FindObjectsWithTag(Tags.SirenIsik, _found);
        var step = 360f * Time.DeltaTime;
        for (int i = 0; i < _found.Count; i++) _found[i].Transform.Rotate(0f, step, 0f);
    }

    private void Switch(string tag, bool on, bool beam)
    {
        Scene.FindObjectsWithTag(tag, _found);
        for (int i = 0; i < _found.Count; i++)
        {
            if (beam) { var b = _found[i].GetComponent<LightBeam>(); if (b != null) b.Enabled = on; }
            else { var r = _found[i].GetComponent<Renderer>(); if (r != null) r.Enabled = on; }
        }
    }
}
