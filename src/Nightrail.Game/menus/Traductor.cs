namespace Nightrail.Game;

/// <summary>
/// Translates its labels and drop-down lists into the current language, and again whenever the hub says
/// the language changed. It translates on every enabling, the first included, so a panel that was hidden
/// while the language changed (or since the app started) opens in the stored language.
/// </summary>
public sealed class Traductor : Behaviour
{
    public Texto[] textos = [];
    public DropDownText[] DropdownTextos = [];
    public bool ExecuteStart = true;
    public bool isFisrtTime = true;
    private ManageEvent? hub;

    public void Actualizar()
    {
        foreach (var t in textos) t.Escribir();
        foreach (var d in DropdownTextos) d.UpdateLanguaje();
    }

    protected override void OnEnable()
    {
        hub = ManageEvent.eventos;
        hub?.UpdateLanguage.AddListener(Actualizar);
        isFisrtTime = false;
        Actualizar();
    }

    protected override void OnDisable()
    {
        hub?.UpdateLanguage.RemoveListener(Actualizar);
        hub = null;
    }

    protected override void Start()
    {
        // The hub may have woken after this component (a panel built before it): listen now that it exists.
        if (hub is null && ManageEvent.eventos is { } late)
        {
            hub = late;
            hub.UpdateLanguage.AddListener(Actualizar);
        }
        if (ExecuteStart) Actualizar();
    }

    /// <summary>Adds the game's translations of <paramref name="english"/> for these labels.</summary>
    public Texto Add(string english, params Text[] labels)
    {
        var t = Translations.Texto(english, labels);
        textos = [.. textos, t];
        return t;
    }

    /// <summary>Adds the game's translations of a list's options (given in English) for this list.</summary>
    public DropDownText Add(Dropdown list, IReadOnlyList<string> english)
    {
        var d = Translations.DropDownText(english, list);
        DropdownTextos = [.. DropdownTextos, d];
        return d;
    }
}
