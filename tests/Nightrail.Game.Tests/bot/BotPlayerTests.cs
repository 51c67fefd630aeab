using Nightrail.Game.Tests.generators;

namespace Nightrail.Game.Tests.bot;

/// <summary>A bot left alone on the stand-in level gets the generator going: cans, tank, the start panel's dial.</summary>
public class BotPlayerTests
{
    [Fact]
    public void A_bot_alone_fills_the_tank_and_starts_the_generator_by_itself()
    {
        using var t = new GameTestWorld();
        BotPlayer.Settings = new BotSettings { StartTrainAfter = 1e6f };
        t.BootToGame();
        Assert.True(BotPlayer.AttachWhenReady());
        for (int i = 0; i < 60 * 240 && !Gen.Panel.isOn; i++) t.Step();
        Assert.True(Gen.Tank.isFull);
        Assert.True(Gen.Panel.isOn);
        Assert.False(ManageGame.mg!.jugador!.GetComponent<controlador>()!.haciendo);
    }
}
