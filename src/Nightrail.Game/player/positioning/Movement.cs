namespace Nightrail.Game;

/// <summary>Moves its object at a steady velocity.</summary>
public sealed class Movement : Behaviour
{
    public Vector3 movementVector;

    protected override void Update() => transform.position += movementVector * Time.deltaTime;
}
