using Nightrail.Net.Client;

namespace Nightrail.Game;

/// <summary>
/// Keeps the train at the same place on every client. Authority: the master client owns the locomotive's
/// view and drives; at each send it streams the route progress (× 1000). Every other client sets the
/// receive-transmission switch, so its own train stands still, and closes the gap to the received progress
/// a little each frame, on the same lap (so crossing the loop's end never sends it round the long way).
/// When the master changes, the new master takes the view and drives on from where its train stands.
/// Offline the component removes itself and the train drives by its own speed.
/// </summary>
public sealed class LocomotoraMultiplayer : Behaviour, INetworkObserved
{
    public NetworkView pv = null!;
    public SplineLocomotive splineLocomotive = null!;

    /// <summary>How fast a following train closes the gap, per second (a scene value).</summary>
    public float smooth;

    /// <summary>The last progress received, in route fractions.</summary>
    public float catchSplineProgress;

    private bool received;

    private static bool Online => RoomService.Current is { InRoom: true };

    protected override void Start()
    {
        if (!Online)
        {
            Destroy(this);
            return;
        }
        catchSplineProgress = splineLocomotive.follower.splineProgress;
        TakeRole(RoomService.Current!.IsMasterClient);
    }

    protected override void OnEnable() => ManageEvent.eventos?.SwitchMasterClient.AddListener(CheckStatusLocomotive);

    protected override void OnDisable() => ManageEvent.eventos?.SwitchMasterClient.RemoveListener(CheckStatusLocomotive);

    /// <summary>The master client changed: the new master drives, everyone else follows.</summary>
    public void CheckStatusLocomotive(NetPlayer newMaster)
    {
        if (!Online) return;
        var mg = ManageGame.mg;
        TakeRole(mg.Exists() && newMaster.NickName == mg.playerName);
    }

    private void TakeRole(bool drive)
    {
        if (drive) pv.RequestOwnership();
        splineLocomotive.follower.RecibirTransmision = !drive;
        // A new driver starts from where its own train stands, not from a stale received value.
        if (drive) received = false;
    }

    public void OnSerializeView(ViewStream stream)
    {
        if (stream.IsWriting)
        {
            stream.WriteFloat(splineLocomotive.follower.splineProgress * 1000f);
            return;
        }
        if (stream.NextKind != StreamFieldKind.Float) return; // not a progress: left unused
        float value = stream.ReadFloat() / 1000f;
        if (!float.IsFinite(value)) return;
        catchSplineProgress = value;
        received = true;
    }

    protected override void LateUpdate()
    {
        if (!received || !Online || pv.IsMine || RoomService.Current!.IsMasterClient) return;
        Follow(splineLocomotive.follower, catchSplineProgress, Time.deltaTime * smooth);
    }

    /// <summary>
    /// Moves a follower toward a received progress by the share <paramref name="step"/> of the gap (clamped
    /// to [0, 1]), first putting both on the same lap.
    /// </summary>
    public static void Follow(SplineRouteFollower follower, float target, float step)
    {
        float p = follower.splineProgress;
        if (target > p + 0.5f) p += 1f;
        else if (target < p - 0.5f) p -= 1f;
        float k = Math.Clamp(step, 0f, 1f);
        follower.splineProgress = p + (target - p) * k;
    }
}
