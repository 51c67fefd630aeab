/*
 * Checks the locomotive's lever and the list of riders. A pull goes through `Interactuar`, toggles
 * the engine and, before the match has begun, also raises the start event; offline this completes
 * within the call, while online it takes some steps to reach the clients. The rider test moves
 * each client's player on its own machine and then requires the same passenger list everywhere.
 */
using Nightrail.Game.Tests.online;
using Nightrail.Game.Tests.player;

namespace Nightrail.Game.Tests.train;

public class LocomotoraLeverTests
{
    /// <summary>
    /// Both properties look the object up afresh on each use. Online they must be read inside a
    /// peer's `In` or `Do`, so that they resolve to that client's train.
    /// </summary>
    private static SplineLocomotive Train => GameMap.Current!.locomotive;
    private static LocomotoraLever Lever => Train.GetComponentsInChildren<LocomotoraLever>().Single();

    [Fact]
    public void Offline_each_pull_toggles_the_engine_and_only_a_pull_before_the_start_starts_the_match()
    {
        using var w = new PlayerTestWorld();
        int starts = 0;
        ManageEvent.eventos!.StartGame.AddListener(() => starts++);
        var lever = Lever;
        // Remembered because the pull may change the lever's layer while it is in use, and it must
        // be put back afterwards.
        int layer = lever.gameObject.layer;
        // The registry finds it by the ids remote calls carry.
        Assert.Same(lever, w.Mg.mobj!.GetObject(TrainInteractables.PoolId, TrainInteractables.LeverView));

        lever.Interactuar();
        Assert.True(Train.EngineRunning);
        Assert.Equal(1, starts);
        // Freed at once: usable again, on its own layer.
        Assert.Equal("", lever.owner);
        Assert.False(lever.interactuando);
        Assert.Equal(layer, lever.gameObject.layer);

        // Marks the match as begun by hand. From here a pull still toggles the engine but must not
        // raise the start event again.
        w.Mg.startGame = 1;
        lever.Interactuar();
        Assert.False(Train.EngineRunning);
        Assert.Equal(1, starts);

        // Held by someone else: the pull is dropped and the puller may try again.
        lever.owner = "Bea";
        lever.InteractuarRpc("Ana");
        Assert.False(lever.interactuando);
        Assert.False(Train.EngineRunning);
        // The same refusal is checked on the clone call: with Bea as holder, a pull in Ana's name
        // leaves the engine alone.
        lever.InteractuarRpcClone("Ana");
        Assert.False(Train.EngineRunning);
        // The holder's departure must free the lever, or nobody could pull it again.
        lever.PlayerLeft("Bea");
        Assert.Equal("", lever.owner);
        lever.Interactuar();
        Assert.True(Train.EngineRunning);
    }

    [Fact]
    public void Online_a_pull_runs_on_every_client_and_starts_the_match_once_on_each_only_before_the_start()
    {
        var bed = new OnlineTestbed();
        var peers = new[] { "Ana", "Bea", "Cid", "Dan" }.Select(n => bed.JoinAndSpawn(n)).ToList();
        var starts = new int[peers.Count];
        for (int i = 0; i < peers.Count; i++)
        {
            int k = i;
            peers[i].Do(() => ManageEvent.eventos!.StartGame.AddListener(() => starts[k]++));
        }
        bool Running(OnlineTestbed.Peer p) => p.In(() => Train.EngineRunning);

        var bea = peers[1];
        bea.Do(() => Lever.Interactuar());
        // Online the puller is marked busy as soon as it asks, and stays so until the answer
        // arrives in later steps.
        Assert.True(bea.In(() => Lever.interactuando));
        bed.RunUntil(() => peers.All(Running), "the engine to start everywhere");
        // The extra steps give a duplicated start event time to show up before the counts are
        // read.
        bed.Steps(10);
        Assert.All(starts, n => Assert.Equal(1, n));
        Assert.All(peers, p => Assert.False(p.In(() => Lever.interactuando)));

        // Each client holds its own `startGame`, so it is set on all four before the second pull.
        foreach (var p in peers) p.Do(() => ManageGame.mg!.startGame = 1);
        peers[3].Do(() => Lever.Interactuar());
        bed.RunUntil(() => peers.All(p => !Running(p)), "the engine to stop everywhere");
        bed.Steps(10);
        Assert.All(starts, n => Assert.Equal(1, n));
    }

    [Fact]
    public void Riders_are_counted_alike_on_four_clients_as_they_board_and_leave()
    {
        var bed = new OnlineTestbed();
        var peers = new[] { "Ana", "Bea", "Cid", "Dan" }.Select(n => bed.JoinAndSpawn(n)).ToList();
        string Nick(OnlineTestbed.Peer p) => p.In(() => ManageGame.mg!.playerName);
        List<string> Players(OnlineTestbed.Peer p) => p.In(() => Train.passenger!.Players.ToList());
        // The offset is turned with the car, so x runs across the deck even when the track bends.
        // The player is set 5 cm above the deck, and the move is made on its own client, from
        // where the others learn of it.
        void PutOn(OnlineTestbed.Peer p, int carIndex, float x) => p.Do(() =>
        {
            var car = Train.cars[carIndex].transform;
            ManageGame.mg!.jugador!.transform.position = car.position + Vector3.Transform(new Vector3(x, TrainBuilder.DeckHeight + 0.05f, 0f), car.rotation);
        });
        // Six metres to the side of the first car is clear of the deck, wherever the player was
        // riding.
        void PutOff(OnlineTestbed.Peer p) => p.Do(() =>
        {
            var car = Train.cars[0].transform;
            ManageGame.mg!.jugador!.transform.position = car.position + Vector3.Transform(new Vector3(6f, 0.5f, 0f), car.rotation);
        });
        // The names are compared sorted against the expected riders, but unsorted between clients,
        // so the order of the list must agree too. Each peer still in `peers` is read, so one who
        // has left must be removed from it first.
        void AssertAlike(params OnlineTestbed.Peer[] riding)
        {
            var expected = Players(peers[0]);
            Assert.Equal(riding.Select(Nick).Order(), expected.Order());
            foreach (var p in peers) Assert.Equal(expected, Players(p));
            foreach (var p in peers) Assert.Equal(riding.Contains(p), p.In(() => Train.passenger!.localOnBoard));
        }

        PutOn(peers[0], 0, 0.5f);
        PutOn(peers[1], 1, -0.5f);
        PutOn(peers[2], 2, 0.5f);
        bed.Steps(40);
        AssertAlike(peers[0], peers[1], peers[2]);
        // The monster reads the riders' count through the train.
        Assert.Equal(3, peers[3].In(() => ((ITrainTarget)Train).PlayersOnBoard));

        // Walking from one car onto the next keeps the rider on board.
        PutOn(peers[1], 2, -0.5f);
        bed.Steps(20);
        AssertAlike(peers[0], peers[1], peers[2]);

        PutOff(peers[0]);
        PutOff(peers[2]);
        PutOn(peers[3], 1, 0f);
        // Two riders leave and one boards in the same stretch, so the clients have to merge
        // changes from three different machines.
        bed.Steps(40);
        AssertAlike(peers[1], peers[3]);

        // A rider who quits is taken off the list everywhere.
        bed.Leave(peers[3]);
        peers.RemoveAt(3);
        bed.Steps(60);
        AssertAlike(peers[1]);
    }
}
