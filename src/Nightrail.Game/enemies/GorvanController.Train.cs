namespace Nightrail.Game;

/// <summary>The train chase: its clock, its radius, and the blows at the locomotive.</summary>
public sealed partial class GorvanController
{
    private int PlayersOnBoard => train?.PlayersOnBoard ?? 0;

    /// <summary>Sends the monster after the train (for good when <paramref name="unlimited"/>). Scene events call it.</summary>
    public void ChaseTrain(bool unlimited)
    {
        Log.Info("ChaseTrain");
        var room = Room;
        if (room is null) StartTrainChase(unlimited);
        else if (room.IsMasterClient) Send("SetTrainRpc", unlimited);
    }

    /// <summary>The sensing radius; it cannot drop while the monster goes for the train for good. Scene events call it.</summary>
    public void SetRadioSphere(float value) => radio = unlimitedAttack ? UnlimitedRadio : value;

    /// <summary>Makes the first waypoint with this id choosable. Scene events call it.</summary>
    public void SetPointAvailable(int idWaypoint)
    {
        foreach (var w in wayPoints)
        {
            if (w is null || w.idPoint != idWaypoint) continue;
            w.disponible = true;
            return;
        }
    }

    private void StartTrainChase(bool unlimited)
    {
        if (unlimitedAttack)
        {
            radio = UnlimitedRadio;
            return;
        }
        unlimitedAttack = unlimited;
        if (unlimited) radio = UnlimitedRadio;
        timeChaseTrainCheck = Time.time + (PlayersOnBoard > 0 ? timeChaseTrain : timeChaseTrain / 3f);
    }

    /// <summary>
    /// Keeps a train chase going while it runs (longer while the train is occupied and the monster unhurt),
    /// and ends it once: the end actions run when a running chase runs out, not on a scene's first frame,
    /// and the radius is only put back then, so a scene-set radius stands while no chase runs.
    /// </summary>
    private void TrainBookkeeping()
    {
        float now = Time.time;
        if (timeChaseTrainCheck < now && !unlimitedAttack)
        {
            if (!chaseTrain) return;
            if (!executeEvent)
            {
                eventos?.Accion();
                executeEvent = true;
            }
            chaseTrain = false;
            amountDamage = 0;
            radio = originalRadio;
            return;
        }
        int aboard = PlayersOnBoard;
        if (amountDamage <= 0 && aboard > 0) timeChaseTrainCheck = now + timeChaseTrain;
        else radio = unlimitedAttack ? UnlimitedRadio : aboard == 0 ? 100f : 75f;
        executeEvent = false;
        chaseTrain = true;
    }

    /// <summary>A blow at the train, while in reach in the train chase: the decider sends it; every client plays it.</summary>
    public void AttackTrain()
    {
        if (!IamControlingThis() || WithOwner || timeAttackCheck > Time.time) return;
        Log.Info("atacar tren");
        attackEvt?.Accion();
        timeAttackCheck = Time.time + timeAttack;
        if (Room is null) AttackTrainRpc();
        else Send("AttackTrainRpc", null);
    }
}
