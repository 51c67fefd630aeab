namespace Nightrail.Game;

/// <summary>What a player who rejoins is told of the turret: who mans it, so his copy grips it and the gun is not offered.</summary>
public sealed partial class ManageTurret : ISharedStatePart
{
    public string SharedStateKey => $"turret:{idPool}:{idView}";

    public object? WriteSharedState() => new object?[] { owner };

    public void ReadSharedState(object? state)
    {
        var f = SharedValues.Fields(state, 1);
        string gunner = SharedValues.String(f[0]);
        // The rejoiner himself left the gun when he dropped; anyone else still holds it.
        if (gunner.Length == 0 || gunner == owner || gunner == ManageGame.mg?.playerName) return;
        InteractuarRpcClone(gunner);
    }
}
