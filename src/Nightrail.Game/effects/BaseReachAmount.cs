namespace Nightrail.Game;

/// <summary>A value that fades: where it is, where it goes, and how long the change takes.</summary>
public sealed class BaseReachAmount
{
    public float amount;
    public float amountToReach;
    public float timeToReach = 1f;
}
