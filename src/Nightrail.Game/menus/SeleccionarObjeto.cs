namespace Nightrail.Game;

/// <summary>
/// The selector of one option pack (the enemy, the locomotive's colour): shows the chosen option's preview and
/// the matching items on the character models, remembers the choice under the pack's id and records it for the
/// game (<see cref="SaveLoad.SetObject"/>); a pack shared with the room reaches it as a room property when the
/// room is made. Everything here is this client's own; the room's creator's shared choices win in its room.
/// </summary>
public sealed class SeleccionarObjeto : Behaviour
{
    public string idPack = "";
    /// <summary>The options; the first is the default.</summary>
    public PlayerResource[] objetos = [];
    public SeleccionarJugador? jugadores;
    public TypeData typeData = TypeData.NotHashtable;
    public string HashtableName = "";
    /// <summary>Skip the check of the stored choice on the first opening.</summary>
    public bool saveData;
    public PlayerResource? actualSelected;

    private readonly List<string> shown = new(1);

    protected override void OnEnable() =>
        Seleccionar(StoredChoice.Read(idPack, id => Find(id) is not null, objetos.Length > 0 ? objetos[0].idObj : "", saveData));

    public void Seleccionar(string idObj)
    {
        // Looked up first: an id that matches no option changes nothing and stores nothing.
        var chosen = Find(idObj);
        if (chosen is null)
        {
            Log.Warn($"selection: pack \"{idPack}\" has no option \"{idObj}\"");
            return;
        }
        foreach (var option in objetos)
        {
            if (option == chosen) continue;
            foreach (var o in option.objects) o?.SetActive(false);
            option.UnSelected.Invoke();
        }
        actualSelected = chosen;
        foreach (var o in chosen.objects) o?.SetActive(true);
        chosen.Selected.Invoke();
        shown.Clear();
        shown.Add(idObj);
        if (jugadores.Exists()) jugadores.UpdateObject(idPack, shown);
        SaveData(idObj);
        SaveLoad.Save?.SetObject(idPack, idObj, typeData, chosen.idExtra, HashtableName);
    }

    public void SaveData(string value) => World.Settings.SetString(idPack, value);

    private PlayerResource? Find(string idObj)
    {
        foreach (var option in objetos)
            if (option is not null && option.idObj == idObj) return option;
        return null;
    }
}
