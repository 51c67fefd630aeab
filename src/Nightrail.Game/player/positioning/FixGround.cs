namespace Nightrail.Game;

/// <summary>Lifts an object that has sunk: while the segment between two points meets no ground, it rises.</summary>
public sealed class FixGround : Behaviour
{
    public Transform? start;
    public Transform? end;
    public int layerGround;
    public float speedToUp = 50f;

    protected override void LateUpdate()
    {
        if (!start.Exists() || !end.Exists()) return;
        if (!Physics.Linecast(start.position, end.position, layerGround))
            transform.position += new Vector3(0f, speedToUp * Time.deltaTime, 0f);
    }
}
