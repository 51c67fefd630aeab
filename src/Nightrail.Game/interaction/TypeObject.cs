namespace Nightrail.Game;

/// <summary>What kind of objects a pool lists; only <see cref="Important"/> pools hear that a player left.</summary>
public enum TypeObject
{
    Important = 0,
    NotImportant = 1,
    Mixed = 2,
    Gun = 3,
}
