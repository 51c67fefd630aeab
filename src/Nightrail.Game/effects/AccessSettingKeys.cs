namespace Nightrail.Game;

/// <summary>The settings keys of the aids beside the phone design: sound captions and the interface scale.</summary>
public static class AccessSettingKeys
{
    /// <summary>int: 1 shows a line for the sounds a player must not miss; off when missing.</summary>
    public const string Captions = "captions";
    /// <summary>int: the interface scale in percent of the 1920×1080 layout, 75 to 150; 100 when missing.</summary>
    public const string InterfaceScale = "interfaceScale";

    public const int ScaleDefault = 100, ScaleMin = 75, ScaleMax = 150;

    public static StoredKey[] DeclaredKeys() =>
    [
        new(Captions, StoredKey.Int),
        new(InterfaceScale, StoredKey.Int),
    ];
}
