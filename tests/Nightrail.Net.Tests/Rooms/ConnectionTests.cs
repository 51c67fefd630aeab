/*
 * Covers how a connection to the server begins, is refused and ends. Most tests connect a
 * TestClient and compare the cause it was disconnected with, while the silent connection uses a
 * RawClient, which sends only what a test tells it to. Nothing is answered until the world is
 * stepped, so a test either steps a fixed number of times or runs until the expected end has come.
 */
using Nightrail.Net.Client;
using Nightrail.Net.Protocol;
using Nightrail.Net.Server;
using Nightrail.Net.Tests.Support;

namespace Nightrail.Net.Tests.Rooms;

public class ConnectionTests
{
    [Theory]
    [InlineData("", "eu")] // the best region is the first this server hosts
    [InlineData("asia", "asia")]
    public void Connecting_lands_in_the_asked_or_best_region(string asked, string expected)
    {
        var world = new TestWorld(new RoomServerOptions { Regions = ["eu", "asia"] });
        var client = world.Connect("Ana512", asked);
        Assert.True(client.Client.IsConnected);
        Assert.Equal(expected, client.Client.Region);
        // Comparing the whole event list also proves that the host was told once and heard nothing
        // else.
        Assert.Equal([$"connected {expected}"], client.Events);
    }

    /// <summary>
    /// Each row spoils one field and keeps the others acceptable, so the cause can come only from
    /// that field. The server here hosts just eu, which is why jp is refused in the same way as
    /// mars.
    /// </summary>
    [Theory]
    [InlineData("other-app", "1.0", "", "Ana512", DisconnectCause.InvalidAppId)]
    [InlineData(TestWorld.AppId, "0.9", "", "Ana512", DisconnectCause.VersionMismatch)]
    [InlineData(TestWorld.AppId, "1.0", "jp", "Ana512", DisconnectCause.InvalidRegion)]
    [InlineData(TestWorld.AppId, "1.0", "mars", "Ana512", DisconnectCause.InvalidRegion)]
    [InlineData(TestWorld.AppId, "1.0", "", "", DisconnectCause.InvalidNickName)]
    [InlineData(TestWorld.AppId, "1.0", "", "tab\tname", DisconnectCause.InvalidNickName)]
    public void A_wrong_hello_is_refused_with_its_cause(string appId, string version, string region, string nick, DisconnectCause cause)
    {
        var world = new TestWorld(new RoomServerOptions { Regions = ["eu"] });
        var client = world.NewClient(nick);
        client.Client.Connect(new ConnectSettings(TestWorld.Address, appId, version, region));
        world.RunUntil(() => client.DisconnectedWith is not null);
        Assert.Equal(cause, client.DisconnectedWith);
        Assert.False(client.Client.IsConnected);
        // A refused client must not take up a place in the server's count.
        Assert.Equal(0, world.Server.PlayerCount);
    }

    [Fact]
    public void The_user_limit_is_a_cause_named_max_reached()
    {
        var world = new TestWorld(new RoomServerOptions { MaxPlayersPerServer = 2 });
        world.Connect("A100");
        world.Connect("B200");
        var third = world.Connect("C300");
        Assert.Equal(DisconnectCause.MaxCcuReached, third.DisconnectedWith);
        // Pins the text of the enum member, not only its value: renaming it so that Max or Reached
        // is lost fails here even though the code still compiles.
        var name = third.DisconnectedWith.ToString()!;
        Assert.Contains("Max", name);
        Assert.Contains("Reached", name);
        Assert.Equal(2, world.Server.PlayerCount);
    }

    [Fact]
    public void No_server_at_the_address_is_unreachable()
    {
        var world = new TestWorld();
        var client = world.NewClient("Ana512");
        client.Client.Connect(new ConnectSettings("nowhere", TestWorld.AppId, TestWorld.Version));
        world.RunUntil(() => client.DisconnectedWith is not null);
        Assert.Equal(DisconnectCause.ServerUnreachable, client.DisconnectedWith);
    }

    [Fact]
    public void Disconnecting_in_a_room_tells_the_host_and_the_others()
    {
        var world = new TestWorld();
        var a = world.CreateRoom("A100", "r");
        var b = world.JoinRoom("B200", "r");
        b.Client.Disconnect();
        // Disconnecting is not finished on return. The client stays in this state until the steps
        // below complete it and the host hears the cause.
        Assert.Equal(ClientState.Disconnecting, b.Client.State);
        world.Steps(3);
        Assert.Equal(DisconnectCause.DisconnectByClient, b.DisconnectedWith);
        Assert.Null(b.Client.Room);
        // B was second into the room, so A is told that actor 2 left.
        Assert.Contains($"left {2}", a.Events);
        Assert.Equal(1, a.Client.Room!.PlayerCount);
    }

    [Fact]
    public void A_connection_that_never_says_hello_is_let_go()
    {
        var world = new TestWorld(new RoomServerOptions { HandshakeTimeout = TimeSpan.FromSeconds(1) });
        var raw = new RawClient(world.Network.CreateClient(), "silent");
        world.RawClients.Add(raw);
        raw.Connect(TestWorld.Address);
        // Longer steps make the wait short: the one second limit is ten steps of 100 ms, and the
        // cap of 40 steps allows four seconds before the run gives up.
        world.StepLength = TimeSpan.FromMilliseconds(100);
        world.RunUntil(() => raw.Closed, maxSteps: 40);
        // Without a farewell the cause would be null and the comparison would fail, so the server
        // must state why it closes and not just drop the link.
        Assert.Equal(DisconnectCause.HandshakeTimeout, raw.Farewell?.Cause);
    }
}
