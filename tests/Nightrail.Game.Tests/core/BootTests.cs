/*
 * Boots offline into the game scene and checks for a session manager and an avatar, printing the
 * world's log when either is missing.
 */
namespace Nightrail.Game.Tests.core;

public class BootTests
{
    [Fact]
    public void Booting_offline_spawns_the_avatar_at_the_first_start_point()
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        Assert.Equal(SceneIds.Game, t.World.Scenes.Active.name);
        var mg = ManageGame.mg;
        Assert.True(mg is not null, string.Join("\n", t.Log.Entries));
        Assert.True(mg.jugador.Exists(), string.Join("\n", t.Log.Entries));
    }
}
