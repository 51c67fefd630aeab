namespace Nightrail.Game;

/// <summary>After every update of the frame, copies the chosen axes of a target's position (the local player's by default) onto an object.</summary>
public sealed class PocisionarXYZ : Behaviour
{
    public Transform? target;
    public Transform? thisObj;
    public Vector3 pos;
    public bool x, y, z;

    protected override void LateUpdate()
    {
        var from = target.Exists() ? target : ManageGame.mg?.jugador is { } p ? p.transform : null;
        if (!from.Exists() || !thisObj.Exists()) return;
        var t = from.position;
        pos = thisObj.position;
        if (x) pos.X = t.X;
        if (y) pos.Y = t.Y;
        if (z) pos.Z = t.Z;
        thisObj.position = pos;
    }
}
