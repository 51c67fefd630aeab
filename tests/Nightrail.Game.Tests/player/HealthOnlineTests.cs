/*
 * Runs three connected players and checks how one player's death and revival look on the other
 * two. State is read inside a peer through In, because ManageGame.mg stands for whichever peer is
 * running, and RunUntil waits for each network notice before the copies are examined.
 */
using Nightrail.Game.Tests.online;

namespace Nightrail.Game.Tests.player;

public class HealthOnlineTests
{
    /// <summary>
    /// Looks up the owner's avatar as it exists in the viewer's world, so the copy must already
    /// have arrived there.
    /// </summary>
    private static GameObject CopyOf(OnlineTestbed.Peer viewer, OnlineTestbed.Peer owner) => viewer.In(() =>
        ManageGame.mg!.GetPlayerByName(owner.Session!.playerName)!.gameObject);

    private static string? State(OnlineTestbed.Peer viewer, GameObject copy) =>
        viewer.In(() => copy.GetComponent<Animator>()!.GetCurrentState(0).State?.name);

    [Fact]
    public void The_others_see_a_dead_player_lie_down_then_get_up_at_his_rising_point()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        var cid = bed.JoinAndSpawn("Cid");
        bed.RunUntil(() => bea.In(() => ManageGame.mg!.CantidadDeJugadores()) == 3 && cid.In(() => ManageGame.mg!.CantidadDeJugadores()) == 3, "every copy");
        var onBea = CopyOf(bea, ana);
        var onCid = CopyOf(cid, ana);

        ana.Do(() => ManageEvent.eventos!.AttackPlayer.Invoke(100f, Vector3.Zero));
        bed.RunUntil(() => bea.In(() => onBea.GetComponent<DataMultiplayer>()!.IsDown) && cid.In(() => onCid.GetComponent<DataMultiplayer>()!.IsDown), "the death notice");
        bed.Steps(40);
        Assert.Equal("Muerto", State(bea, onBea));
        Assert.Equal("Muerto", State(cid, onCid));
        // Ana's own avatar is no copy: nobody told it anything.
        Assert.False(ana.In(() => ManageGame.mg!.jugador!.GetComponent<DataMultiplayer>()!.IsDown));

        ana.Do(() => ManageGame.mg!.ph!.CheckRevive());
        bed.RunUntil(() => !bea.In(() => onBea.GetComponent<DataMultiplayer>()!.IsDown), "the rising notice");
        // The rising point depends on the dead player's slot, here worked out on Bea's side. The
        // position is compared before further steps, so the copy must be placed as the notice
        // arrives.
        var slot = bea.In(() => ManageGame.mg!.cr!.GetIdFromPack(ana.Session!.playerName));
        var point = bea.In(() => ManageGame.mg!.cr!.GetPointByID("rising", slot)!.transform.position);
        Assert.Equal(point, bea.In(() => onBea.transform.position));
        bed.Steps(15);
        Assert.Equal("Levantarse", State(bea, onBea));
        // Long enough for the rising animation to end and the copy to return to rest.
        bed.Steps(300);
        Assert.Equal("Reposo", State(bea, onBea));
        Assert.False(ana.In(() => ManageGame.mg!.ph!.muerto));
    }
}
