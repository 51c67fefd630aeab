/*
 * Tests an enemy agent's state switching, owner, patrol stops, path snapping and sight, first in
 * one offline world and then across networked peers. Agents builds the same small agent
 * everywhere: three counting states, a controller and a network relay that point at each other.
 * Offline, SetState takes effect within the call. Online, the deciding peer's switch applies only
 * when its call comes back through the server, so those tests step the bed between an action and
 * its checks. The master decides while the agent has no owner; once a detected player has named
 * himself, he decides until he leaves.
 */
using Nightrail.Game.Tests.online;

namespace Nightrail.Game.Tests.enemies;

/// <summary>A state that counts how often it is entered and left.</summary>
public sealed class CountingState : StateController
{
    /// <summary>
    /// Raised once per entry or exit, not per frame, so a count of 1 after many steps proves that a
    /// state was not entered again.
    /// </summary>
    public int entered, left;
    public override void ExecuteState() => entered++;
    public override void StopState() => left++;
}

public static class Agents
{
    /// <summary>
    /// The same in each peer, so that a call sent through one agent's view finds its counterpart in
    /// the others.
    /// </summary>
    public const int ViewId = 950;

    /// <summary>An agent with states 0 (hold), 1 and 2, its relay and a scene view of its own.</summary>
    public static AIController Build(string name = "agent")
    {
        var go = new GameObject(name);
        go.AddComponent<NetworkView>(v => v.ViewId = ViewId);
        var states = new StateController[3];
        for (int i = 0; i < 3; i++)
        {
            // A for loop shares one variable among its lambdas, so each lambda gets a copy; one
            // that ran after the loop would otherwise see 3.
            int id = i;
            states[i] = go.AddComponent<CountingState>(s => { s.idState = id; s.nameState = $"state {id}"; });
        }
        var relay = go.AddComponent<AIMultiplayer>();
        var ai = go.AddComponent<AIController>(a => { a.states = states; a.aiMultiplayer = relay; });
        // Controller and relay need each other, so one link can only be closed after both exist.
        relay.controller = ai;
        return ai;
    }

    /// <summary>
    /// Expects a single agent in the current world. For a networked peer it must run inside that
    /// peer's In or Do, or it would search the wrong world.
    /// </summary>
    public static AIController Find() => Component.FindObjectOfType<AIController>()!;

    /// <summary>
    /// The cast holds only for agents from Build, whose states are CountingState, and an unknown id
    /// fails here.
    /// </summary>
    public static CountingState State(AIController ai, int id) => (CountingState)ai.GetState(id)!;
}

public class AgentOfflineTests
{
    [Fact]
    public void Offline_a_switch_passes_through_the_hold_state_and_enters_the_new_one_once()
    {
        using var w = new GameTestWorld();
        var ai = Agents.Build();
        ai.SetState(1, local: false);
        Assert.Same(ai.GetState(1), ai.actualState);
        // One entry and one exit show that state 0 was passed through on the way to state 1, all
        // within the one call.
        Assert.Equal(1, Agents.State(ai, 0).entered);
        Assert.Equal(1, Agents.State(ai, 0).left);
        Assert.Equal(1, Agents.State(ai, 1).entered);
        Assert.True(w.Log.Contains("state 1"));

        ai.SetState(2, local: false);
        Assert.Same(ai.GetState(2), ai.actualState);
        // After going from 1 to 2 the last state is 1, not the hold state.
        Assert.Same(ai.GetState(1), ai.lastState);
        Assert.Equal(1, Agents.State(ai, 1).left);
    }

    [Theory]
    [InlineData(1)] // the current state
    [InlineData(7)] // none has that id
    public void Asking_for_the_current_or_an_unknown_state_changes_nothing(int id)
    {
        using var w = new GameTestWorld();
        var ai = Agents.Build();
        ai.SetState(1, local: false);
        ai.SetState(id, local: false);
        Assert.Same(ai.GetState(1), ai.actualState);
        Assert.Equal(1, Agents.State(ai, 1).entered);
        Assert.Equal(0, Agents.State(ai, 1).left);
        // Both rows log the same message, so asking for the current state is reported as if it did
        // not exist.
        Assert.True(w.Log.Contains("this state does not exist " + id));
    }

    [Fact]
    public void The_first_owner_named_keeps_the_agent()
    {
        using var w = new GameTestWorld();
        var ai = Agents.Build();
        ai.SetOwner("Ana");
        ai.SetOwner("Bea");
        Assert.Equal("Ana", ai.owner);
    }

    [Fact]
    public void Patrol_stops_are_chosen_among_the_available_ones_and_two_are_needed()
    {
        using var w = new GameTestWorld();
        var go = new GameObject("round");
        var few = go.AddComponent<Waypoints>(p => p.waypoints = [new Waypoint { idPoint = 4, disponible = true }]);
        // A single stop is not enough for a round, even if it is available: the answer is -1 and a
        // log line.
        Assert.Equal(-1, few.GetIdWaypoint(random: false));
        Assert.True(w.Log.Contains("please asign two waypoints or more"));

        var round = go.AddComponent<Waypoints>(p => p.waypoints =
            [new Waypoint { idPoint = 1, disponible = true }, new Waypoint { idPoint = 2 }, new Waypoint { idPoint = 3, disponible = true }]);
        // Each call moves the round on by one, skips the unavailable stop 2 and wraps after 3, so
        // four calls give 1, 3, 1, 3.
        Assert.Equal([1, 3, 1, 3], Enumerable.Range(0, 4).Select(_ => round.GetIdWaypoint(random: false)));
        for (int i = 0; i < 20; i++) Assert.Contains(round.GetIdWaypoint(random: true), new[] { 1, 3 });
        round.SetPointAvailable(2);
        Assert.True(round.GetWaypointById(2)!.disponible);

        // WayPoints, with a capital P, is a different type from the Waypoints above, and the one
        // the controller takes. Both of its stops share id 5, and both must become available.
        var pair = go.AddComponent<WayPoints>(p => p.wayPoints = [new Waypoint { idPoint = 5, disponible = true }, new Waypoint { idPoint = 5 }]);
        pair.SetPointAvailable(5);
        Assert.All(pair.wayPoints, wp => Assert.True(wp.disponible));

        var ai = Agents.Build();
        ai.waypoints = pair;
        // No stop has id 9, so the request ends in a log line.
        ai.SetWaypoint(9);
        Assert.True(w.Log.Contains("error no existe este waypoint con id: 9"));
    }

    [Fact]
    public void Snapping_searches_only_up_to_its_radius()
    {
        using var w = new GameTestWorld();
        var ground = new GameObject("ground");
        // Centred at -0.5 with height 1, the box has its top at y = 0. It has to exist before the
        // bake, which builds the walkable surface from it.
        ground.AddComponent<BoxCollider>(b => { b.center = new Vector3(0, -0.5f, 0); b.size = new Vector3(20, 1, 20); });
        w.World.Navigation.Bake(new NavBakeSettings());
        var nav = new GameObject("nav").AddComponent<NavMeshController>();
        var point = new GameObject("point").transform;
        point.position = new Vector3(1f, 2.5f, 1f);
        // The point hangs 2.5 above the floor, so a radius of 0 finds nothing and the position
        // comes back unchanged.
        Assert.Equal(new Vector3(1f, 2.5f, 1f), nav.FixPointNavMesh(point, 0f));
        Assert.Equal(new Vector3(1f, 2.5f, 1f), point.position);
        // A radius of 5 reaches the floor. The method moves the transform itself as well as
        // returning the new position.
        var snapped = nav.FixPointNavMesh(point, 5f);
        Assert.InRange(snapped.Y, -0.1f, 0.2f);
        Assert.Equal(snapped, point.position);
        // An infinite target must give a plain false, while (6, 0, 6) lies on the floor, which
        // reaches 10 each way.
        Assert.False(nav.IsPathAvailable(new Vector3(float.PositiveInfinity, 0, 0), out _));
        Assert.True(nav.IsPathAvailable(new Vector3(6f, 0f, 6f), out var path));
        Assert.Equal(NavPathStatus.Complete, path.status);
    }
}

public class VisionTests
{
    private static Vision Eye(GameTestWorld w)
    {
        var agent = new GameObject("dog");
        return agent.AddComponent<Vision>(v =>
        {
            v.OpponentLayer = 1 << Layers.Player;
            // Default is included so that walls stop the ray; opponents are sought on the Player
            // layer only.
            v.LayersToHit = (1 << Layers.Player) | (1 << Layers.Default);
            v.TagsOpponent = ["Player"];
            v.Distance = 10f;
            v.HeightRayOrigin = 1f;
        });
    }

    /// <summary>
    /// The layer is Player whatever the tag, so the "Untagged" row tests the tag filter alone.
    /// </summary>
    private static GameObject Opponent(Vector3 at, string tag = "Player")
    {
        var o = new GameObject("opponent") { tag = tag, layer = Layers.Player };
        o.transform.position = at;
        o.AddComponent<BoxCollider>(b => b.size = new Vector3(0.6f, 0.6f, 0.6f));
        return o;
    }

    /// <summary>
    /// Each failing row breaks one condition only. At height 4 and depth 5 the opponent is about
    /// 6.4 away, inside the radius of 10, so only the height band can refuse him.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 5f, "Player", false, true)]   // in plain sight at eye height
    [InlineData(0f, 1f, 5f, "Player", true, false)]   // behind a wall
    [InlineData(0f, 1f, 5f, "Untagged", false, false)] // not an opponent
    [InlineData(0f, 4f, 5f, "Player", false, false)]  // above the height band
    [InlineData(0f, 1f, 12f, "Player", false, false)] // beyond the search radius
    public void The_sight_check_sees_only_opponents_in_reach_unblocked_and_within_the_height_band(
        float x, float y, float z, string tag, bool wall, bool seen)
    {
        using var w = new GameTestWorld();
        var eye = Eye(w);
        Opponent(new Vector3(x, y, z), tag);
        if (wall)
        {
            var block = new GameObject("wall");
            // Halfway between the eye at depth 0 and the opponent at 5, and tall enough, from -1
            // to 3, to cross a ray at height 1.
            block.transform.position = new Vector3(0, 1, 2.5f);
            block.AddComponent<BoxCollider>(b => b.size = new Vector3(4, 4, 0.2f));
        }
        Assert.Equal(seen, eye.VisionCheck());
        Assert.Equal(seen, eye.isVisible);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_debug_key_runs_the_check_only_in_a_development_run(bool dev, bool ran)
    {
        using var w = new GameTestWorld();
        var eye = Eye(w);
        Opponent(new Vector3(0, 1, 5));
        DevOptions.enabled = dev;
        // Pressed before the step, since the key is read while a frame runs.
        w.World.Input.PressKey(DevOptions.VisionCheckKey);
        w.Step();
        Assert.Equal(ran, eye.isVisible);
        // The debug key must stay out of the players' default bindings, or a normal key press
        // would also run the check.
        Assert.DoesNotContain(DevOptions.VisionCheckKey, PlayerSettingKeys.Bindings.Select(b => b.defaultKey));
    }
}

public class AgentOnlineTests
{
    /// <summary>
    /// Several peers in one bed, each with its own copy of the agent. Calls keeps, per peer, the
    /// names of the network calls its relay heard.
    /// </summary>
    private sealed class Room
    {
        public readonly OnlineTestbed Bed = new();
        public readonly List<OnlineTestbed.Peer> Peers = new();
        public readonly Dictionary<OnlineTestbed.Peer, List<string>> Calls = new();

        public Room(params string[] names)
        {
            // All peers join before any agent is built, so nobody misses an early call. The first
            // name given becomes the master.
            foreach (var n in names) Peers.Add(Bed.JoinAndSpawn(n));
            foreach (var p in Peers)
            {
                var calls = Calls[p] = new();
                p.Do(() => Agents.Build().aiMultiplayer!.CallHeard += calls.Add);
            }
            Bed.Steps(5);
        }

        /// <summary>
        /// Throws when no peer or more than one has the name, so a typing error fails at once.
        /// </summary>
        public OnlineTestbed.Peer this[string name] => Peers.Single(p => p.Name == name);
        public AIController A(OnlineTestbed.Peer p) => p.In(Agents.Find);
        /// <summary>
        /// Ownership goes by the network nickname, so tests pass this and not the name used for the
        /// lookup.
        /// </summary>
        public string Nick(OnlineTestbed.Peer p) => p.Client.LocalPlayer.NickName;
        public int Entered(OnlineTestbed.Peer p, int id) => p.In(() => Agents.State(Agents.Find(), id).entered);
    }

    [Fact]
    public void The_masters_switch_reaches_everyone_once_and_the_others_hold_state_0_until_it_comes()
    {
        var r = new Room("Ana", "Bea", "Cid");
        var (ana, bea, cid) = (r["Ana"], r["Bea"], r["Cid"]);
        Assert.True(ana.Client.IsMasterClient);

        // Bea does not decide: she holds, and nothing is sent.
        bea.Do(() => Agents.Find().SetState(2, local: false));
        Assert.Equal(0, r.A(bea).actualState!.idState);
        r.Bed.Steps(10);
        Assert.All(r.Peers, p => Assert.DoesNotContain(nameof(AIMultiplayer.SetStateRpc), r.Calls[p]));
        Assert.Equal(0, r.A(bea).actualState!.idState);

        // The master's switch comes back to him through the server like to everyone else, and only then applies.
        ana.Do(() => Agents.Find().SetState(1, local: false));
        Assert.Equal(0, r.A(ana).actualState!.idState);
        Assert.Equal(0, r.Entered(ana, 1));
        r.Bed.Steps(10);
        foreach (var p in r.Peers)
        {
            Assert.Equal(1, r.A(p).actualState!.idState);
            // One entry and one call heard in each peer, the master included: he does not apply
            // his switch a second time on top of the echo.
            Assert.Equal(1, r.Entered(p, 1));
            Assert.Single(r.Calls[p], nameof(AIMultiplayer.SetStateRpc));
        }

        // A local switch stays where it was made.
        cid.Do(() => Agents.Find().SetState(2, local: true));
        r.Bed.Steps(10);
        Assert.Equal(2, r.A(cid).actualState!.idState);
        Assert.Equal(1, r.A(ana).actualState!.idState);
    }

    [Fact]
    public void The_detected_player_decides_until_he_leaves_and_nobody_names_another_as_owner()
    {
        var r = new Room("Ana", "Bea", "Cid");
        var (ana, bea, cid) = (r["Ana"], r["Bea"], r["Cid"]);

        // Cid may not hand the agent to Bea.
        cid.Do(() => Agents.Find().aiMultiplayer!.SetOwner(r.Nick(bea)));
        r.Bed.Steps(10);
        Assert.All(r.Peers, p => Assert.Equal("", r.A(p).owner));
        // The refusal is logged by Bea, the peer who was named, and not by Cid, who sent the call.
        Assert.True(bea.Log.Contains("may only name himself"));

        bea.Do(() => Agents.Find().aiMultiplayer!.SetOwner(r.Nick(bea)));
        r.Bed.Steps(10);
        Assert.All(r.Peers, p => Assert.Equal(r.Nick(bea), r.A(p).owner));
        Assert.True(bea.Log.Contains("hemos detectado a un jugador"));
        // The target is her own player object, so it is compared inside her world.
        Assert.Same(bea.In(() => ManageGame.mg!.jugador!.transform), r.A(bea).targetPlayer);
        Assert.True(bea.In(() => Agents.Find().IamControllingThis()));
        Assert.False(ana.In(() => Agents.Find().IamControllingThis()));

        // The master no longer decides: his switch holds him in state 0 and goes nowhere.
        ana.Do(() => Agents.Find().SetState(2, local: false));
        r.Bed.Steps(10);
        Assert.Equal(0, r.A(ana).actualState!.idState);
        Assert.Equal(0, r.Entered(cid, 2));
        bea.Do(() => Agents.Find().SetState(2, local: false));
        r.Bed.Steps(10);
        Assert.All(r.Peers, p => Assert.Equal(2, r.A(p).actualState!.idState));

        r.Bed.Leave(bea);
        // Leaves time for the departure to reach the others, who then clear owner and target.
        r.Bed.Steps(30);
        foreach (var p in new[] { ana, cid })
        {
            Assert.Equal("", r.A(p).owner);
            Assert.Null(r.A(p).targetPlayer);
        }
        // With no owner left the decision falls back to the master, and his next switch reaches
        // Cid again.
        Assert.True(ana.In(() => Agents.Find().IamControllingThis()));
        ana.Do(() => Agents.Find().SetState(1, local: false));
        r.Bed.Steps(10);
        Assert.Equal(1, r.A(cid).actualState!.idState);
    }
}
