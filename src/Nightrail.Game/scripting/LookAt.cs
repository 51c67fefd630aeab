namespace Nightrail.Game;

/// <summary>Keeps one object facing another while enabled, with the world's up as up.</summary>
public sealed class LookAt : Behaviour
{
    public Transform? obj;
    public Transform? target;
    public bool look;

    protected override void OnEnable() => look = true;
    protected override void OnDisable() => look = false;

    protected override void Update()
    {
        if (look && obj.Exists() && target.Exists()) obj.LookAt(target.position, Vector3.UnitY);
    }
}
