namespace Nightrail.Game;

/// <summary>Development aids of a run (the executable's --dev): debug keys that are never gameplay keys.</summary>
public static class DevOptions
{
    private static readonly WorldStatic<bool> Enabled = new(false);

    public static bool enabled { get => Enabled.Value; set => Enabled.Value = value; }

    /// <summary>Debug key: a knock-back straight behind the player with the motor's own curve.</summary>
    public const string KnockBackKey = "F6";

    /// <summary>Debug key: a hit of 20 on the player, with no knock-back.</summary>
    public const string DamageKey = "F7";

    /// <summary>Debug key: moves the player to the power mission's next object (a can, the tank, the panel, the lever, a door).</summary>
    public const string NextObjectiveKey = "F8";

    /// <summary>Debug key: moves the player to the nearest scrap while he carries none, else to the locomotive's upgrade panel.</summary>
    public const string UpgradePanelKey = "F9";

    /// <summary>Debug key: the next colour of the train's paint as the players' choice, seen from beside the locomotive.</summary>
    public const string TrainColourKey = "F10";

    /// <summary>Debug key: switches the scavenger on (whatever the enemy choice) and brings it a few steps in front of the player.</summary>
    public const string SummonEnemyKey = "F11";

    /// <summary>Debug key: stands the player behind the train's turret and takes it.</summary>
    public const string TurretKey = "F4";

    /// <summary>Debug key: keeps the monster on the ground ahead of where the turret points; again lets it go.</summary>
    public const string MonsterToTurretKey = "F5";

    /// <summary>Debug key: every agent's sight check runs once and logs what it considered.</summary>
    public const string VisionCheckKey = "F3";
}
