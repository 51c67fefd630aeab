using Nightrail.Net.Client;

namespace Nightrail.Game;

/// <summary>
/// Carries the gun's aim to the other clients: the owner of the gun's view (the gunner, who takes it on
/// mounting) streams the pivot's pitch and yaw; everyone else eases their copy of the pivot toward them,
/// so an observer's copy of the gun fires roughly where the gunner aims.
/// </summary>
public sealed class TurretAimStream : Behaviour, INetworkObserved
{
    public NetworkView? pv;
    public camTurret? aim;

    /// <summary>How fast a copy closes on the received aim, per second.</summary>
    public float smooth = 12f;

    private Vector2 received;
    private bool hasAim;

    public void OnSerializeView(ViewStream stream)
    {
        if (stream.IsWriting)
        {
            var a = aim?.angle ?? Vector3.Zero;
            stream.WriteFloat(a.X);
            stream.WriteFloat(a.Y);
            return;
        }
        if (stream.NextKind != StreamFieldKind.Float) return;
        float pitch = stream.ReadFloat(), yaw = stream.ReadFloat();
        if (!float.IsFinite(pitch) || !float.IsFinite(yaw) || aim is null) return;
        // Never outside the gun's arc, whatever arrives.
        var limits = aim.limitUpDownSide;
        received = new Vector2(Math.Clamp(pitch, -limits.X, limits.Y), Math.Clamp(yaw, -limits.Z, limits.Z));
        hasAim = true;
    }

    protected override void LateUpdate()
    {
        if (!hasAim || pv is null || pv.IsMine || aim?.pivot is not { } pivot) return;
        var target = Rotation.Euler(received.X, received.Y, 0f);
        pivot.localRotation = Quaternion.Slerp(pivot.localRotation, target, Mathf.Clamp01(Time.deltaTime * smooth));
    }
}
