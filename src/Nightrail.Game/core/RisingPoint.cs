namespace Nightrail.Game;

/// <summary>A place (position and facing) where a slot's player appears or revives.</summary>
public sealed class RisingPoint : Behaviour
{
    public int idPoint;
    public Transform? point;
    public SceneActionList Resucitar = new();

    /// <summary>The transform that gives the position and facing: the configured one, or this object's.</summary>
    public Transform Pose => point.Exists() ? point : transform;

    public void Evento() => Resucitar.Invoke();
}
