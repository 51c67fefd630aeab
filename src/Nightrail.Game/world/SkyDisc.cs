namespace Nightrail.Game;

/// <summary>Keeps a sky body (the moon) at a fixed offset from the main camera, so it never comes nearer.</summary>
[LateUpdateOrder(LateUpdateOrder.FollowsCamera)]
public sealed class SkyDisc : Behaviour
{
    public Vector3 offset;

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam is not null) transform.position = cam.transform.position + offset;
    }
}
