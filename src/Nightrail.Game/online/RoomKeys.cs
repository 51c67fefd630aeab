namespace Nightrail.Game;

/// <summary>The keys of the values a room shares: room properties, and the player properties every client reads.</summary>
public static class RoomKeys
{
    /// <summary>Room, int: 0 while the match waits, 1 once it runs; the master sets it.</summary>
    public const string Started = "G";

    /// <summary>Room, int: the layout variant (0 or 1) drawn by the room's creator.</summary>
    public const string Variant = "R";

    /// <summary>Room, int: 1 for a room created by name, 0 for a quick-match room.</summary>
    public const string NamedRoom = "TG";

    /// <summary>Room, int: the chosen enemy; also the name its customization choice is known by.</summary>
    public const string Enemy = "ENE";

    /// <summary>The locomotive's colour: the name its customization choice is known by.</summary>
    public const string TrainColour = "COL";

    /// <summary>Player, int: the index of what the player holds in hand; written only by that player's client.</summary>
    public const string Weapon = "Weapon";

    /// <summary>
    /// Player, int[]: what the player carries, as (item id, pool id, view id) triples, oldest first; written only by
    /// that player's client. The server keeps it through a drop, so a rejoiner gets its inventory back.
    /// </summary>
    public const string Carried = "IV";
}
