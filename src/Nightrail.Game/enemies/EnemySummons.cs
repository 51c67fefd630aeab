namespace Nightrail.Game;

/// <summary>
/// Development aid (--dev): the debug key switches the scavenger on and sets it down a few steps in front of
/// the local player, side-on across his view, so its shape can be looked at without waiting for it on its round. Offline or on the
/// master only, since the master moves every copy.
/// </summary>
public sealed class EnemySummons : Behaviour
{
    public EnemyController? enemy;

    /// <summary>How far in front of the player the enemy is set down: beyond its sensing radius, so it is seen on its round before it notices him.</summary>
    public float distance = 8f;

    protected override void Update()
    {
        if (!DevOptions.enabled || !World.Input.GetKeyDown(DevOptions.SummonEnemyKey)) return;
        Summon();
    }

    public void Summon()
    {
        if (!enemy.Exists() || ManageGame.mg is not { } mg || !mg.jugador.Exists()) return;
        if (mg.IsMultiplayer && RoomSession.Current is { IsMasterClient: false }) return;
        var player = mg.jugador.transform;
        var ahead = player.forward with { Y = 0f };
        ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
        var at = player.position + ahead * distance;
        if (World.Navigation.SamplePosition(at, 3f, out var onGrid)) at = onGrid;
        var body = enemy.gameObject;
        body.SetActive(true);
        body.transform.rotation = Rotation.LookRotation(Vector3.Cross(Vector3.UnitY, ahead));
        if (enemy.agent.Exists()) enemy.agent.Warp(at);
        else body.transform.position = at;
        Log.Info($"enemy: summoned to {at}");
    }
}
