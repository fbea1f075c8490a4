using Ambulans.Engine;

namespace Ambulans.Game.City;

// The scenes know this component by its lower-case name.
#pragma warning disable CS8981
/// <summary>Repaints its object in a random opaque colour every 2 seconds of game time (its own material copy).</summary>
public sealed class renkdegisimi : Component
{
    public const float Interval = 2.0f;

    public float timer;

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer < Interval) return;
        // Red, green and blue drawn in that order.
        float r = Random.Value, g = Random.Value, b = Random.Value;
        GetComponent<Renderer>()!.Material!.Color = new Color(r, g, b, 1f);
        // Back to zero, not reduced by the interval: a long frame repaints once.
        timer = 0f;
    }
}
#pragma warning restore CS8981
