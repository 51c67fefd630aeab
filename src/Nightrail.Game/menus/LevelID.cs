namespace Nightrail.Game;

/// <summary>One entry of the loading screen's scene table: the id the menus store, and the scene it names.</summary>
public sealed record LevelID(int id, string LevelName);
