using Ambulans.Game;

namespace Ambulans.Game.Tests;

public class SetupTests
{
    [Fact]
    public void Game_registers_every_scene_by_name()
    {
        using var host = new Ambulans.Engine.HeadlessHost(register: GameSetup.Register);
        string[] expected =
        {
            "AnaMenu", "SehirSahnesi", "StuntMap1", "StuntMap2", "StuntMap3", "StuntMap4", "StuntMap5",
            "TestAlani", "RenderTest", "Benchmark",
        };
        Assert.Equal(expected.Order(StringComparer.Ordinal), host.Engine.Scenes.Names.Order(StringComparer.Ordinal));
        Assert.Contains(GameSetup.FirstScene, expected);
    }
}
