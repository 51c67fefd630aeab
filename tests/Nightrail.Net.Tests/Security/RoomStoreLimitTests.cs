/*
 * Fills player and room properties with large values until the server answers StoreFull, and then
 * lets another player join to prove that the room's snapshot can still be read. BigValue supplies
 * either many integers or many bytes, so both ways of growing a snapshot are tried. Writes go out
 * one per step under new keys, because reusing a key would replace a value and not add to the
 * store.
 */
using Nightrail.Net.Client;
using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;
using Nightrail.Net.Tests.Support;

namespace Nightrail.Net.Tests.Security;

/// <summary>
/// What members store in properties ends up in every later joiner's room snapshot, so the server keeps each
/// player's and the room's store within a share that still lets that snapshot decode on the joiner's side.
/// </summary>
public class RoomStoreLimitTests
{
    // Each write fits one request packet; many of them add up to far more than a snapshot may carry.
    private static object BigValue(string kind, int i) => kind switch
    {
        "values" => Enumerable.Range(i, 900).ToArray(),
        _ => new byte[2000],
    };

    /// <summary>
    /// Opens a room with four places but fills only two, which leaves space for a later joiner. The
    /// member's number is checked because the tests address its properties as player 2.
    /// </summary>
    private static (TestWorld World, TestClient A, RawClient Member) RoomOfFour()
    {
        var world = new TestWorld();
        var a = world.CreateRoom("A100", "r", new RoomOptions { MaxPlayers = 4 });
        var member = world.ConnectRaw("Mal666");
        member.Send(new JoinRoomMessage("r"));
        world.Steps(5);
        Assert.Equal(2, member.Actor);
        return (world, a, member);
    }

    [Theory]
    [InlineData("values")]
    [InlineData("bytes")]
    public void A_member_cannot_store_so_much_that_a_later_joiner_hangs(string kind)
    {
        var (world, a, member) = RoomOfFour();
        // 40 writes come to 36,000 integers or 80,000 bytes, well over the share. The key changes
        // with i, so the amounts add up.
        for (var i = 0; i < 40; i++)
        {
            member.Send(new PropertiesMessage(MessageKind.SetPlayerProperties, 2, 2, new PropertyTable { [$"k{i}"] = BigValue(kind, i) }));
            world.Steps(1);
        }
        world.Steps(3);

        var refusals = member.Of<ServerNoticeMessage>().Where(n => n.Code == NoticeCode.StoreFull).ToList();
        Assert.NotEmpty(refusals);
        Assert.Contains("over the limit", refusals[0].Text);
        var kept = a.Client.Room!.GetPlayer(2)!.CustomProperties.Count;
        // Some writes must be kept and at least one refused: a server that refused them all, or
        // none, would fail here.
        Assert.InRange(kept, 1, 39);

        var joiner = world.JoinRoom("Joe300", "r");
        Assert.Equal(ClientState.InRoom, joiner.Client.State);
        // The joiner reads the snapshot while A followed the single updates. Equal counts show
        // that a refused write was not passed on to A.
        Assert.Equal(kept, joiner.Client.Room!.GetPlayer(2)!.CustomProperties.Count);
    }

    [Theory]
    [InlineData("values")]
    [InlineData("bytes")]
    public void A_room_filled_to_every_limit_still_lets_the_last_player_in(string kind)
    {
        var world = new TestWorld();
        var a = world.CreateRoom("A100", "r", new RoomOptions { MaxPlayers = 4 });
        var members = new List<TestClient> { a, world.JoinRoom("B200", "r"), world.JoinRoom("C300", "r") };
        // Writes until the first StoreFull, or 64 times at most. The notices are cleared at the
        // end because A fills two stores in turn: with the old notice still there, its second run
        // would stop before writing anything and still pass the check.
        void Fill(Action<PropertyTable> write, TestClient writer)
        {
            for (var i = 0; i < 64 && !writer.Notices.Any(n => n.Code == NoticeCode.StoreFull); i++)
            {
                write(new PropertyTable { [$"k{i}"] = BigValue(kind, i) });
                world.Steps(1);
            }
            Assert.Contains(writer.Notices, n => n.Code == NoticeCode.StoreFull);
            writer.Notices.Clear();
        }
        Fill(t => a.Client.Room!.SetCustomProperties(t), a);
        // The list includes A, so its own properties are filled as well as the room's.
        foreach (var m in members) Fill(t => m.Client.LocalPlayer.SetCustomProperties(t), m);
        world.Steps(3);

        var last = world.JoinRoom("D400", "r");
        Assert.Equal(ClientState.InRoom, last.Client.State);
        Assert.Equal(4, last.Client.Room!.PlayerCount);
    }

    [Fact]
    public void The_master_cannot_grow_the_room_store_past_its_share_nor_create_a_room_over_it()
    {
        var (world, a, _) = RoomOfFour();
        for (var i = 0; i < 20; i++)
        {
            a.Client.Room!.SetCustomProperties(new PropertyTable { [$"k{i}"] = new byte[2000] });
            world.Steps(1);
        }
        Assert.Contains(a.Notices, n => n.Code == NoticeCode.StoreFull);
        var joiner = world.JoinRoom("Joe300", "r");
        // The room store follows the same rule as a player's: part of the 20 writes is kept and
        // the rest refused, even for the master.
        Assert.InRange(joiner.Client.Room!.CustomProperties.Count, 1, 19);

        // One request packet cannot outgrow the default share, so the server here decodes with smaller limits.
        var tight = new TestWorld(new Server.RoomServerOptions { Codec = CodecLimits.Default with { MaxTotalValues = 600 } });
        // The 300 integers here are fewer than the 600 values the server will decode, so the
        // request itself can be read. It is refused as InvalidOptions because the room's share is
        // smaller than the whole limit.
        var table = new PropertyTable();
        for (var i = 0; i < 30; i++) table[$"k{i}"] = Enumerable.Range(0, 10).ToArray();
        var creator = tight.Connect("Big100");
        creator.Client.CreateRoom("big", new RoomOptions { MaxPlayers = 4, CustomProperties = table });
        tight.Steps(5);
        Assert.Equal(JoinFailure.InvalidOptions, creator.Failures.Single());
    }
}
