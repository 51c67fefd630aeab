namespace Nightrail.Game;

/// <summary>Keeps an object square to its parent every frame.</summary>
public sealed class RotationLock : Behaviour
{
    public Transform? obj;

    protected override void Update()
    {
        if (obj.Exists()) obj.localEulerAngles = Vector3.Zero;
    }
}
