namespace Nightrail.Game;

/// <summary>Registers everything the game needs in a world: templates first, then the scenes that use them.</summary>
public static class GameContent
{
    public static void Register(World world)
    {
        using var scope = world.Enter();
        var avatars = AvatarTemplates.Register(world.Templates);
        var messageLine = world.Templates.Register(MessageLine.Template());
        world.Scenes.Register(SceneIds.Boot, SceneIds.BootIndex, BootScene.Build);
        world.Scenes.Register(SceneIds.Game, SceneIds.GameIndex, b => GameScene.Build(b, avatars, messageLine));
        world.Scenes.Register(SceneIds.Menu, SceneIds.MenuIndex, MenuScene.Build);
        world.Scenes.Register(LayoutEditorScreen.SceneName, -1, LayoutEditorScreen.BuildScene);
        world.Scenes.Register(SceneIds.Load, -1, LoadingScene.Build);
    }
}
