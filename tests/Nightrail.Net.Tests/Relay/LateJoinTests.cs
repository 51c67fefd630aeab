/*
 * Checks what a player receives when it joins a room with a past, or is still loading a scene
 * while the room goes on. MasterWithHistory prepares a room with one avatar and a mix of calls; a
 * second client then joins, often with LoadsScenesAtOnce off so that the test decides when loading
 * ends through FinishLoading. Until then messages wait in the client's queue, and afterwards they
 * are handled in order: objects, buffered calls, then what was sent meanwhile. The recorded Events
 * and Calls show that order.
 */
using System.Numerics;
using Nightrail.Net.Protocol;
using Nightrail.Net.Tests.Support;

namespace Nightrail.Net.Tests.Relay;

public class LateJoinTests
{
    private const int GameScene = 1;

    /// <summary>A master in the game scene with its avatar and a mix of buffered and unbuffered calls on it.</summary>
    private static (TestWorld World, TestClient A, int Avatar) MasterWithHistory()
    {
        var world = new TestWorld();
        var a = world.CreateRoom("A100", "r");
        a.Client.LoadScene(GameScene);
        // The scene load has to be finished before the avatar is made in it.
        world.Steps(3);
        var avatar = a.Client.Instantiate("Character3", new Vector3(1, 0, 2), Quaternion.Identity).ObjectId;
        a.Client.Rpc(avatar, "Buf1", DeliveryTarget.ToAllBuffered);
        a.Client.Rpc(avatar, "Plain", DeliveryTarget.ToAll);
        a.Client.Rpc(avatar, "Buf2", DeliveryTarget.ToOthersBuffered);
        // Made on view 7, which belongs to the scene and not to the avatar, so the history also
        // covers a call whose object the joiner does not have to be sent.
        a.Client.Rpc(7, "OnScene", DeliveryTarget.ToAllBufferedViaServer, 1);
        world.Steps(3);
        return (world, a, avatar);
    }

    [Fact]
    public void A_late_joiner_gets_objects_then_buffered_calls_only_after_its_scene_is_ready()
    {
        var (world, _, avatar) = MasterWithHistory();
        var b = world.Connect("B200");
        // Set before joining, because the join itself brings the order to load the scene.
        b.LoadsScenesAtOnce = false;
        b.Client.JoinRoom("r");
        world.Steps(10);
        // Ten steps are ample for the replay to arrive, yet the list ends at the load: nothing is
        // applied to a scene that is not there.
        Assert.Equal(["connected us", "joined r as 2", "load scene 1"], b.Events);
        Assert.True(b.Client.IsLoadingScene);

        var mark = b.Events.Count;
        b.FinishLoading();
        world.Steps(3);
        // The avatar comes before the calls made on it. Plain is missing because it was not
        // buffered, while Buf2 is present because the joiner counts as one of the others.
        Assert.Equal(
            [$"create Character3 {avatar} by 1", "rpc Buf1 from 1", "rpc Buf2 from 1", "rpc OnScene from 1"],
            b.Events.Skip(mark));
    }

    [Fact]
    public void A_copy_knows_its_owner_while_it_is_being_created()
    {
        var (world, _, avatar) = MasterWithHistory();
        var seen = new List<string>();
        // NewClient does not connect, which leaves time to set the hook before any object can
        // arrive.
        var b = world.NewClient("B200");
        // Runs while the object is being created, so it records what game code could already read
        // at that moment: view ownership, owner, creator and the object's own flag.
        b.DuringCreation = obj => seen.Add($"{obj.Views[0].IsMine} {obj.Views[0].Owner?.NickName} {obj.Creator?.NickName} {obj.IsMine}");
        b.Client.Connect(new("rooms", TestWorld.AppId, TestWorld.Version));
        world.Steps(3);
        b.Client.JoinRoom("r");
        world.Steps(10);
        Assert.Equal(["False A100 A100 False"], seen);

        // The local copy, made inside the Instantiate call, is the creator's own.
        var own = b.Client.Instantiate("Character1", Vector3.Zero, Quaternion.Identity);
        Assert.True(own.IsMine && own.Views[0].IsMine);
        // Checked without a step in between: the creation is local. Actor 2's first object is
        // 2001, as actor 1's is 1001 in the last test here, so the two do not collide.
        Assert.Equal("create Character1 2001 by 2", b.Events[^1]);
        Assert.NotEqual(avatar, own.ObjectId);
    }

    [Fact]
    public void Calls_sent_while_a_joiner_loads_wait_for_it_and_follow_the_replay()
    {
        var (world, a, avatar) = MasterWithHistory();
        var b = world.Connect("B200");
        b.LoadsScenesAtOnce = false;
        b.Client.JoinRoom("r");
        world.Steps(5);
        // Not buffered, so it can only reach B as a message to a present member; it must wait for
        // the scene and not get lost.
        a.Client.Rpc(avatar, "WhileLoading", DeliveryTarget.ToOthers);
        world.Steps(5);
        Assert.DoesNotContain(b.Calls, k => k.MethodName == "WhileLoading");
        b.FinishLoading();
        world.Steps(3);
        // The replay comes first although all four calls were sent before loading ended, so a new
        // call never runs ahead of the history it may build on.
        Assert.Equal(["Buf1", "Buf2", "OnScene", "WhileLoading"], b.Calls.Select(k => k.MethodName));
    }

    [Fact]
    public void A_leavers_objects_and_buffered_calls_go_with_it()
    {
        var (world, a, avatar) = MasterWithHistory();
        var b = world.JoinRoom("B200", "r");
        a.Client.LeaveRoom();
        world.Steps(3);
        // Skips B's own join and replay, leaving only what A's departure caused.
        var tail = b.Events.SkipWhile(e => !e.StartsWith("master")).ToList();
        // The new master is named first, so B already holds that role when the objects go and the
        // leaver is reported.
        Assert.Equal(["master 2", $"destroy {avatar}", "left 1"], tail);
        Assert.Empty(b.Created);

        var c = world.JoinRoom("C300", "r");
        world.Steps(5);
        Assert.Empty(c.Created);
        // Even OnScene is gone, although its view belongs to the scene: buffered calls go with the
        // player who sent them, not with the view.
        Assert.Empty(c.Calls);
    }

    [Fact]
    public void A_room_wide_scene_load_keeps_everyone_in_the_masters_scene_and_holds_their_messages()
    {
        var world = new TestWorld();
        var a = world.CreateRoom("A100", "r");
        var b = world.JoinRoom("B200", "r");
        b.LoadsScenesAtOnce = false;
        // The refusal is a false result, with no exception and no effect on the room.
        Assert.False(b.Client.LoadScene(3)); // only the master loads scenes for the room
        a.Client.LoadScene(GameScene);
        world.Steps(3);
        Assert.Equal("load scene 1", b.Events[^1]);
        // The master gets the same load order as everyone else, so game code can handle both in
        // one place.
        Assert.Equal("load scene 1", a.Events[^1]);

        // While B loads, the room goes on; what reaches B stays queued until its scene is ready.
        world.JoinRoom("C300", "r");
        a.Client.Instantiate("Character3", Vector3.Zero, Quaternion.Identity);
        world.Steps(5);
        Assert.True(b.Client.IsLoadingScene);
        // Together with the unchanged last event below, this shows the messages have arrived and
        // are being held, not that they are still on their way.
        Assert.True(b.Client.PendingCount > 0);
        Assert.Equal("load scene 1", b.Events[^1]);

        b.FinishLoading();
        world.Steps(3);
        // Everything held comes out in the order it happened: C's entry, then the avatar A made
        // after it.
        Assert.Equal(["entered 3", "create Character3 1001 by 1"], b.Events.Skip(b.Events.IndexOf("load scene 1") + 1));
    }
}
