namespace Nightrail.Game;

/// <summary>
/// Development aids for checking the turret in the window (the executable's --dev): one key puts the
/// player behind the gun and takes it, another keeps the monster standing in front of the gun where it
/// points (press again to let it go), so that a scripted burst has something to hit.
/// </summary>
public static class DevTurret
{
    private static readonly WorldStatic<bool> Hold = new(false);

    /// <summary>Whether the monster is kept ahead of the gun every frame.</summary>
    public static bool holdMonster { get => Hold.Value; set => Hold.Value = value; }

    /// <summary>How far ahead of the gun, along the ground, the monster is put.</summary>
    public const float MonsterDistance = 12f;

    public static ManageTurret? Find(ManageGame mg) =>
        mg.mobj?.GetObject(TrainInteractables.PoolId, TrainInteractables.TurretView) as ManageTurret;

    /// <summary>Stands the player at the gunner's place and asks for the gun, as the pick-up button would.</summary>
    public static void TakeTurret(ManageGame mg)
    {
        if (Find(mg) is not { } turret || !mg.jugador.Exists() || turret.isUseTurret) return;
        if (turret.posPlayer is { } stand) mg.jugador.transform.position = stand.position;
        turret.Interactuar();
    }

    /// <summary>Puts the monster on the ground ahead of the gun's current aim; false when there is no turret, monster or ground there.</summary>
    public static bool BringMonster(ManageGame mg)
    {
        if (Find(mg)?.camTurret?.pivot is not { } pivot || Component.FindObjectOfType<GorvanController>() is not { } monster) return false;
        var ahead = pivot.forward with { Y = 0 };
        if (ahead.LengthSquared() < 1e-4f) return false;
        return DevMonster.PutDown(monster, pivot.position + Vector3.Normalize(ahead) * MonsterDistance, pivot.position);
    }
}
