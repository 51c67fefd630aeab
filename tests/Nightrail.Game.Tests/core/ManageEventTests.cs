/*
 * Exercises the event hub: how handlers are added, removed and raised, what a failing or departing
 * handler does to the others, and whether scene objects subscribe in balance. Small tests build a
 * bare hub with NewHub and raise events by hand. The larger ones boot a whole game, offline or
 * with two online clients, and compare handler counts before and after root objects are switched
 * off and on. Listeners reach the hub through the static ManageEvent.eventos, so a hub must exist
 * before a subscribing component is enabled.
 */
namespace Nightrail.Game.Tests.core;

public class ManageEventTests
{
    /// <summary>
    /// Add and remove are given the same method of the same instance, which makes equal delegates;
    /// a lambda written in each place would not match and the handler would stay subscribed.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public int Heard;
        protected override void OnEnable() => ManageEvent.eventos!.StartGame.AddListener(OnStart);
        protected override void OnDisable() => ManageEvent.eventos!.StartGame.RemoveListener(OnStart);
        private void OnStart() => Heard++;
    }

    private static ManageEvent NewHub(string name = "hub") => new GameObject(name).AddComponent<ManageEvent>();

    [Fact]
    public void A_second_hub_removes_only_its_component_and_raises_reach_the_first_hubs_handlers()
    {
        using var t = new GameTestWorld();
        var first = NewHub();
        var heard = new List<string>();
        first.chatTexto.AddListener(s => heard.Add(s));
        var secondObject = new GameObject("second");
        var second = secondObject.AddComponent<ManageEvent>();
        Assert.False(second.Exists());
        Assert.True(secondObject.Exists());
        Assert.Same(first, ManageEvent.eventos);
        ManageEvent.eventos!.chatTexto.Invoke("hola");
        Assert.Equal(new[] { "hola" }, heard);
    }

    [Fact]
    public void A_listener_disabled_and_enabled_again_hears_each_raise_once()
    {
        using var t = new GameTestWorld();
        var hub = NewHub();
        // The first raise falls while the listener is disabled and is missed. The raises after
        // re-enabling the component and after toggling its object are heard, giving 2. A
        // subscription left behind by either toggle would break one of the two counts.
        var l = new GameObject("l").AddComponent<Listener>();
        l.enabled = false;
        hub.StartGame.Invoke();
        l.enabled = true;
        hub.StartGame.Invoke();
        l.gameObject.SetActive(false);
        l.gameObject.SetActive(true);
        hub.StartGame.Invoke();
        Assert.Equal(2, l.Heard);
        Assert.Equal(1, hub.StartGame.HandlerCount);
    }

    /// <summary>
    /// Reads the hub's public readonly fields by reflection and maps each name to its HandlerCount.
    /// A new event is covered without editing this, but a public readonly field of a type lacking
    /// that property would fail here.
    /// </summary>
    private static Dictionary<string, int> HandlerCounts(ManageEvent hub) =>
        typeof(ManageEvent).GetFields().Where(f => f.IsInitOnly)
            .ToDictionary(f => f.Name, f => (int)f.FieldType.GetProperty("HandlerCount")!.GetValue(f.GetValue(hub))!);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_listener_of_the_scene_switched_off_and_on_again_is_heard_from_once(bool nightMap)
    {
        using var t = new GameTestWorld(nightMap: nightMap);
        t.BootToGame();
        t.Step(5);
        var hub = ManageEvent.eventos!;
        var before = HandlerCounts(hub);
        Assert.True(before.Count(c => c.Value > 0) >= 10, string.Join(", ", before)); // the scene's listeners are there to test
        // The hub's own object stays on, since its counts are what is compared. Roots that are
        // already inactive are left out, because the second loop would switch them on and bring in
        // listeners that the first count lacks.
        var roots = t.World.Scenes.Active.RootObjects.Where(o => o.activeSelf && o.GetComponent<ManageEvent>() is null).ToArray();
        foreach (var root in roots) root.SetActive(false);
        foreach (var root in roots) root.SetActive(true);
        t.Step(2);
        Assert.Equal(before, HandlerCounts(hub));
    }

    [Fact]
    public void Online_too_every_listener_switched_off_and_on_again_is_heard_from_once()
    {
        var bed = new Nightrail.Game.Tests.online.OnlineTestbed();
        bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        bed.Steps(5);
        // The counts and the roots are taken inside Bea's client, because ManageEvent.eventos and
        // World.Current follow whichever world is current.
        var (before, roots) = bea.In(() => (HandlerCounts(ManageEvent.eventos!),
            World.Current.Scenes.Active.RootObjects.Where(o => o.activeSelf && o.GetComponent<ManageEvent>() is null).ToArray()));
        bea.Do(() =>
        {
            foreach (var root in roots) root.SetActive(false);
            foreach (var root in roots) root.SetActive(true);
        });
        bed.Steps(2);
        Assert.Equal(before, bea.In(() => HandlerCounts(ManageEvent.eventos!)));
    }

    /// <summary>Like the turret's seat: when the player dies it hands control back and stops listening, inside the raise.</summary>
    private sealed class Seat : Behaviour
    {
        public readonly List<string> Order = new();
        public void Take() => ManageEvent.eventos!.PlayerIsDead.AddListener(CatchDead);
        private void CatchDead()
        {
            Order.Add("seat");
            // Removal happens in the middle of the raise, which would make a plain forward walk
            // over a live list skip the following handler.
            ManageEvent.eventos!.PlayerIsDead.RemoveListener(CatchDead);
        }
    }

    [Fact]
    public void A_listener_that_unsubscribes_itself_while_the_death_is_raised_does_not_cost_the_next_listener_its_turn()
    {
        using var t = new GameTestWorld();
        var hub = NewHub();
        var seat = new GameObject("turret").AddComponent<Seat>();
        seat.Take();
        // Added after the seat, so it is next in line when the seat removes itself. The first
        // raise records "seat" and "after", the second only "after", and one handler is left.
        hub.PlayerIsDead.AddListener(() => seat.Order.Add("after"));
        hub.PlayerIsDead.Invoke();
        Assert.Equal(new[] { "seat", "after" }, seat.Order);
        hub.PlayerIsDead.Invoke();
        Assert.Equal(new[] { "seat", "after", "after" }, seat.Order);
        Assert.Equal(1, hub.PlayerIsDead.HandlerCount);
    }

    [Fact]
    public void Handlers_run_at_once_in_the_order_they_were_added_and_a_failing_one_does_not_silence_the_rest()
    {
        using var t = new GameTestWorld();
        var hub = NewHub();
        var order = new List<string>();
        hub.MisionComplete.AddListener((m, s) => order.Add($"a {m}/{s}"));
        hub.MisionComplete.AddListener((_, _) => throw new InvalidOperationException("bad handler"));
        hub.MisionComplete.AddListener((m, s) => order.Add($"c {m}/{s}"));
        hub.MisionComplete.Invoke("m1", "s2");
        Assert.Equal(new[] { "a m1/s2", "c m1/s2" }, order);
        Assert.True(t.Log.Contains("bad handler"));
    }

    [Fact]
    public void Removing_a_handler_that_was_never_added_changes_nothing_and_raising_with_no_handlers_is_harmless()
    {
        using var t = new GameTestWorld();
        var hub = NewHub();
        int calls = 0;
        // Kept in a variable so that the same delegate can be added and removed. The first raise
        // finds no handler and only the second is counted, so calls ends at 1.
        Action<string> handler = _ => calls++;
        hub.RewardWithID.RemoveListener(handler);
        hub.RewardWithID.Invoke("trenlocation");
        hub.RewardWithID.AddListener(handler);
        hub.RewardWithID.RemoveListener(_ => calls += 100); // another delegate: not removed
        hub.RewardWithID.Invoke("pista");
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData("no such reward")]
    [InlineData("")]
    [InlineData("HINT")]          // ids are compared exactly
    [InlineData("trenlocation ")]
    public void A_reward_whose_id_no_panel_owns_changes_nothing(string id)
    {
        using var t = new GameTestWorld();
        Nightrail.Game.Tests.ads.Videos.Prepare(t.World);
        t.BootToGame();
        var locator = Nightrail.Game.Tests.ads.Videos.Find<LocationTrain>(t);
        var missions = Nightrail.Game.Tests.ads.Videos.Find<ManageMision>(t);
        var hints = Nightrail.Game.Tests.ads.Videos.Find<Pistas>(t);
        Assert.True(ManageEvent.eventos!.RewardWithID.HandlerCount >= 2); // the hints and the train locator listen
        // Guards the test itself: if the id matched a panel's own, the unchanged state checked
        // below would prove nothing.
        Assert.NotEqual(id, hints.rewardId);
        Assert.NotEqual(id, locator.rewardId);
        locator.AmountShow = 0; // its free looks spent: a reward would buy more
        locator.pointer!.target = missions.transform; // the stand-in level has no train: any object to aim at
        int uses = locator.AmountShow;
        var aimedAt = missions.pointer!.target;
        bool showing = missions.pointer.showPointer;
        // As while a video plays: the game waits, quietly.
        Time.timeScale = 0f;
        AudioListener.volume = 0.25f;

        ManageEvent.eventos.RewardWithID.Invoke(id);
        t.Step();

        Assert.Equal(uses, locator.AmountShow);
        Assert.False(locator.pointer.showPointer);
        Assert.Same(aimedAt, missions.pointer.target);
        Assert.Equal(showing, missions.pointer.showPointer);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0.25f, AudioListener.volume);
    }

    [Fact]
    public void Every_payload_kind_carries_its_arguments()
    {
        using var t = new GameTestWorld();
        var hub = NewHub();
        var got = new List<object>();
        hub.BlindEnemy.AddListener(b => got.Add(b));
        hub.PlayerCounter.AddListener(i => got.Add(i));
        hub.SetDamageEnemy.AddListener(f => got.Add(f));
        hub.shake.AddListener((p, id) => got.Add($"{p.Count}:{id}"));
        hub.AttackPlayer.AddListener((d, dir) => got.Add($"{d}@{dir.Z}"));
        hub.CancelPointer.AddListener(tr => got.Add(tr.gameObject.name));
        hub.RoomPropertiesUpdate.AddListener(props => got.Add(props[RoomKeys.Started]!));

        hub.BlindEnemy.Invoke(true);
        hub.PlayerCounter.Invoke(3);
        hub.SetDamageEnemy.Invoke(2.5f);
        hub.shake.Invoke(new List<object> { 1f, 2f }, 7);
        hub.AttackPlayer.Invoke(25f, Vector3.UnitZ);
        hub.CancelPointer.Invoke(new GameObject("generator").transform);
        hub.RoomPropertiesUpdate.Invoke(new PropertyTable { [RoomKeys.Started] = 1 });

        // Boxed values are compared in order, so the type counts too: 3 must arrive as an int and
        // 2.5 as a float. Events with two arguments are flattened to text: a list of 2 items with
        // id 7 becomes "2:7", and 25 along z becomes "25@1".
        Assert.Equal(new object[] { true, 3, 2.5f, "2:7", "25@1", "generator", 1 }, got);
    }

    [Fact]
    public void The_hub_declares_the_games_events_in_their_order()
    {
        // Public readonly fields are taken as the hub's events. Names and order are both compared,
        // so adding, renaming or moving an event means updating this list.
        var names = typeof(ManageEvent).GetFields().Where(f => f.IsInitOnly).Select(f => f.Name);
        Assert.Equal(new[]
        {
            "CancelPointer", "StartGame", "FinishGame", "AttackTrain", "LeaveTurret", "DropObj", "PlayerIsDead",
            "UpdateSetting", "Recompensar", "UpdateLanguage", "chatTexto", "RewardWithID", "MisionComplete",
            "MisionIncomplete", "shake", "endShake", "PlayerCounter", "UpdatePlayerProperties", "PlayerEnterRoom",
            "PlayerLeftRoom", "SwitchMasterClient", "BlindEnemy", "ShootTurret", "IsOnTrain", "SetDamageEnemy",
            "AttackPlayer", "RoomPropertiesUpdate",
        }, names);
    }
}
