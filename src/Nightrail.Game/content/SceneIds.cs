namespace Nightrail.Game;

/// <summary>The scenes of the game by name and build index.</summary>
public static class SceneIds
{
    public const string Boot = "boot";
    public const int BootIndex = 0;
    public const string Game = "game";
    public const int GameIndex = 1;
    /// <summary>The menu scene; today it holds the online lobby.</summary>
    public const string Menu = "menu";
    public const int MenuIndex = 2;
    /// <summary>The loading screen between the menu and a game; reached by name only.</summary>
    public const string Load = "Load";
}
