using Nightrail.Net.Protocol;

namespace Nightrail.Game;

/// <summary>
/// How a new room is set up: who may find it, how many it holds, and the values it starts with. The room's
/// creator draws them once; everyone who joins plays with the creator's values.
/// </summary>
public static class RoomSetup
{
    /// <summary>Quick-match rooms hold the most a match has.</summary>
    public const int QuickMatchSize = 4;

    /// <summary>A room made by name holds from two to four players.</summary>
    public const int SmallestRoom = 2;
    public const int LargestRoom = 4;

    /// <summary>A quick-match room: found by matchmaking, four places.</summary>
    public static RoomOptions QuickMatch(int maxPlayers = QuickMatchSize) =>
        new() { MaxPlayers = maxPlayers, IsVisible = true, CustomProperties = Properties(namedRoom: false) };

    /// <summary>A room made by name; a private one is only found by its name.</summary>
    public static RoomOptions Named(int maxPlayers, bool isPublic) =>
        new() { MaxPlayers = maxPlayers, IsVisible = isPublic, CustomProperties = Properties(namedRoom: true) };

    /// <summary>
    /// The room size of the player-count list's option at <paramref name="index"/>: the list reads 2, 3, 4. The
    /// index decides, not the option's (translated) text, and anything out of the list is held to 2–4.
    /// </summary>
    public static int SizeOfChoice(int index) => (int)Math.Clamp((long)SmallestRoom + index, SmallestRoom, LargestRoom);

    /// <summary>The properties a new room starts with: match not started, a layout variant, how it was made, the shared choices. All ints.</summary>
    public static PropertyTable Properties(bool namedRoom)
    {
        var props = new PropertyTable
        {
            [RoomKeys.Started] = 0,
            [RoomKeys.Variant] = Random.Range(0, 2),
            [RoomKeys.NamedRoom] = namedRoom ? 1 : 0,
        };
        if (SaveLoad.Save is { } save)
            foreach (var choice in save.customizeObj)
                if (choice.typeData == TypeData.Hashtable && choice.HashtableName.Length > 0) props[choice.HashtableName] = choice.extraId;
        return props;
    }
}
