namespace Nightrail.Game.Tests.online;

public class SameNameOnlineTests
{
    [Fact]
    public void A_second_player_with_the_same_nickname_plays_under_the_name_the_room_gave_him()
    {
        var bed = new OnlineTestbed();
        // The same seed draws the same three digits: both ask for one nickname.
        var first = bed.Join("Ana", seed: 7);
        bed.RunUntil(() => first.In(() => ManageGame.mg?.jugador.Exists() == true), "the first Ana to spawn");
        var second = bed.Join("Ana", seed: 7);
        bed.RunUntil(() => second.In(() => ManageGame.mg?.jugador.Exists() == true), "the second Ana to spawn");
        bed.RunUntil(() => first.In(() => ManageGame.mg!.CantidadDeJugadores()) == 2 && second.In(() => ManageGame.mg!.CantidadDeJugadores()) == 2, "both copies");

        string one = first.Client.LocalPlayer.NickName, two = second.Client.LocalPlayer.NickName;
        Assert.Contains(second.Log.Entries, e => e.Message == $"online: connecting to {OnlineTestbed.Address} as {one}");
        Assert.NotEqual(one, two);
        Assert.Equal("Ana", NickNames.Shown(two));
        Assert.Equal(one.Length, two.Length);
        // The game scene started under the given name, so slots, owners and copies all use it.
        Assert.Equal(two, second.Session!.playerName);
        Assert.Equal(one, first.Session!.playerName);
        Assert.Equal(new[] { one, two }, first.In(() => ManageGame.mg!.jugadores.Select(v => v.Owner!.NickName).OrderBy(n => n == one ? 0 : 1).ToArray()));
        Assert.NotNull(first.In(() => ManageGame.mg!.GetPlayerByName(two)));
        Assert.NotEqual(first.In(() => ManageGame.mg!.cr!.GetIdFromPack(one)), first.In(() => ManageGame.mg!.cr!.GetIdFromPack(two)));
        Assert.Equal(second.In(() => ManageGame.mg!.ourPointId), first.In(() => ManageGame.mg!.cr!.GetIdFromPack(two)));
        // What the player typed is kept as typed.
        Assert.Equal("Ana", second.In(() => SaveLoad.nombre));
    }
}
