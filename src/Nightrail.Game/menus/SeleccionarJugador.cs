namespace Nightrail.Game;

/// <summary>
/// The character selector: shows the chosen character's models, remembers the choice in the settings store,
/// hands it to the game as <see cref="SaveLoad.PlayerId"/> and tells the lobby. Every character may be chosen.
/// Everything here is this client's own.
/// </summary>
public sealed class SeleccionarJugador : Behaviour
{
    public const string NotFound = "no player with this name was found";

    public MenuMultiplayer? mm;
    /// <summary>The characters; the first is the default.</summary>
    public Jugador[] jugadores = [];
    public Jugador? actualSelect;
    /// <summary>Skip the check of the stored selection on the first opening.</summary>
    public bool guardarSeleccion;
    public string key = SettingKeys.Jugadores;

    protected override void OnEnable() =>
        Seleccionar(StoredChoice.Read(key, id => Find(id) is not null, jugadores.Length > 0 ? jugadores[0].idName : "", guardarSeleccion));

    protected override void OnDisable() => SaveLoad.firstTimeCharacter = false;

    public void Seleccionar(string idPlayer)
    {
        // Looked up first: a name that matches nobody leaves the current choice on show.
        var chosen = Find(idPlayer);
        if (chosen is null)
        {
            Log.Error($"selection: {NotFound}: \"{idPlayer}\"");
            return;
        }
        foreach (var j in jugadores)
        {
            if (j == chosen) continue;
            foreach (var model in j.jugador) model?.SetActive(false);
            j.UnSelected.Invoke();
        }
        actualSelect = chosen;
        foreach (var model in chosen.jugador) model?.SetActive(true);
        chosen.Selected.Invoke();
        SaveData(idPlayer);
        if (SaveLoad.Save is { } save && save.Exists()) save.PlayerId = idPlayer;
        if (mm.Exists()) mm.CheckPlayButton(idPlayer);
    }

    /// <summary>On every character, each item set of that pack shows exactly the options named in <paramref name="lista"/>.</summary>
    public void UpdateObject(string idPack, IReadOnlyCollection<string> lista)
    {
        foreach (var j in jugadores)
            foreach (var pack in j.objetos)
            {
                if (pack.idPack != idPack) continue;
                foreach (var option in pack.objects)
                    foreach (var o in option.objects) o?.SetActive(false);
                foreach (var option in pack.objects)
                    if (lista.Contains(option.idObject))
                        foreach (var o in option.objects) o?.SetActive(true);
            }
    }

    public void SaveData(string value) => World.Settings.SetString(key, value);

    private Jugador? Find(string idPlayer)
    {
        foreach (var j in jugadores)
            if (j is not null && j.idName == idPlayer) return j;
        return null;
    }
}
