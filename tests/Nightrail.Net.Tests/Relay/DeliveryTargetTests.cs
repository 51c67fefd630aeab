/*
 * Pins down who runs a remote call, and when, for each delivery target. The tests take a room of
 * three players from Worlds.ThreePlayers, where A is master and B is actor 2, send calls on a
 * scene view and step the world so they travel through the server. Anything that has run before
 * the first step ran inside the send itself, which is how local calls are told apart from those
 * that come back from the server. The order, shape and refusal of calls are checked in the same
 * way.
 */
using System.Numerics;
using Nightrail.Net.Protocol;
using Nightrail.Net.Tests.Support;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Tests.Relay;

public class DeliveryTargetTests
{
    private const int SceneView = 5;

    /// <summary>
    /// B sends in each case, so the targets for others leave out B200. The flag is true only for
    /// ToAll and ToAllBuffered, which run on the sender at once; the ViaServer forms reach the
    /// sender too, but only after the steps.
    /// </summary>
    [Theory]
    [InlineData(DeliveryTarget.ToAll, "A100,B200,C300", true)]
    [InlineData(DeliveryTarget.ToOthers, "A100,C300", false)]
    [InlineData(DeliveryTarget.ToMaster, "A100", false)]
    [InlineData(DeliveryTarget.ToAllBuffered, "A100,B200,C300", true)]
    [InlineData(DeliveryTarget.ToOthersBuffered, "A100,C300", false)]
    [InlineData(DeliveryTarget.ToAllViaServer, "A100,B200,C300", false)]
    [InlineData(DeliveryTarget.ToAllBufferedViaServer, "A100,B200,C300", false)]
    public void Each_target_reaches_exactly_its_clients(DeliveryTarget target, string runners, bool runsInsideTheSend)
    {
        var (world, a, b, c) = Worlds.ThreePlayers();
        Assert.True(b.Client.Rpc(SceneView, "Ping", target, 7));
        // Has to be checked before any step, since afterwards a call that came back through the
        // server would look the same.
        Assert.Equal(runsInsideTheSend, b.Calls.Count == 1);
        world.Steps(4);

        // Filtering a, b, c in that order gives names in the same order as the expected text.
        var ran = new[] { a, b, c }.Where(x => x.Calls.Count > 0).Select(x => x.Name);
        Assert.Equal(runners, string.Join(",", ran));
        foreach (var x in new[] { a, b, c }.Where(x => x.Calls.Count > 0))
        {
            // Exactly one call each: a sender that ran it locally must not get it again from the
            // server.
            var call = Assert.Single(x.Calls);
            Assert.Equal(2, call.SenderActor);
            Assert.Equal("B200", call.Sender!.NickName);
            Assert.Equal([7], call.Args);
            Assert.Equal(SceneView, call.View.ViewId);
        }
    }

    [Fact]
    public void To_master_goes_to_whoever_is_master_when_it_arrives_even_the_sender()
    {
        var (world, a, b, _) = Worlds.ThreePlayers();
        a.Client.Rpc(SceneView, "FromMaster", DeliveryTarget.ToMaster);
        Assert.Empty(a.Calls); // not inside the send: it comes back through the server like anyone's
        world.Steps(3);
        Assert.Equal("FromMaster", Assert.Single(a.Calls).MethodName);

        // With A gone, B is next in line as master, so the same target now leads to another
        // client.
        a.Client.LeaveRoom();
        world.Steps(3);
        world.Clients.Single(x => x.Name == "C300").Client.Rpc(SceneView, "ToNewMaster", DeliveryTarget.ToMaster);
        world.Steps(3);
        // C sent the call and addressed nobody by name; the server's current master decides that
        // it ends at B.
        Assert.Equal("ToNewMaster", Assert.Single(b.Calls).MethodName);
    }

    [Fact]
    public void Via_server_calls_sent_in_the_same_step_run_in_one_order_everywhere()
    {
        var (world, a, b, c) = Worlds.ThreePlayers();
        // Different distances to the server, so arrival order differs from sending order.
        b.Transport.Conditions = new LinkConditions { Latency = TimeSpan.FromMilliseconds(25) };
        c.Transport.Conditions = new LinkConditions { Latency = TimeSpan.FromMilliseconds(5) };
        b.Client.Rpc(SceneView, "B1", DeliveryTarget.ToAllViaServer);
        c.Client.Rpc(SceneView, "C1", DeliveryTarget.ToAllViaServer);
        // This one is buffered and the others are not, yet it must keep its place behind B1.
        b.Client.Rpc(SceneView, "B2", DeliveryTarget.ToAllBufferedViaServer);
        c.Client.Rpc(SceneView, "C2", DeliveryTarget.ToAllViaServer);
        world.Steps(10);

        var orders = new[] { a, b, c }.Select(x => string.Join(" ", x.Calls.Select(k => k.MethodName))).ToList();
        // Compared with each other first, so a failure shows whether the clients disagree or
        // merely share an unexpected order.
        Assert.All(orders, o => Assert.Equal(orders[0], o));
        Assert.Equal("C1 C2 B1 B2", orders[0]); // the nearer client's calls reached the server first
    }

    [Fact]
    public void To_all_runs_on_the_sender_first_and_elsewhere_in_sending_order()
    {
        var (world, a, b, c) = Worlds.ThreePlayers();
        // The log already holds the events of joining, so only what follows this mark is looked
        // at.
        var mark = world.Log.Count;
        b.Client.Rpc(SceneView, "First", DeliveryTarget.ToAll);
        b.Client.Rpc(SceneView, "Second", DeliveryTarget.ToOthers);
        b.Client.Rpc(SceneView, "Third", DeliveryTarget.ToAll);
        // No step has run yet, so these are the local runs; Second is missing because ToOthers
        // leaves out its sender.
        Assert.Equal(["B200: rpc First from 2", "B200: rpc Third from 2"], world.Since(mark));
        world.Steps(3);
        // The others get all three, and Second stays between the two calls that also ran on the
        // sender.
        Assert.Equal(["First", "Second", "Third"], a.Calls.Select(k => k.MethodName));
        Assert.Equal(["First", "Second", "Third"], c.Calls.Select(k => k.MethodName));
    }

    [Fact]
    public void Arguments_arrive_with_their_shape()
    {
        var (world, a, b, _) = Worlds.ThreePlayers();
        // Two arguments, each an array of its own. Sent via the server so that B's copy makes the
        // trip as well.
        b.Client.Rpc(SceneView, "PickUpDataRpc", DeliveryTarget.ToAllViaServer, new[] { 3, 42 }, new object?[] { -1 });
        b.Client.Rpc(SceneView, "LeaveObjectRpc", DeliveryTarget.ToOthers, 3, 42, true);
        b.Client.Rpc(SceneView, "SetPosObstacle", DeliveryTarget.ToOthers, new Vector3(1, 2, 3), 0.5f, "nick", false);
        world.Steps(3);

        var pickUp = a.Calls[0].Args;
        // Two, not three: the arrays were not spread out into 3, 42 and -1.
        Assert.Equal(2, pickUp.Length);
        Assert.Equal(new[] { 3, 42 }, Assert.IsType<int[]>(pickUp[0]));
        Assert.Equal(new object?[] { -1 }, Assert.IsType<object?[]>(pickUp[1]));
        Assert.Equal(new object?[] { 3, 42, true }, a.Calls[1].Args);
        Assert.Equal(new object?[] { new Vector3(1, 2, 3), 0.5f, "nick", false }, a.Calls[2].Args);
        Assert.Equal(pickUp, b.Calls[0].Args); // the sender's loop-back is decoded like anyone's
    }

    [Fact]
    public void A_call_on_an_unknown_view_is_dropped_with_a_notice_and_nothing_else_happens()
    {
        var (world, a, b, _) = Worlds.ThreePlayers();
        // The view is unknown to the sender itself, so the call returns false and A receives
        // nothing.
        Assert.False(b.Client.Rpc(4321, "Ghost", DeliveryTarget.ToOthers));
        world.Steps(3);
        Assert.Empty(a.Calls);
        // An argument that cannot be encoded throws at the caller, unlike the unknown view above,
        // which only returns false.
        Assert.Throws<ArgumentException>(() => { b.Client.Rpc(SceneView, "Bad", DeliveryTarget.ToOthers, new List<int>()); });
    }
}
