/*
 * Smoke-tests the city scene: five simulated seconds must pass without a single component error.
 */
using Ambulans.Engine;

namespace Ambulans.Game.Tests;

public class CitySceneTests
{
    [Fact]
    public void The_city_starts_and_runs_without_component_errors()
    {
        using var host = CityTestGame.City();
        host.RunSeconds(5);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }
}
