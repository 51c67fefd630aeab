/*
 * Checks the interaction rules in a single-player world: requests made on an object run their
 * handlers immediately, while the avatar's network senders do nothing. Each test boots its own
 * GameTestWorld, places Crate objects in the scene's registry or builds a pool by hand, and reads
 * the crates' call logs or active flags. The zone tests fill a pool with hidden objects first,
 * then add a ManageObjects and step one frame, in which it wakes each zone's share. The rest cover
 * registry lookups and the interactables section of the session report.
 */
namespace Nightrail.Game.Tests.interaction;

public class InteractionOfflineTests
{
    [Fact]
    public void Offline_every_handler_runs_once_at_once_as_the_actor_with_the_local_name()
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        var crate = Crate.Place(7, 1);
        crate.Interactuar();
        // The crate already has an owner by now, but Push, Choose and Release have no such guard,
        // so their requests still go through. No frame is stepped in this test, which is what
        // proves that the handlers run inside the calls.
        crate.Push(1);
        crate.Choose(-1);
        crate.Release(false);
        var name = ManageGame.mg!.playerName;
        Assert.Equal(new[] { $"actor {name}", $"actor data {name} 1", $"int -1 {name}", "leave False" }, crate.Calls);
        Assert.False(crate.interactuando);
        // A pending crate is off the interactable layer; being back on it shows that the touch was
        // fully closed and the crate can be touched again.
        Assert.Equal(Layers.Interactable, crate.gameObject.layer);
    }

    [Fact]
    public void Offline_the_avatars_senders_send_nothing_so_only_the_direct_call_acts()
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        var crate = Crate.Place(7, 1);
        var mine = ManageGame.mg!.dataMultiplayerMine;
        Assert.NotNull(mine);
        mine.PickUp(7, 1, DeliveryTarget.ToAll);
        mine.PickUpWithData(7, 1, DeliveryTarget.ToAllViaServer, [1]);
        mine.LeaveObj(7, 1, true, DeliveryTarget.ToAll);
        mine.SetIntValue(7, 1, 2, DeliveryTarget.ToAll);
        // The frames give a queued call time to arrive, so an empty log means nothing was sent
        // rather than not yet delivered.
        t.Step(5);
        Assert.Empty(crate.Calls);
        Assert.False(crate.wasUsed);
    }

    [Fact]
    public void The_touch_of_the_controller_reaches_every_interactable_component_of_the_object()
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        var crate = Crate.Place(7, 1);
        // The second crate shares the object but is in no pool, so only the touch on the object
        // itself can reach it.
        var second = crate.gameObject.AddComponent<Crate>(c => { c.idPool = 7; c.idView = 2; });
        crate.gameObject.tag = "pickup";
        var box = crate.gameObject.AddComponent<BoxCollider>();
        var control = ManageGame.mg!.jugador!.GetComponent<controlador>()!;
        t.Step(3);
        // The hit is built by hand with just the collider, so the test depends on neither aim nor
        // distance.
        control.Interactuar(new RaycastHit { collider = box });
        Assert.Single(crate.Calls);
        Assert.Single(second.Calls);
    }

    /// <summary>
    /// Adds hidden crates of one zone to the pool and returns them. View ids run on across calls,
    /// since each is the pool's size plus one: after one forced crate, the next five get ids 2 to
    /// 6. As they all start inactive, a crate found active later was woken by the registry.
    /// </summary>
    private static List<PickupObj> Zone(TypeObjectPool pool, int zone, int count, bool forced = false)
    {
        var list = new List<PickupObj>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject($"can {zone}.{pool.objetos.Count}");
            var c = go.AddComponent<Crate>(c => { c.idPool = pool.idPool; c.idView = pool.objetos.Count + 1; c.idZone = zone; c.forceToBeActive = forced; });
            go.SetActive(false);
            pool.objetos.Add(c);
            list.Add(c);
        }
        return list;
    }

    [Fact]
    public void Zone_activation_offline_wakes_the_first_objects_of_each_zone_in_list_order_and_leaves_the_rest_as_placed()
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        var pool = new TypeObjectPool { idPool = 2, zonas = [new Zones { idZone = 1, ObjOffline = 3, ObjOnline = 1 }, new Zones { idZone = 2, ObjOffline = 9 }] };
        var forced = Zone(pool, 1, 1, forced: true);
        var first = Zone(pool, 1, 5);
        var second = Zone(pool, 2, 2);
        Component.DestroyImmediate(first[1].gameObject); // a missing entry is skipped, not counted
        new GameObject("registry").AddComponent<ManageObjects>(m => m.objetos = [pool]);
        t.Step();
        Assert.False(forced[0].gameObject.activeSelf);
        // With a share of 3 and first[1] destroyed, indexes 0, 2 and 3 wake and 4 stays hidden.
        // Had the missing entry been counted, only two would be awake.
        Assert.Equal(new[] { true, true, true, false }, first.Where(o => o.Exists()).Select(o => o.gameObject.activeSelf));
        Assert.All(second, o => Assert.True(o.gameObject.activeSelf)); // capped at the list's length
    }

    [Theory]
    [InlineData(3, 5, "11100")]
    [InlineData(3, 2, "11")]
    [InlineData(0, 3, "000")]
    public void Offline_a_zone_wakes_its_first_objects_in_list_order_not_counting_a_forced_one(int objOffline, int eligible, string expected)
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        // The online share of 9 is there to expose a mix-up: if it were used offline, the first
        // case would give 11111 and the last 111.
        var pool = new TypeObjectPool { idPool = 2, zonas = [new Zones { idZone = 1, ObjOffline = objOffline, ObjOnline = 9 }] };
        var forced = Zone(pool, 1, 1, forced: true); // listed first, yet neither counted nor woken
        var cans = Zone(pool, 1, eligible);
        new GameObject("registry").AddComponent<ManageObjects>(m => m.objetos = [pool]);
        t.Step();
        Assert.False(forced[0].gameObject.activeSelf);
        Assert.Equal(expected, string.Concat(cans.Select(o => o.gameObject.activeSelf ? '1' : '0')));
    }

    [Fact]
    public void Zone_activation_online_counts_the_zones_online_share()
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        // The flag has to be set before the step in which the registry wakes its objects. It is
        // cleared again before the assertion, so a failed check does not leave it on.
        ManageGame.mg!.IsMultiplayer = true;
        var pool = new TypeObjectPool { idPool = 2, zonas = [new Zones { idZone = 1, ObjOffline = 3, ObjOnline = 1 }] };
        var cans = Zone(pool, 1, 4);
        new GameObject("registry").AddComponent<ManageObjects>(m => m.objetos = [pool]);
        t.Step();
        ManageGame.mg.IsMultiplayer = false;
        Assert.Equal(new[] { true, false, false, false }, cans.Select(o => o.gameObject.activeSelf));
    }

    [Fact]
    public void Lookups_search_every_pool_of_an_id_in_order_and_by_item_database_id()
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        // Place matches a pool by id and type together, so these three crates land in two pools
        // that share id 4: a in one, b and late in the other.
        var a = Crate.Place(4, 1, TypeObject.Gun, "a");
        var b = Crate.Place(4, 2, TypeObject.Mixed, "b");
        var late = Crate.Place(4, 1, TypeObject.Mixed, "late");
        var registry = ManageGame.mg!.mobj!;
        registry.objetos.First(p => p.objetos.Contains(b)).idDataObj = 30; // the scene has pools of its own before these
        Assert.Same(a, registry.GetObject(4, 1));
        Assert.Same(b, registry.GetObject(4, 2));
        // With a gone, the search for view 1 must pass over its dead entry and go on to the second
        // pool, where late has the same ids.
        Component.DestroyImmediate(a.gameObject);
        Assert.Same(late, registry.GetObject(4, 1));
        Assert.Same(b, registry.GetObjectByDataBase(30, 2));
        Assert.Null(registry.GetObjectByDataBase(31, 2));
        Assert.Null(registry.GetObject(5, 1));
    }

    [Fact]
    public void The_session_report_shows_each_interactables_pool_view_owner_and_pending_flag()
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        var taken = Crate.Place(7, 1, name: "can");
        taken.Interactuar();
        var waiting = Crate.Place(7, 2, name: "lever");
        // Set by hand because an offline touch finishes within the call and would never be seen
        // pending.
        waiting.interactuando = true;
        var report = SessionReport.Capture(t.World, 1);
        var section = Assert.IsType<Dictionary<string, object?>>(report.Values["interactables"]);
        // Entries are keyed by pool id and view id, as in 7:1.
        var can = Assert.IsType<Dictionary<string, object?>>(section["7:1"]);
        Assert.Equal(("can", 7, 1, ManageGame.mg!.playerName, false), (can["name"], can["pool"], can["view"], can["owner"], can["pending"]));
        var lever = Assert.IsType<Dictionary<string, object?>>(section["7:2"]);
        Assert.Equal(("", true), (lever["owner"], lever["pending"]));
        Assert.True(report.Values.ContainsKey("sounds"));
    }
}
