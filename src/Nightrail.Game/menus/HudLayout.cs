namespace Nightrail.Game;

/// <summary>
/// Which parts of the game's on-screen controls the player may lay out, their names in the four
/// languages, and the settings keys their layouts live under. The game's HUD and the layout screen's
/// copies are wired by the same <see cref="Attach"/>, so both read and write the same keys.
/// </summary>
public static class HudLayout
{
    /// <summary>Opacity of the stick's zone on the layout screen, where it must be seen to be placed.</summary>
    public const float EditorZoneAlpha = 0.22f;

    /// <summary>Display names by control id: English, Spanish, Russian, Portuguese.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> DisplayNames = new Dictionary<string, string[]>
    {
        [PlayerHud.JoystickName] = ["Movement stick", "Joystick de movimiento", "Джойстик движения", "Joystick de movimento"],
        ["jump"] = ["Jump", "Saltar", "Прыжок", "Pular"],
        ["crouch"] = ["Crouch", "Agacharse", "Присесть", "Agachar"],
        ["run"] = ["Run", "Correr", "Бег", "Correr"],
        ["lookback"] = ["Look back", "Mirar atrás", "Оглянуться", "Olhar para trás"],
        ["pickup"] = ["Pick up", "Recoger", "Взять", "Pegar"],
        ["shoot"] = ["Fire", "Disparar", "Огонь", "Atirar"],
        ["leave"] = ["Leave the gun", "Dejar el arma", "Покинуть турель", "Sair da arma"],
    };

    /// <summary>The object names whose layouts are stored: the stick's zone and every action button.</summary>
    public static IEnumerable<string> ObjectNames()
    {
        yield return PlayerHud.JoystickName;
        foreach (var b in PlayerHud.ButtonLayout) yield return PlayerHud.ButtonObjectName(b.Id);
    }

    /// <summary>Every layout key, all floats, for the store's declared keys.</summary>
    public static IEnumerable<StoredKey> DeclaredKeys()
    {
        foreach (var name in ObjectNames())
            foreach (var suffix in SettingKeys.LayoutSuffixes)
                yield return new StoredKey(SettingKeys.Layout(name, suffix), StoredKey.Float);
    }

    /// <summary>
    /// Makes the stick's zone and each action button layout-editable. In the game the zone stays clear
    /// and the stick fades by the player's transparency; on the layout screen the zone and its ring show.
    /// </summary>
    public static List<SimpleButton> Attach(GameObject zone, myJoystick? joystick, IEnumerable<Boton> botones, bool forEditor)
    {
        var made = new List<SimpleButton>();
        var zoneRect = zone.GetComponent<RectTransform>()!;
        made.Add(zone.AddComponent<SimpleButton>(s =>
        {
            s.NameButton = PlayerHud.JoystickName;
            s.traductor = DisplayNames[PlayerHud.JoystickName];
            s.rootBut = [zoneRect];
            s.childBut = forEditor ? [zone.transform.GetChild(0).gameObject.GetComponent<RectTransform>()!] : [];
            s.alpha = forEditor ? EditorZoneAlpha : 0f;
            s.joystick = joystick;
        }));
        foreach (var bt in botones)
        {
            if (!bt.button.Exists()) continue;
            var go = bt.button.gameObject;
            var label = go.transform.childCount > 0 ? go.transform.GetChild(0).gameObject.GetComponent<RectTransform>() : null;
            made.Add(go.AddComponent<SimpleButton>(s =>
            {
                s.NameButton = bt.idName;
                s.traductor = DisplayNames.TryGetValue(bt.idName, out var names) ? names : [];
                s.rootBut = [go.GetComponent<RectTransform>()!];
                s.childBut = label is null ? [] : [label];
                s.alpha = PlayerHud.LabelAlpha;
                s.boton = bt;
            }));
        }
        return made;
    }
}
