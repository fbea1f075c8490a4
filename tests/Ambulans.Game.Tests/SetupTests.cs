using Ambulans.Game;

namespace Ambulans.Game.Tests;

public class SetupTests
{
    [Fact]
    public void Game_registers_its_scenes()
    {
        using var host = new Ambulans.Engine.HeadlessHost(register: GameSetup.Register);
        Assert.NotNull(host.Engine.Scenes);
    }
}
