namespace Nightrail.Game;

/// <summary>
/// The settings keys the player's controls read: the look sensitivity and the keyboard bindings. Each
/// binding holds an input key name ("W", "LeftShift"); a change in the store applies on the next frame.
/// </summary>
public static class PlayerSettingKeys
{
    public const string Sensibilidad = "sensibilidad";
    public const float SensibilidadDefault = 3f;

    public const string Forward = "bind.forward";
    public const string Back = "bind.back";
    public const string Left = "bind.left";
    public const string Right = "bind.right";
    public const string Run = "bind.run";
    public const string Crouch = "bind.crouch";
    public const string CrouchAlt = "bind.crouchAlt";
    public const string Jump = "bind.jump";
    public const string PickUp = "bind.pickup";
    public const string LookBack = "bind.lookback";
    public const string PointerLock = "bind.pointerLock";
    public const string Fire = "bind.fire";
    public const string LeaveTurret = "bind.leaveTurret";

    /// <summary>Every binding with its default key.</summary>
    public static readonly (string key, string defaultKey)[] Bindings =
    [
        (Forward, "W"), (Back, "S"), (Left, "A"), (Right, "D"),
        (Run, KeyNames.LeftShift), (Crouch, "C"), (CrouchAlt, "LeftControl"), (Jump, KeyNames.Space),
        (PickUp, "E"), (LookBack, "Q"), (PointerLock, KeyNames.Tab),
        // At the turret: fire (as the left mouse button), and leave with the key that took the gun.
        (Fire, "F"), (LeaveTurret, "E"),
    ];
}
