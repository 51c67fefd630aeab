/*
 * Checks who runs a remote call, when and in what order, for the different delivery targets. A
 * CallProbe sits on every avatar in every world and notes the calls that copy receives; ProbeOf
 * picks one copy by the world that sees it and the player who owns it. The online tests send, step
 * the bed and compare the copies' lists, while the last test makes a single object offline and
 * expects its calls to run without any stepping.
 */
namespace Nightrail.Game.Tests.online;

public class RemoteCallOnlineTests
{
    /// <summary>Records the calls its avatar receives, in this world.</summary>
    private sealed class CallProbe : Behaviour
    {
        public readonly List<string> Heard = new();
        public bool WasCopyAtCreation;
        /// <summary>
        /// Ownership is read in Awake, as the probe is being added, so the flag is right only if
        /// the view knows its owner by then. Reading it later would not show that.
        /// </summary>
        protected override void Awake() => WasCopyAtCreation = !GetComponent<NetworkView>()!.IsMine;
        /// <summary>
        /// Found by its name, so the "MarkRpc" strings in the sends must change along with it.
        /// </summary>
        public void MarkRpc(string what) => Heard.Add(what);
    }

    /// <summary>
    /// The decoration has to be set before anybody joins, so that the avatars and their copies are
    /// built with a probe.
    /// </summary>
    private static OnlineTestbed Bed() => new() { DecorateAvatar = a => a.AddComponent<CallProbe>() };

    /// <summary>
    /// With two players there are four probes, two in each world. Single throws if the owner has no
    /// copy in that world or has more than one.
    /// </summary>
    private static CallProbe ProbeOf(OnlineTestbed.Peer seenBy, OnlineTestbed.Peer owner) => seenBy.In(() =>
        World.Current.Scenes.Active.RootObjects
            .Select(o => o.GetComponent<CallProbe>())
            .Single(p => p is not null && p.GetComponent<NetworkView>()!.Owner?.NickName == owner.Client.LocalPlayer.NickName)!);

    private static void Send(OnlineTestbed.Peer from, string what, DeliveryTarget target) =>
        from.Do(() => ProbeOf(from, from).GetComponent<NetworkView>()!.RPC("MarkRpc", target, what));

    [Fact]
    public void A_call_to_all_runs_on_the_sender_inside_the_send_and_a_call_to_others_never_does()
    {
        var bed = Bed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        Send(ana, "all", DeliveryTarget.ToAll);
        // No frame has been stepped since the send, so the entry can only come from a run inside
        // the send itself.
        Assert.Equal(new[] { "all" }, ProbeOf(ana, ana).Heard);
        Send(ana, "others", DeliveryTarget.ToOthers);
        bed.Steps(10);
        Assert.Equal(new[] { "all" }, ProbeOf(ana, ana).Heard);
        Assert.Equal(new[] { "all", "others" }, ProbeOf(bea, ana).Heard);
    }

    [Fact]
    public void Calls_through_the_server_reach_every_client_in_one_order()
    {
        var bed = Bed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        var cid = bed.JoinAndSpawn("Cid");
        // Both ask in the same frame; whichever the server takes first is first everywhere.
        ana.Do(() => ProbeOf(ana, cid).GetComponent<NetworkView>()!.RPC("MarkRpc", DeliveryTarget.ToAllViaServer, "ana"));
        bea.Do(() => ProbeOf(bea, cid).GetComponent<NetworkView>()!.RPC("MarkRpc", DeliveryTarget.ToAllViaServer, "bea"));
        // Ana's own copy of Cid's avatar is still empty: a call through the server waits for its
        // turn there, unlike a plain call to all.
        Assert.Empty(ProbeOf(ana, cid).Heard); // not run inside the send
        bed.Steps(10);
        var order = ProbeOf(cid, cid).Heard;
        Assert.Equal(2, order.Count);
        // Either call may be first, so the test fixes no order. It takes the list on Cid's client
        // and requires the same one from Ana and Bea.
        Assert.Equal(order, ProbeOf(ana, cid).Heard);
        Assert.Equal(order, ProbeOf(bea, cid).Heard);
    }

    [Fact]
    public void A_late_joiner_gets_buffered_calls_on_copies_that_already_know_their_owner_and_none_once_the_sender_left()
    {
        var bed = Bed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        Send(ana, "kept", DeliveryTarget.ToAllBuffered);
        Send(ana, "passing", DeliveryTarget.ToAll);
        // Buffered for the others only. A later joiner counts as one of them, so Cid must still
        // receive it.
        Send(bea, "bea kept", DeliveryTarget.ToOthersBuffered);
        bed.Steps(5);

        var cid = bed.JoinAndSpawn("Cid");
        bed.Steps(10);
        // The exact list also shows that "passing", sent without buffering, is not replayed to
        // somebody who was absent.
        Assert.Equal(new[] { "kept" }, ProbeOf(cid, ana).Heard);
        Assert.Equal(new[] { "bea kept" }, ProbeOf(cid, bea).Heard);
        Assert.True(ProbeOf(cid, ana).WasCopyAtCreation);
        Assert.False(ProbeOf(cid, cid).WasCopyAtCreation);

        bed.Leave(bea);
        bed.Steps(20);
        var dan = bed.JoinAndSpawn("Dan");
        bed.Steps(10);
        Assert.Equal(new[] { "kept" }, ProbeOf(dan, ana).Heard);
        // Ana, Cid and Dan make three. Bea's avatar is not created for Dan, and her buffered call
        // has no copy to arrive on.
        Assert.Equal(3, dan.In(() => World.Current.Scenes.Active.RootObjects.Count(o => o.GetComponent<CallProbe>() is not null)));
    }

    [Fact]
    public void Offline_a_call_runs_at_once_unless_it_is_only_for_the_others()
    {
        using var t = new GameTestWorld();
        t.World.Templates.Register("probe", () =>
        {
            var go = new GameObject("probe");
            go.AddComponent<NetworkView>();
            go.AddComponent<CallProbe>();
            return go;
        });
        var made = Component.Instantiate(t.World.Templates.Find("probe")!);
        var view = made.GetComponent<NetworkView>()!;
        view.RPC("MarkRpc", DeliveryTarget.ToAllViaServer, "a");
        view.RPC("MarkRpc", DeliveryTarget.ToOthers, "b");
        view.RPC("MarkRpc", DeliveryTarget.ToMaster, "c");
        // Offline the caller also stands in for the server and the master, so "a" and "c" run at
        // once. "b" is dropped because there are no others.
        Assert.Equal(new[] { "a", "c" }, made.GetComponent<CallProbe>()!.Heard);
        Assert.True(view.IsMine);
    }
}
