namespace Nightrail.Game;

/// <summary>
/// The desktop key bindings in the settings store: a key that another action already uses is refused, and a
/// reset puts every action back on its default key. A change tells the controls through the hub.
/// </summary>
public static class KeyBindings
{
    /// <summary>The actions' names on the controls page, in the order of <see cref="PlayerSettingKeys.Bindings"/>.</summary>
    public static readonly string[] ActionNames =
        ["Forward", "Back", "Left", "Right", "Run", "Crouch", "Crouch (second key)", "Jump", "Pick up", "Look back", "Lock the pointer",
            "Fire (turret)", "Leave the turret"];

    /// <summary>The first action that works only at the turret: those keys may repeat an on-foot key (E takes and leaves).</summary>
    public const int FirstTurretAction = 11;

    /// <summary>The pointer lock works everywhere; the rest either on foot or at the turret.</summary>
    private static bool SharedScope(int a, int b) =>
        a == PointerLockAction || b == PointerLockAction || (a >= FirstTurretAction) == (b >= FirstTurretAction);

    private const int PointerLockAction = 10;

    /// <summary>Keys that are never bound: Escape opens the pause menu, F12 takes a screenshot.</summary>
    public static readonly string[] Reserved = [KeyNames.Escape, "F12"];

    public static int Count => PlayerSettingKeys.Bindings.Length;

    public static string KeyOf(SettingsStore store, int action)
    {
        var (key, fallback) = PlayerSettingKeys.Bindings[action];
        return store.GetString(key, fallback);
    }

    /// <summary>Binds <paramref name="key"/> to an action; refused (with the action that has it) when another action uses it.</summary>
    public static bool TryBind(SettingsStore store, int action, string key, out int takenBy)
    {
        takenBy = -1;
        if (action < 0 || action >= Count || string.IsNullOrEmpty(key) || Array.IndexOf(Reserved, key) >= 0) return false;
        for (int i = 0; i < Count; i++)
        {
            if (i == action || !SharedScope(i, action) || !string.Equals(KeyOf(store, i), key, StringComparison.Ordinal)) continue;
            takenBy = i;
            return false;
        }
        store.SetString(PlayerSettingKeys.Bindings[action].key, key);
        Changed();
        return true;
    }

    public static void ResetToDefaults(SettingsStore store)
    {
        foreach (var (key, fallback) in PlayerSettingKeys.Bindings) store.SetString(key, fallback);
        Changed();
    }

    private static void Changed() => ManageEvent.eventos?.UpdateSetting.Invoke();
}
