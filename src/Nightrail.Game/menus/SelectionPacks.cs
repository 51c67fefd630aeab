namespace Nightrail.Game;

/// <summary>One option of a pack as content lists it: its id, the number the game reads and its label.</summary>
public sealed record PackOption(string id, int extra, string label);

/// <summary>An option pack: its id (also its settings key), the name its choice is known by, and whether the room shares it.</summary>
public sealed record OptionPack(string idPack, string hashtableName, TypeData typeData, PackOption[] options);

/// <summary>
/// The packs the players choose from before playing: the enemy (shared with the room, so the creator's
/// choice holds for everyone) and the locomotive's colour (each player's own).
/// </summary>
public static class SelectionPacks
{
    public static readonly OptionPack Enemy = new(SettingKeys.EnemyPack, RoomKeys.Enemy, TypeData.Hashtable,
    [
        new("gorvan", 0, "Gorvan"),
        new("scavenger", 1, "Scavenger"),
    ]);

    public static readonly OptionPack Colour = new(SettingKeys.ColourPack, RoomKeys.TrainColour, TypeData.NotHashtable,
        Array.ConvertAll(TrainPaintings.Colours(), c => new PackOption(c.idColor, c.idNumber, char.ToUpperInvariant(c.idColor[0]) + c.idColor[1..])));

    public static readonly OptionPack[] All = [Enemy, Colour];

    /// <summary>
    /// For a game started without the menu: records the stored choice of each pack (the first option when none
    /// is stored or it is gone) unless this run recorded one already, and the stored character likewise.
    /// </summary>
    public static void RecordStored(SaveLoad save, SettingsStore store)
    {
        foreach (var pack in All)
        {
            if (save.GetCustomize(pack.idPack) is not null) continue;
            var option = Array.Find(pack.options, o => o.id == store.GetString(pack.idPack)) ?? pack.options[0];
            save.SetObject(pack.idPack, option.id, pack.typeData, option.extra, pack.hashtableName);
        }
        var character = store.GetString(SettingKeys.Jugadores);
        if (Array.IndexOf(AvatarTemplates.Characters, character) >= 0) save.PlayerId = character;
    }
}
