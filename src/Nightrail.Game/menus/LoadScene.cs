namespace Nightrail.Game;

/// <summary>
/// Scene changes for the menus and the game: through the loading screen (<see cref="Go"/>, <see cref="BackToMenu"/>),
/// or a background load of a named scene that waits to be let in. Everything here is this client's own.
/// </summary>
public sealed class LoadScene : Behaviour
{
    /// <summary>The id the loading screen knows the main menu by.</summary>
    public const int MenuId = 0;

    public SceneLoadOperation? asy;

    /// <summary>Stores the target for the loading screen and opens it.</summary>
    public static void Go(int targetScene)
    {
        if (SaveLoad.Save is { } save && save.Exists()) save.SceneToLoadIndex = targetScene;
        else Log.Warn($"loading: no store to carry scene id {targetScene}; the loading screen opens the main menu");
        World.Current.Scenes.LoadScene(SceneIds.Load);
    }

    /// <summary>Starts loading a scene in the background, not yet shown.</summary>
    public void Load(string nameScene)
    {
        if (!World.Scenes.IsRegistered(nameScene))
        {
            Log.Error($"loading: there is no scene named \"{nameScene}\"");
            return;
        }
        asy = World.Scenes.LoadSceneAsync(nameScene);
        asy.allowSceneActivation = false;
    }

    /// <summary>Lets the scene started by <see cref="Load"/> be shown.</summary>
    public void ActivarEscena()
    {
        if (asy is not null) asy.allowSceneActivation = true;
    }

    public void BackToMenu() => Go(MenuId);

    /// <summary>Online and still connected: leaves the room service.</summary>
    public void Disconned()
    {
        if (SaveLoad.multijugador && RoomService.Current?.Client is { IsConnected: true } client) client.Disconnect();
    }
}
