namespace Nightrail.Game;

/// <summary>Keeps its object on another object's position and rotation every frame (after the camera has moved).</summary>
[LateUpdateOrder(LateUpdateOrder.FollowsCamera)]
public sealed class SimulateCam : Behaviour
{
    public Transform? target;
    public bool usePos = true;
    public bool useRot = true;

    protected override void LateUpdate()
    {
        if (!target.Exists()) return;
        if (usePos) transform.position = target.position;
        if (useRot) transform.rotation = target.rotation;
    }
}
