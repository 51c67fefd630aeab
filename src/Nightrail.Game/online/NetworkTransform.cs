using Nightrail.Net.Client;

namespace Nightrail.Game;

/// <summary>
/// Streams its object's position and rotation from the owner (to the millimetre and about a quarter of a
/// degree, at the room's send rate). Authority: the owner of the object's view moves it; every other client
/// glides its copy toward the latest pose it received, so ten updates a second still look smooth.
/// </summary>
public sealed class NetworkTransform : Behaviour, INetworkObserved
{
    /// <summary>How quickly a copy closes on the received pose, per second; at 15 it covers about three quarters of a 100 ms gap within it.</summary>
    public float followRate = 15f;

    /// <summary>Farther than this from the received position, a copy jumps instead of gliding (a teleport, a revival).</summary>
    public float snapDistance = 4f;

    private NetworkView? view;
    private Vector3 targetPosition;
    private Quaternion targetRotation = Quaternion.Identity;
    private bool hasTarget;

    protected override void Awake() => view = GetComponent<NetworkView>();

    public void OnSerializeView(ViewStream stream)
    {
        if (stream.IsWriting)
        {
            stream.WritePosition(transform.position);
            stream.WriteRotation(transform.rotation);
            return;
        }
        targetPosition = stream.ReadPosition();
        targetRotation = stream.ReadRotation();
        if (!hasTarget || Vector3.Distance(transform.position, targetPosition) > snapDistance)
        {
            transform.position = targetPosition;
            transform.rotation = targetRotation;
        }
        hasTarget = true;
    }

    protected override void Update()
    {
        if (!hasTarget || view is null || view.IsMine) return;
        var t = 1f - MathF.Exp(-followRate * Time.deltaTime);
        transform.position = Vector3.Lerp(transform.position, targetPosition, t);
        transform.rotation = Quaternion.Slerp(transform.rotation, targetRotation, t);
    }
}
