/*
 * Follows the spectator view of a dead player through several simulated peers joined to one
 * OnlineTestbed, plus one offline case. A peer has its own world, so scene lookups and static
 * managers are reached inside In or Do, which select whose world is meant. Deaths travel between
 * peers as messages, so a test runs the testbed until the viewer's copy of the victim is marked
 * down, then takes one more step for the view to react. The camera's parent is recorded before the
 * death and compared by reference once the view returns.
 */
using Nightrail.Game.Tests.online;

namespace Nightrail.Game.Tests.player;

public class SpectateTests
{
    /// <summary>
    /// Looks the owner up by session name in the viewer's world. The result is the viewer's own
    /// copy of that player, so its state can lag behind the owner's until messages arrive.
    /// </summary>
    private static GameObject CopyOf(OnlineTestbed.Peer viewer, OnlineTestbed.Peer owner) => viewer.In(() =>
        ManageGame.mg!.GetPlayerByName(owner.Session!.playerName)!.gameObject);

    private static Spectate Watch() => Component.FindObjectOfType<Spectate>()!;

    /// <summary>
    /// Raises the attack event of whichever world is current, so online callers wrap it in Do to
    /// choose the victim. Offline there is a single world and it can be called directly.
    /// </summary>
    private static void Die() => ManageEvent.eventos!.AttackPlayer.Invoke(100f, Vector3.Zero);

    private static (OnlineTestbed Bed, OnlineTestbed.Peer Ana, OnlineTestbed.Peer Bea, OnlineTestbed.Peer Cid) Trio()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        var cid = bed.JoinAndSpawn("Cid");
        // Waits until the three peers each count three players. Without this a viewer might die
        // before a teammate's copy exists and have fewer names to cycle through.
        bed.RunUntil(() => new[] { ana, bea, cid }.All(p => p.In(() => ManageGame.mg!.CantidadDeJugadores()) == 3), "every copy");
        bed.Steps(30);
        return (bed, ana, bea, cid);
    }

    [Fact]
    public void A_dead_player_cycles_through_the_standing_teammates_only_and_gets_his_own_view_back_at_revival()
    {
        var (bed, ana, bea, cid) = Trio();
        var beaName = bea.Session!.playerName!;
        var cidName = cid.Session!.playerName!;
        var home = ana.In(() => Camera.main!.transform.parent);
        ana.Do(Die);
        bed.Steps(5);
        var spectate = ana.In(Watch);
        Assert.True(ana.In(() => spectate.CanWatch));
        Assert.True(ana.In(() => spectate.button!.activeSelf));

        // Both stand: name order, round and round, both ways.
        ana.Do(() => spectate.Next());
        Assert.Equal(beaName, ana.In(() => spectate.WatchedName));
        Assert.Equal($"Watching {NickNames.Shown(beaName)}", ana.In(() => spectate.label!.text));
        Assert.True(ana.In(() => spectate.namePanel!.activeSelf));
        ana.Do(() => spectate.Next());
        Assert.Equal(cidName, ana.In(() => spectate.WatchedName));
        ana.Do(() => spectate.Next());
        Assert.Equal(beaName, ana.In(() => spectate.WatchedName));
        // On the desktop the arrow keys step back and forth.
        ana.Do(() => World.Current.Input.PressKey(Spectate.PreviousKey));
        bed.Step();
        ana.Do(() => World.Current.Input.ReleaseKey(Spectate.PreviousKey));
        Assert.Equal(cidName, ana.In(() => spectate.WatchedName));

        // The camera glides to the watched one's eye.
        bed.Steps(90);
        // The eye is taken from Ana's copy of Cid, since her camera can only follow objects in her
        // own world. The 90 steps give the glide time to come within 0.3.
        var eye = ana.In(() => CopyOf(ana, cid).GetComponent<controlador>()!.posCamara[0]!.position);
        Assert.True(Vector3.Distance(eye, ana.In(() => Camera.main!.transform.position)) < 0.3f);

        // Cid falls: the view moves on to Bea, and stepping finds nobody else.
        cid.Do(Die);
        bed.RunUntil(() => ana.In(() => CopyOf(ana, cid).GetComponent<DataMultiplayer>()!.IsDown), "Cid's death notice");
        bed.Step();
        Assert.Equal(beaName, ana.In(() => spectate.WatchedName));
        ana.Do(() => spectate.Next());
        Assert.Equal(beaName, ana.In(() => spectate.WatchedName));

        // Ana revives: the camera hangs on her own head again.
        ana.Do(() => ManageGame.mg!.ph!.CheckRevive());
        bed.Step();
        Assert.Null(ana.In(() => spectate.WatchedName));
        Assert.Same(home, ana.In(() => Camera.main!.transform.parent));
        Assert.False(ana.In(() => Camera.main!.GetComponent<cam>()!.freeCam));
    }

    [Fact]
    public void With_every_teammate_down_the_view_goes_home_and_the_button_hides()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        bed.RunUntil(() => ana.In(() => ManageGame.mg!.CantidadDeJugadores()) == 2 && bea.In(() => ManageGame.mg!.CantidadDeJugadores()) == 2, "both copies");
        var home = ana.In(() => Camera.main!.transform.parent);
        ana.Do(Die);
        bed.Steps(5);
        var spectate = ana.In(Watch);
        ana.Do(() => spectate.Next());
        Assert.NotNull(ana.In(() => spectate.WatchedName));

        // Bea is the only candidate, so her death leaves nobody to move on to. The view has to end
        // by itself, without a call to Next, and the parts hidden while watching must come back.
        bea.Do(Die);
        bed.RunUntil(() => ana.In(() => CopyOf(ana, bea).GetComponent<DataMultiplayer>()!.IsDown), "Bea's death notice");
        bed.Step();
        Assert.Null(ana.In(() => spectate.WatchedName));
        Assert.Same(home, ana.In(() => Camera.main!.transform.parent));
        Assert.False(ana.In(() => spectate.button!.activeSelf));
        Assert.True(ana.In(() => spectate.hideWhileWatching[0]!.activeSelf));
    }

    [Fact]
    public void Offline_the_death_screen_stays_as_it_is()
    {
        using var t = new PlayerTestWorld();
        var home = Camera.main!.transform.parent;
        Die();
        t.Step(3);
        var spectate = Watch();
        Assert.False(spectate.CanWatch);
        Assert.False(spectate.button!.activeSelf);
        // Next is called although CanWatch is false, to show that the request has no effect: no
        // name is chosen and the camera keeps its parent.
        spectate.Next();
        t.Step();
        Assert.Null(spectate.WatchedName);
        Assert.Same(home, Camera.main!.transform.parent);
        Assert.All(spectate.hideWhileWatching, part => Assert.True(part!.activeSelf));
    }
}
