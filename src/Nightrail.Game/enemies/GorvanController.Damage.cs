namespace Nightrail.Game;

/// <summary>Hits on the monster: gathered here until they are worth sending, then applied on every client. It never dies.</summary>
public sealed partial class GorvanController
{
    /// <summary>Hub event <c>SetDamageEnemy</c>: a shot that hit the monster on this client.</summary>
    public void SetDamage(float damage)
    {
        if (!float.IsFinite(damage) || damage <= 0f) return;
        actualDamage += damage;
        if (actualDamage < limitDamageToSend) return;
        // The sum leaves now: a hit during the round trip starts a new sum instead of sending this one again.
        float sum = actualDamage;
        actualDamage = 0f;
        if (Room is null) SetDamageRpc(sum);
        else Send("SetDamageRpc", sum);
    }

    public void SetDamageRpc(float damage)
    {
        CallHeard?.Invoke(nameof(SetDamageRpc));
        if (!float.IsFinite(damage)) return;
        amountDamage++;
        actualLife -= damage;
        timeAttackCheck = Time.time + timeAttack; // a hit monster holds its next blow
        if (actualLife > 0f) return;
        actualLife = life;
        timeAttackCheck = Time.time + timeAttack;
        animController?.SetTrigger("hurt");
        hurts++;
    }
}
