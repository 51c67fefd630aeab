namespace Nightrail.Game;

/// <summary>The object layers the game's scenes use.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int Ground = 8;
    public const int Interactable = 9;
    public const int Obstacle = 10;
    public const int Player = 11;
    public const int Monster = 12;
    public const int Train = 13;
    // Door leaves: touched like interactables, but left out of the navigation grid so a shut door is no wall to it.
    public const int Door = 14;
}
