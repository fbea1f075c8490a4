using Ambulans.Engine;

namespace Ambulans.Game.City;

/// <summary>Marks where a radio stands in the city; it has no behaviour of its own.</summary>
public sealed class RadyoDeva : Component
{
}
