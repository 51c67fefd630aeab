namespace Nightrail.Game;

/// <summary>A counter of contributions that runs its actions once when enough have come in.</summary>
public sealed class Mision : Behaviour
{
    public int MaxAmount = 1;
    public int actualAmount;
    public SceneActionList CompleteMision = new();
    public bool isComplete;

    public void SetAmount(int amount)
    {
        if (isComplete) return;
        actualAmount += amount;
        if (actualAmount < MaxAmount) return;
        isComplete = true;
        CompleteMision.Invoke();
    }
}
