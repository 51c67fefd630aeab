/*
 * Sends forged, forbidden or excessive requests through a raw client, which skips the checks an
 * ordinary client might make, and verifies what the server lets through. The constructor sets up
 * two rooms, and since xUnit builds a new instance for each test case, no attempt affects the
 * next. A test typically sends its requests, steps the world so that they arrive, and then
 * compares the notices the cheat received with what A and B saw. AssertServerAndOtherRoomUnharmed
 * finishes several tests by sending a call through the other room.
 */
using System.Numerics;
using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;
using Nightrail.Net.Server;
using Nightrail.Net.Tests.Support;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Tests.Security;

/// <summary>
/// A raw client in the room of A (master, with an avatar) and B tries what a cheat would. Each attempt is
/// refused, the server keeps serving, and a pair of players in another room never notices.
/// </summary>
public class HostileClientTests
{
    private readonly TestWorld _world;
    private readonly TestClient _a;
    private readonly TestClient _b;
    private readonly TestClient _elsewhere;
    private readonly TestClient _elsewhereToo;
    private readonly RawClient _cheat;
    private readonly int _avatar;

    public HostileClientTests()
    {
        // The traffic limits are low enough for the flooding test to pass both the burst of 100
        // and the 200 tolerated drops with its 1000 calls.
        _world = new TestWorld(new RoomServerOptions { Traffic = new TrafficLimits { MessageBurst = 100, FloodDropLimit = 200 } });
        _a = _world.CreateRoom("A100", "r");
        _b = _world.JoinRoom("B200", "r");
        _avatar = _a.Client.Instantiate("Character1", Vector3.Zero, Quaternion.Identity).ObjectId;
        _elsewhere = _world.CreateRoom("E100", "other");
        _elsewhereToo = _world.JoinRoom("F200", "other");
        _cheat = _world.ConnectRaw("Cheat900");
        _cheat.Send(new JoinRoomMessage("r"));
        _world.Steps(5);
        // The join order makes A actor 1, B actor 2 and the cheat actor 3. The tests write these
        // numbers out, along with view ids such as 3001 from the cheat's own block, so another
        // player joining earlier would break them.
        Assert.Equal(3, _cheat.Actor);
    }

    /// <summary>
    /// Call it after the attack has been stepped through. The mark skips earlier calls, and Single
    /// demands that the new one arrives exactly once.
    /// </summary>
    private void AssertServerAndOtherRoomUnharmed()
    {
        var mark = _elsewhereToo.Calls.Count;
        _elsewhere.Client.Rpc(5, "StillThere", DeliveryTarget.ToOthers);
        _world.Steps(3);
        Assert.Equal("StillThere", _elsewhereToo.Calls.Skip(mark).Single().MethodName);
        Assert.Equal(0, _world.Server.Stats.InternalErrors);
    }

    /// <summary>
    /// Last throws when there is no notice at all, so a request that was silently ignored fails the
    /// test too.
    /// </summary>
    private NoticeCode LastNotice() => _cheat.Of<ServerNoticeMessage>().Last().Code;

    [Fact]
    public void A_forged_sender_is_replaced_by_the_real_one()
    {
        // Both messages claim to come from actor 1 but are otherwise permitted: 3001 lies in the
        // cheat's own block. They are therefore delivered, with the sender and creator set to 3.
        _cheat.Send(new RpcMessage(Sender: 1, _avatar, "SetTargetRpc", DeliveryTarget.ToAllViaServer, ["B200"]));
        _cheat.Send(new InstantiateMessage(Owner: 1, "Character2", Vector3.One, Quaternion.Identity, 0, [], [3001]));
        _world.Steps(3);

        Assert.Equal(3, _b.Calls.Single().SenderActor);
        Assert.Equal(3, _a.Calls.Single().SenderActor);
        Assert.Equal(3, _b.Created.Single(o => o.Template == "Character2").CreatorActor);
        AssertServerAndOtherRoomUnharmed();
    }

    [Fact]
    public void View_ids_from_another_players_block_are_refused()
    {
        // Three refusals with different grounds: 1002 belongs to A's block, 7 is a scene view, and
        // 3001 would be allowed but comes with a position that is not a number.
        _cheat.Send(new InstantiateMessage(3, "Character2", Vector3.One, Quaternion.Identity, 0, [], [1002]));
        _cheat.Send(new InstantiateMessage(3, "Character2", Vector3.One, Quaternion.Identity, 0, [], [7]));
        _cheat.Send(new InstantiateMessage(3, "Character2", new Vector3(float.NaN, 0, 0), Quaternion.Identity, 0, [], [3001]));
        _world.Steps(3);
        Assert.Single(_b.Created); // only A's avatar
        Assert.Equal(3, _cheat.Of<ServerNoticeMessage>().Count(n => n.Code == NoticeCode.InvalidRequest));
    }

    [Fact]
    public void Another_players_properties_cannot_be_written()
    {
        // The message names player 1 as both sender and target. The notice is ForeignPlayer, so
        // the server judged it by the real connection and not by the claimed sender.
        _cheat.Send(new PropertiesMessage(MessageKind.SetPlayerProperties, 1, 1, new PropertyTable { ["Weapon"] = 9 }));
        _world.Steps(3);
        Assert.Equal(NoticeCode.ForeignPlayer, LastNotice());
        Assert.False(_b.Client.Room!.GetPlayer(1)!.CustomProperties.ContainsKey("Weapon"));
        Assert.DoesNotContain(_world.Log, l => l.Contains("props"));
    }

    [Theory]
    [InlineData("room properties")]
    [InlineData("close room")]
    [InlineData("load scene")]
    public void Master_only_requests_from_others_are_refused(string attempt)
    {
        // The cheat is an ordinary member here, since A created the room and is its master. The
        // checks look at B's view of the room, to show that nothing was passed on before the
        // refusal.
        _cheat.Send(attempt switch
        {
            "room properties" => new PropertiesMessage(MessageKind.SetRoomProperties, 1, 0, new PropertyTable { ["G"] = 1 }),
            "close room" => new RoomFlagsMessage(MessageKind.SetRoomFlags, false, false),
            _ => new SceneMessage(MessageKind.LoadScene, 2),
        });
        _world.Steps(3);
        Assert.Equal(NoticeCode.NotMasterClient, LastNotice());
        Assert.True(_b.Client.Room!.IsOpen);
        Assert.Empty(_b.Client.Room.CustomProperties);
        Assert.DoesNotContain(_b.Events, e => e.StartsWith("load scene"));
    }

    [Fact]
    public void Another_players_view_cannot_be_written_or_destroyed()
    {
        _cheat.Send(new ViewDataMessage(1, _avatar, StreamValues.KeyPayload(new Vector3(999, 0, 0))), NetChannel.UnreliableSequenced);
        _cheat.Send(new ViewDataMessage(1, 5, StreamValues.KeyPayload(1f)), NetChannel.UnreliableSequenced); // a room view: the master writes it
        _cheat.Send(new DestroyMessage(1, _avatar));
        _world.Steps(3);
        Assert.Empty(_b.Received);
        Assert.Single(_b.Created);
        // One notice per request: the two writes and the destroy are all refused on ownership,
        // although each claims to come from actor 1.
        Assert.Equal(
            [NoticeCode.NotViewOwner, NoticeCode.NotViewOwner, NoticeCode.NotViewOwner],
            _cheat.Of<ServerNoticeMessage>().Select(n => n.Code));
    }

    [Fact]
    public void An_oversized_packet_is_dropped_and_the_sender_stays()
    {
        // The first packet is too large as raw bytes, the second is a properly encoded call with
        // an oversized text. Both count as malformed, yet two such packets are not enough to lose
        // the connection.
        _cheat.SendBytes(new byte[10_000]);
        _cheat.Send(new RpcMessage(3, 5, "Huge", DeliveryTarget.ToOthers, [new string('x', 3000)]));
        _world.Steps(3);
        Assert.Empty(_b.Calls);
        Assert.Equal(2, _world.Server.Stats.MalformedDropped);
        Assert.False(_cheat.Closed);
        AssertServerAndOtherRoomUnharmed();
    }

    [Fact]
    public void A_client_that_keeps_sending_garbage_is_disconnected_with_a_cause()
    {
        var random = new Random(5);
        // Even rounds use the unknown kind and odd rounds the server-only one, ten of each. The
        // length is at least 1, so there is a first byte to overwrite. Together they exceed what
        // the server tolerates, and the sender is told why it was dropped.
        for (var i = 0; i < 20; i++)
        {
            var junk = new byte[random.Next(1, 40)];
            random.NextBytes(junk);
            junk[0] = (byte)(i % 2 == 0 ? 200 : (byte)MessageKind.JoinedRoom); // unknown kinds, and a server-only kind
            _cheat.SendBytes(junk);
        }
        _world.Steps(3);
        Assert.Equal(DisconnectCause.MalformedMessages, _cheat.Farewell?.Cause);
        Assert.Contains("left 3", _b.Events);
        AssertServerAndOtherRoomUnharmed();
    }

    [Fact]
    public void A_flooding_client_is_throttled_then_disconnected_and_nobody_else_suffers()
    {
        for (var i = 0; i < 1000; i++) _cheat.Send(new RpcMessage(3, 5, "Spam", DeliveryTarget.ToOthers, [i]));
        _world.Steps(3);
        // At least one call must arrive, which shows that the client was working before it was
        // throttled. At most the burst of 100 may pass.
        Assert.InRange(_b.Calls.Count(c => c.MethodName == "Spam"), 1, 100);
        Assert.Equal(DisconnectCause.RateLimitExceeded, _cheat.Farewell?.Cause);
        Assert.Contains("left 3", _a.Events);
        AssertServerAndOtherRoomUnharmed();
    }

    [Fact]
    public void Requests_before_the_hello_and_a_second_hello_count_as_malformed()
    {
        // This client connects but sends no hello, so its join request comes too early. The cheat
        // breaks the opposite rule by greeting twice.
        var early = new RawClient(_world.Network.CreateClient(), "early");
        _world.RawClients.Add(early);
        early.Connect(TestWorld.Address);
        _world.Steps(2);
        early.Send(new JoinRoomMessage("r"));
        _cheat.Send(new HelloMessage(MessageCodec.ProtocolVersion, TestWorld.AppId, TestWorld.Version, "", "Again"));
        _world.Steps(3);
        Assert.Empty(early.Of<JoinedRoomMessage>());
        // A, B and the cheat remain: a second hello is dropped without costing the sender its
        // place. Each of the two offences adds one to the malformed count.
        Assert.Equal(3, _b.Client.Room!.PlayerCount);
        Assert.Equal(2, _world.Server.Stats.MalformedDropped);
    }

    [Fact]
    public void Another_players_avatar_cannot_be_taken_while_they_are_here()
    {
        // The cheat asks for the avatar and writes to it straight away, as if the request had been
        // granted. Both are refused, and the owner stays actor 1.
        _cheat.Send(new OwnershipMessage(MessageKind.RequestOwnership, _avatar, 3, 0));
        _cheat.Send(new ViewDataMessage(3, _avatar, StreamValues.KeyPayload(new Vector3(999, 0, 0))), NetChannel.UnreliableSequenced);
        _world.Steps(3);
        Assert.Equal([NoticeCode.NotViewOwner, NoticeCode.NotViewOwner], _cheat.Of<ServerNoticeMessage>().Select(n => n.Code));
        Assert.Equal(1, _b.Client.FindView(_avatar)!.OwnerActor);
        Assert.DoesNotContain(_b.Events, e => e.StartsWith("owner"));
        Assert.Empty(_b.Received);

        // Scene views keep their transfer rules: anyone may take one.
        _cheat.Send(new OwnershipMessage(MessageKind.RequestOwnership, 7, 3, 0));
        _world.Steps(3);
        // View 7 belongs to the scene and not to a player, so the same kind of request succeeds
        // and B sees actor 3 as the owner.
        Assert.Equal(3, _b.Client.GetSceneView(7).OwnerActor);
    }

    [Fact]
    public void A_member_filling_the_buffered_store_leaves_the_masters_share_alone()
    {
        // A world of its own is needed because the room's buffer is cut to 60 calls.
        var world = new TestWorld(new RoomServerOptions { MaxBufferedCallsPerRoom = 60 });
        var master = world.CreateRoom("A100", "r", new RoomOptions { MaxPlayers = 4 });
        var avatar = master.Client.Instantiate("Character1", Vector3.Zero, Quaternion.Identity).ObjectId;
        var hoarder = world.ConnectRaw("Hoard900");
        hoarder.Send(new JoinRoomMessage("r"));
        world.Steps(5);
        // The 60 calls would fill the whole store if one member could have it all. BufferFull has
        // to arrive before that, which leaves space for the master's calls.
        for (var i = 0; i < 60; i++) hoarder.Send(new RpcMessage(0, avatar, "Hoard", DeliveryTarget.ToAllBuffered, [i]));
        world.Steps(3);
        Assert.Contains(hoarder.Of<ServerNoticeMessage>(), n => n.Code == NoticeCode.BufferFull);

        for (var i = 0; i < 20; i++) master.Client.Rpc(avatar, "SetWeather", DeliveryTarget.ToAllBuffered, i);
        world.Steps(3);
        Assert.DoesNotContain(master.Notices, n => n.Code == NoticeCode.BufferFull);
        // A late joiner receives the buffered calls, so it shows what was really stored: the
        // master's 20, complete and in order.
        var late = world.JoinRoom("Late400", "r");
        Assert.Equal(Enumerable.Range(0, 20), late.Calls.Where(c => c.MethodName == "SetWeather").Select(c => (int)c.Args[0]!));
    }

    /// <summary>
    /// The text picks the kind of request that carries the value. Some of the values are hidden in
    /// an array inside an array or in a quaternion inside a table, so a check of the outermost
    /// value alone would miss them.
    /// </summary>
    public static TheoryData<string, object> NonFiniteValues => new()
    {
        { "call", float.NaN },
        { "call", new object?[] { 1, new[] { 0f, float.PositiveInfinity } } },
        { "player property", new PropertyTable { ["inner"] = new Quaternion(0, 0, 0, float.NaN) } },
        { "room property", float.PositiveInfinity },
        { "creation data", double.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(NonFiniteValues))]
    public void Values_that_are_not_finite_reach_nobody(string where, object value)
    {
        // The cheat makes a room of its own, so that it is master and has an avatar; an honest player watches.
        _cheat.Send(new SignalMessage(MessageKind.LeaveRoom));
        _world.Steps(2);
        _cheat.Send(new CreateRoomMessage(MessageKind.CreateRoom, "nan", new RoomOptions()));
        _world.Steps(3);
        var watcher = _world.JoinRoom("W100", "nan");
        // A player's view ids start at its actor number times 1000, so actor 1 gets 1001. The
        // number is read again here because the cheat has changed rooms.
        var mine = _cheat.Actor * 1000 + 1;
        _cheat.Send(new InstantiateMessage(0, "Character2", Vector3.Zero, Quaternion.Identity, 0, [], [mine]));
        _world.Steps(3);
        Assert.Single(watcher.Created);
        // The watcher has already seen the avatar appear. Only events after this point count as
        // leaks.
        var mark = watcher.Events.Count;
        var cheatAvatar = mine;

        // Apart from the value each request is permitted: the cheat is master, owns the avatar and
        // uses a free id of its own block. The refusal can therefore only be about the value.
        _cheat.Send(where switch
        {
            "call" => new RpcMessage(0, mine, "Hit", DeliveryTarget.ToOthers, [value]),
            "player property" => new PropertiesMessage(MessageKind.SetPlayerProperties, 0, _cheat.Actor, new PropertyTable { ["p"] = value }),
            "room property" => new PropertiesMessage(MessageKind.SetRoomProperties, 0, 0, new PropertyTable { ["p"] = value }),
            _ => new InstantiateMessage(0, "Character2", Vector3.Zero, Quaternion.Identity, 0, [value], [cheatAvatar + 1]),
        }, NetChannel.ReliableOrdered);
        _world.Steps(3);

        Assert.Empty(watcher.Events.Skip(mark));
        Assert.Empty(watcher.Received);
        // Single also confirms that the setup steps drew no notice, so the one refusal belongs to
        // the request under test.
        Assert.Contains("not finite", _cheat.Of<ServerNoticeMessage>().Single().Text);
    }
}
