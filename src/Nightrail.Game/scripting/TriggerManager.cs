namespace Nightrail.Game;

/// <summary>Counts what several trigger volumes report: the enter actions on the first arrival, the exit actions when the last one leaves.</summary>
public sealed class TriggerManager : Behaviour
{
    public SceneActionList Enter = new();
    public SceneActionList Exit = new();
    public int actualAmount;

    /// <summary>
    /// Adds to the count. The enter actions run when the count rises to 1 (one leaving of two occupants
    /// brings it back to 1 without anybody arriving, so that is no enter); the exit actions whenever it
    /// falls to 0 or below.
    /// </summary>
    public void Status(int amount)
    {
        int before = actualAmount;
        actualAmount += amount;
        if (actualAmount == 1 && before < 1) Enter.Invoke();
        else if (actualAmount <= 0) Exit.Invoke();
        actualAmount = Math.Clamp(actualAmount, 0, 100);
    }
}
