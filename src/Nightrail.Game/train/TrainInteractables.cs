namespace Nightrail.Game;

/// <summary>Puts the train's interactables (the lever, the passenger attachment the upgrade panel and the turret) in the scene's registry, so remote calls find them by pool and view id.</summary>
public sealed class TrainInteractables : Behaviour
{
    /// <summary>The train's pool id, the same on every client.</summary>
    public const int PoolId = 50;
    public const int LeverView = 1;
    public const int PassengerView = 2;
    public const int UpgradeView = 3;
    public const int TurretView = 4;

    public PickupObj[] objetos = [];

    protected override void Start()
    {
        // A map on its own (no game session around it) has no registry, and needs none.
        if (ManageGame.mg is not { } mg) return;
        var registry = mg.mobj;
        if (!registry.Exists())
        {
            Log.Warn("train: no interactables registry in the scene; the lever and the riders' list work offline only");
            return;
        }
        var pool = new TypeObjectPool { name = "train", idPool = PoolId, type = TypeObject.Important };
        pool.objetos.AddRange(objetos);
        registry.objetos = [.. registry.objetos, pool];
    }
}
