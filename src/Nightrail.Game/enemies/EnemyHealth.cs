namespace Nightrail.Game;

/// <summary>Marks an enemy's body as one that can be hurt; it holds no behaviour of its own (its hits go through <see cref="DamageEnemy"/>).</summary>
public sealed class EnemyHealth : Component
{
}
