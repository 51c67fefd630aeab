namespace Nightrail.Game;

/// <summary>What a selector starts with: the choice stored under its key, or its first option.</summary>
public static class StoredChoice
{
    /// <summary>
    /// On the first opening in a run (unless <paramref name="keepStored"/>), a stored choice that names nothing any
    /// more is deleted; then the stored choice, else <paramref name="first"/>.
    /// </summary>
    public static string Read(string key, Func<string, bool> exists, string first, bool keepStored)
    {
        var store = World.Current.Settings;
        var stored = store.KindOf(key) == SettingKind.String ? store.GetString(key) : "";
        if (SaveLoad.firstTimeCharacter && !keepStored && store.HasKey(key) && !exists(stored))
        {
            Log.Info($"selection: the stored \"{key}\" choice \"{stored}\" is gone; choosing the first");
            store.DeleteKey(key);
            stored = "";
        }
        return stored.Length > 0 ? stored : first;
    }
}
