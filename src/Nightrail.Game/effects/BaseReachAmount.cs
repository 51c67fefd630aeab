namespace Nightrail.Game;

/// <summary>A value on its way to a target over a set time, shared by the fading components.</summary>
public sealed class BaseReachAmount
{
    public float amount;
    public float amountToReach;
    public float timeToReach = 1f;
}
