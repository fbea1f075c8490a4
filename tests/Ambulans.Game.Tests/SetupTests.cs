/*
 * Guards the scene list from two sides: the registered names must equal a fixed list, and
 * reflection over the game's assembly must find no creatable scene definition outside it.
 */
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
            "ParkModu", "TestAlani", "RenderTest", "Benchmark",
        };
        // Both sides are sorted, so registration order is free, while a missing or extra name
        // fails.
        Assert.Equal(expected.Order(StringComparer.Ordinal), host.Engine.Scenes.Names.Order(StringComparer.Ordinal));
        Assert.Contains(GameSetup.FirstScene, expected);

        // A scene the game defines but forgets to list would never load: every definition is listed.
        var registered = host.Engine.Scenes.Names.ToHashSet(StringComparer.Ordinal);
        foreach (var t in typeof(GameSetup).Assembly.GetTypes())
        {
            // Interfaces count as abstract and drop out here; the parameterless constructor is
            // what CreateInstance needs.
            if (t.IsAbstract || !typeof(Ambulans.Engine.ISceneDefinition).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) == null) continue;
            var name = ((Ambulans.Engine.ISceneDefinition)Activator.CreateInstance(t)!).Name;
            Assert.True(registered.Contains(name), $"{t.Name} ({name}) is not listed in GameSetup.Register");
        }
    }
}
