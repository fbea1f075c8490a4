using Ambulans.Engine;

namespace Ambulans.Game.City;

/// <summary>Spins a coin by a fixed step per physics step while enabled.</summary>
public sealed class JetonDonmesiAcKapa : Component
{
    protected override void FixedUpdate() => Transform.Rotate(0f, 15f, 0f);
}
