namespace Nightrail.Game.Tests.online;

public class PlayerListOnlineTests
{
    [Fact]
    public void Avatars_are_counted_found_by_owner_and_forgotten_when_their_player_leaves()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        var cid = bed.JoinAndSpawn("Cid");
        var counts = new List<int>();
        ana.Do(() =>
        {
            var mg = ManageGame.mg!;
            ManageEvent.eventos!.PlayerCounter.AddListener(counts.Add);
            foreach (var root in World.Current.Scenes.Active.RootObjects)
                if (root.GetComponent<NetworkView>() is { View: not null } view) mg.AddPlayer(view);
            mg.AddPlayer(null);
            Assert.Equal(3, mg.CantidadDeJugadores());
            Assert.Equal(bea.Session!.playerName, mg.GetPlayerByName(bea.Session!.playerName)!.GetComponent<NetworkView>()!.Owner!.NickName);
            Assert.Null(mg.GetPlayerByName("nobody123"));
        });
        bed.Leave(bea);
        bed.RunUntil(() => counts.Count == 4, "the departure to be counted");
        Assert.Equal(new[] { 1, 2, 3, 2 }, counts);
        Assert.Null(ana.In(() => ManageGame.mg!.GetPlayerByName(bea.Session!.playerName)));
        Assert.NotNull(ana.In(() => ManageGame.mg!.GetPlayerByName(cid.Session!.playerName)));
    }
}
