namespace Nightrail.Game;

/// <summary>The player's body and voice variant.</summary>
public enum Genero { Male = 0, Female = 1 }
