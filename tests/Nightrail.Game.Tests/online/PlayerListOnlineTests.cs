/*
 * Checks the list of avatars that ManageGame keeps and the on-screen counter fed from it. Three
 * players join one room, Bea leaves, and the tests read the count, the lookup by name and the
 * counter's text in the worlds of those who stay.
 */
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
            // Added after all three have spawned, so it records later changes and not the joins.
            ManageEvent.eventos!.PlayerCounter.AddListener(counts.Add);
            // Every avatar, ours and the copies, registered itself when it was created.
            mg.AddPlayer(null);
            // The null added just above must change nothing, neither this count nor the recorded
            // events.
            Assert.Equal(3, mg.CantidadDeJugadores());
            Assert.Equal(bea.Session!.playerName, mg.GetPlayerByName(bea.Session!.playerName)!.GetComponent<NetworkView>()!.Owner!.NickName);
            Assert.Null(mg.GetPlayerByName("nobody123"));
        });
        bed.Leave(bea);
        bed.RunUntil(() => counts.Count == 1, "the departure to be counted");
        // One event with the new total: three avatars less Bea's.
        Assert.Equal(new[] { 2 }, counts);
        // Bea's world is no longer stepped, but her name can still be read from it.
        Assert.Null(ana.In(() => ManageGame.mg!.GetPlayerByName(bea.Session!.playerName)));
        Assert.NotNull(ana.In(() => ManageGame.mg!.GetPlayerByName(cid.Session!.playerName)));
    }

    [Fact]
    public void The_player_counter_shows_the_avatars_present_when_enabled_and_after_each_change()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        var cid = bed.JoinAndSpawn("Cid");
        bed.Steps(5);
        // Searches the world that is entered at the time, so call it inside In or Do. Inactive
        // objects are included, and Single fails unless there is exactly one counter.
        PlayerCount Counter() => World.Current.Scenes.Active.RootObjects.SelectMany(o => o.GetComponentsInChildren<PlayerCount>(true)).Single();
        Assert.Equal("3", ana.In(() => Counter().contador!.text));
        Assert.Equal("3", cid.In(() => Counter().contador!.text));

        bed.Leave(bea);
        bed.RunUntil(() => ana.In(() => Counter().contador!.text) == "2", "the counter to follow the departure");
        // Switched off and on again, it shows the number as it is now, at once.
        ana.Do(() =>
        {
            var counter = Counter();
            counter.enabled = false;
            // Blanked while disabled, and no frame runs before the check, so the text can only
            // come from enabling it again.
            counter.contador!.text = "";
            counter.enabled = true;
            Assert.Equal("2", counter.contador.text);
        });
    }
}
