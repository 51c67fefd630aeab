namespace Nightrail.Game;

/// <summary>Owns named shake presets and raises the hub's shake event for one of them.</summary>
public sealed class ShakeSetting : Behaviour
{
    public Parametros[] shakeMod = [];
    public readonly Dictionary<string, Parametros> diccionario = new(StringComparer.Ordinal);

    protected override void Awake() => Register();

    /// <summary>Presets with a name, in order; a repeated name keeps the first.</summary>
    public void Register()
    {
        diccionario.Clear();
        foreach (var p in shakeMod)
            if (p is not null && p.nameId.Length > 0) diccionario.TryAdd(p.nameId, p);
    }

    public bool TryGet(string name, out Parametros preset) => diccionario.TryGetValue(name, out preset!);

    public void SendEvent(string Name)
    {
        if (!diccionario.TryGetValue(Name, out var p)) return;
        ManageEvent.eventos?.shake.Invoke(p.GetParametros(), p.idCameraShake);
    }

    public int GetIdByName(string Name) => diccionario.TryGetValue(Name, out var p) ? p.idCameraShake : -1;
}
