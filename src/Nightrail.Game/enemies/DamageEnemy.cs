namespace Nightrail.Game;

/// <summary>
/// A hit-taking part of an enemy's body: a turret hit lands here and goes on to the monster through the hub,
/// multiplied by this part's weight (a head may count double).
/// </summary>
public sealed class DamageEnemy : Behaviour
{
    public float modifierDamage = 1f;

    public void CatchDamage(float damage)
    {
        Log.Info("setDamageEnemy = " + damage);
        ManageEvent.eventos?.SetDamageEnemy.Invoke(modifierDamage * damage);
    }
}
