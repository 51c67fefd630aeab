namespace Nightrail.Game.Tests.menus;

/// <summary>Runs of the game on one settings file, so a test can restart the app and find what it stored.</summary>
public sealed class MenuWorld : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "nightrail-menus-" + Guid.NewGuid().ToString("N"));

    public MenuWorld() => Directory.CreateDirectory(dir);

    public string FilePath => Path.Combine(dir, "settings.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>A fresh app on the file (the previous one must have been closed).</summary>
    public GameTestWorld Start() => new(settings: log => new SettingsStore(FilePath, log));

    /// <summary>Boots into the main menu, as the window does.</summary>
    public static void BootToMenu(GameTestWorld t)
    {
        Menu.Requested = true;
        t.World.Scenes.LoadScene(SceneIds.BootIndex);
        t.Step(3);
    }

    /// <summary>Closes the app as the window does: the world goes, and its store with it.</summary>
    public static void Close(GameTestWorld t)
    {
        t.Dispose();
        t.World.Dispose();
    }

    /// <summary>Where a shown label is, for a failure's message.</summary>
    public static string WhereShown(string shown)
    {
        foreach (var root in World.Current.Scenes.Active.RootObjects)
            foreach (var text in root.GetComponentsInChildren<Text>())
                if (text.isActiveAndEnabled && text.text == shown) return $"{root.name}/{text.transform.parent?.gameObject.name}/{text.gameObject.name}";
        return "a list option";
    }

    /// <summary>Every label, list option and caption shown under the active scene's roots.</summary>
    public static List<string> ShownTexts()
    {
        var texts = new List<string>();
        foreach (var root in World.Current.Scenes.Active.RootObjects)
        {
            if (!root.activeInHierarchy) continue;
            foreach (var text in root.GetComponentsInChildren<Text>())
                if (text.isActiveAndEnabled && text.text.Length > 0) texts.Add(text.text);
            foreach (var list in root.GetComponentsInChildren<Dropdown>()) texts.AddRange(list.options);
        }
        return texts;
    }
}
