namespace Nightrail.Game;

/// <summary>
/// The pad's bindings in the settings store: each action's key holds a pad button's name ("A", "LB"),
/// the look's dead zone and response curve are floats. Rebinding refuses a button another action of the
/// same moment already uses (on foot, at the turret; the pause button counts in both).
/// </summary>
public static class GamepadBindings
{
    public const string Run = "pad.run";
    public const string Crouch = "pad.crouch";
    public const string Jump = "pad.jump";
    public const string PickUp = "pad.pickup";
    public const string LookBack = "pad.lookback";
    public const string Fire = "pad.fire";
    public const string LeaveTurret = "pad.leaveTurret";
    public const string Pause = "pad.pause";
    /// <summary>float: how far a stick must lean before it counts, 0..0.9 of its travel.</summary>
    public const string DeadZone = "pad.deadZone";
    /// <summary>float: the look's response curve, the power the leaning past the dead zone is raised to (1 straight, 1..4).</summary>
    public const string LookCurve = "pad.lookCurve";

    public const float DeadZoneDefault = 0.15f;
    public const float LookCurveDefault = 2f;

    private const int OnFoot = 1, AtTurret = 2, Always = OnFoot | AtTurret;

    /// <summary>One bindable action: its key, default button and the moments it acts in.</summary>
    public readonly record struct PadAction(string key, GamepadButton defaultButton, int moments);

    /// <summary>Every binding; the index is the one <see cref="GamepadControls"/> reads by.</summary>
    public static readonly PadAction[] Actions =
    [
        new(Run, GamepadButton.LB, OnFoot),
        new(Crouch, GamepadButton.B, OnFoot),
        new(Jump, GamepadButton.A, OnFoot),
        new(PickUp, GamepadButton.X, OnFoot),
        new(LookBack, GamepadButton.Y, OnFoot),
        new(Fire, GamepadButton.RB, AtTurret),
        new(LeaveTurret, GamepadButton.B, AtTurret),
        new(Pause, GamepadButton.Start, Always),
    ];

    public const int RunIndex = 0, CrouchIndex = 1, JumpIndex = 2, PickUpIndex = 3, LookBackIndex = 4, FireIndex = 5, LeaveIndex = 6, PauseIndex = 7;

    /// <summary>The store's declared keys for the pad, with their types.</summary>
    public static IEnumerable<StoredKey> DeclaredKeys()
    {
        foreach (var a in Actions) yield return new StoredKey(a.key, StoredKey.String);
        yield return new StoredKey(DeadZone, StoredKey.Float);
        yield return new StoredKey(LookCurve, StoredKey.Float);
    }

    public static int IndexOf(string key) => Array.FindIndex(Actions, a => a.key == key);

    /// <summary>The stored button of an action; a missing or unknown name reads as the default.</summary>
    public static GamepadButton Get(SettingsStore store, int index)
    {
        var a = Actions[index];
        if (store.KindOf(a.key) != SettingKind.String) return a.defaultButton;
        return Parse(store.GetString(a.key)) ?? a.defaultButton;
    }

    public static GamepadButton? Parse(string name) =>
        name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse<GamepadButton>(name, ignoreCase: true, out var b) && Enum.IsDefined(b) ? b : null;

    public static float GetDeadZone(SettingsStore store) => Math.Clamp(Finite(store.GetFloat(DeadZone, DeadZoneDefault), DeadZoneDefault), 0f, 0.9f);
    public static float GetLookCurve(SettingsStore store) => Math.Clamp(Finite(store.GetFloat(LookCurve, LookCurveDefault), LookCurveDefault), 1f, 4f);

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    /// <summary>
    /// Binds <paramref name="button"/> to the action under <paramref name="key"/>. Refused (false, with the
    /// key of the action that has it in <paramref name="conflict"/>) when an action of the same moment holds it.
    /// </summary>
    public static bool TryBind(SettingsStore store, string key, GamepadButton button, out string? conflict)
    {
        conflict = null;
        int index = IndexOf(key);
        if (index < 0) throw new ArgumentException($"no pad action is stored under \"{key}\"", nameof(key));
        for (int i = 0; i < Actions.Length; i++)
        {
            if (i == index || (Actions[i].moments & Actions[index].moments) == 0 || Get(store, i) != button) continue;
            conflict = Actions[i].key;
            return false;
        }
        store.SetString(key, button.ToString());
        ManageEvent.eventos?.UpdateSetting.Invoke();
        return true;
    }

    /// <summary>Every pad binding back to its default (the dead zone and curve too).</summary>
    public static void Reset(SettingsStore store)
    {
        foreach (var a in Actions) store.DeleteKey(a.key);
        store.DeleteKey(DeadZone);
        store.DeleteKey(LookCurve);
        ManageEvent.eventos?.UpdateSetting.Invoke();
    }
}
