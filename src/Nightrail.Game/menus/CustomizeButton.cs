namespace Nightrail.Game;

/// <summary>
/// The button layout screen. It sits on the editing area, over copies of the game's buttons that carry
/// the same object names (so they read and write the same layout keys). Pressing a copy selects it and
/// the same press drags it; the sliders change the selected button's size and transparency. Nothing is
/// stored until <see cref="Guardar"/>. One pointer drags at a time: <see cref="idPointer"/> is −1 while
/// none does, and pointer ids are never negative, so no pointer (the mouse included) matches "none".
/// </summary>
public sealed class CustomizeButton : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const int NoPointer = -1;

    public Text? tittle;
    /// <summary>The screen's canvas, whose scale turns element sizes into pixels; the element's own when unset.</summary>
    public Canvas? canvas;
    public SettingButton[] buttons = [];
    public Slider? transparencia;
    public Slider? escala;
    public SettingButton? actualSelected;
    public int idPointer = NoPointer;
    public Vector2 startPos, actualPos, endPos;

    /// <summary>The title when no button is selected, one entry per language.</summary>
    public string[] noneSelected = [];

    /// <summary>Raised after the title and labels were rebuilt in the current language.</summary>
    public event Action? TextsRebuilt;

    private ManageEvent? hub;
    private bool loaded;

    protected override void Start() => LoadAll();

    /// <summary>Every button loads its saved layout (once per button object).</summary>
    public void LoadAll()
    {
        if (loaded) return;
        loaded = true;
        foreach (var b in buttons)
            if (b.Exists()) b.Cargar();
    }

    protected override void OnEnable()
    {
        hub = ManageEvent.eventos;
        hub?.UpdateLanguage.AddListener(RefreshTexts);
        // The language may have changed while the screen was hidden.
        RefreshTexts();
    }

    protected override void OnDisable()
    {
        hub?.UpdateLanguage.RemoveListener(RefreshTexts);
        hub = null;
        idPointer = NoPointer;
    }

    /// <summary>Rebuilds the title (and, through <see cref="TextsRebuilt"/>, the screen's labels) in the current language.</summary>
    public void RefreshTexts()
    {
        if (tittle.Exists())
        {
            if (actualSelected.Exists())
            {
                actualSelected.Seleccionar(out var name);
                tittle.text = name;
            }
            else tittle.text = Translated(noneSelected);
        }
        TextsRebuilt?.Invoke();
    }

    private static string Translated(string[] texts)
    {
        int i = SaveLoad.idioma;
        return i >= 0 && i < texts.Length ? texts[i] : texts.Length > 0 ? texts[0] : "";
    }

    public void SeleccionarBoton(string idName)
    {
        foreach (var b in buttons)
            if (b.Exists()) b.Deseleccionar();
        actualSelected = null;
        foreach (var b in buttons)
        {
            if (b.Exists() && b.NameButton == idName) { actualSelected = b; break; }
        }
        if (actualSelected is null)
        {
            RefreshTexts();
            return;
        }
        actualSelected.Seleccionar(out var name);
        if (tittle.Exists()) tittle.text = name;
        transparencia?.SetValueWithoutNotify(actualSelected.transparencia);
        escala?.SetValueWithoutNotify(actualSelected.escala);
    }

    /// <summary>The transparency slider.</summary>
    public void Transparencia(float value)
    {
        if (actualSelected.Exists()) actualSelected.Transparencia(value);
    }

    /// <summary>The size slider: a grown button is pulled back wholly on screen.</summary>
    public void Escala(float amount)
    {
        if (!actualSelected.Exists()) return;
        actualSelected.Escalar(amount, out var rect);
        foreach (var r in rect)
            if (r.Exists()) r.SetScreenPosition(LimitarPosicion(r.GetScreenPosition(), r));
    }

    public void Guardar()
    {
        foreach (var b in buttons)
            if (b.Exists()) b.Guardar();
    }

    public void Reset()
    {
        foreach (var b in buttons)
            if (b.Exists()) b.Reset();
        if (!actualSelected.Exists()) return;
        transparencia?.SetValueWithoutNotify(actualSelected.transparencia);
        escala?.SetValueWithoutNotify(actualSelected.escala);
    }

    /// <summary>The nearest place to <paramref name="position"/> at which <paramref name="element"/> is wholly on screen.</summary>
    public Vector2 LimitarPosicion(Vector2 position, RectTransform element) =>
        ScreenClamp.Inside(position, element, canvas.Exists() ? canvas : null);

    public void OnPointerDown(PointerEventData e) => PointerDown(e.pointerId, e.position, e.pointerCurrentRaycast);

    public void OnDrag(PointerEventData e) => PointerDrag(e.pointerId, e.position);

    public void OnPointerUp(PointerEventData e) => PointerUp(e.pointerId);

    /// <summary>A press on the editing area; <paramref name="hit"/> is what lies under it.</summary>
    public void PointerDown(int pointerId, Vector2 position, GameObject? hit)
    {
        if (idPointer != NoPointer || pointerId < 0) return;
        // A press on a button's copy picks that button; the same press drags it.
        var owner = OwnerOf(hit);
        if (owner is not null && owner != actualSelected) SeleccionarBoton(owner.NameButton);
        idPointer = pointerId;
        if (actualSelected.Exists() && actualSelected.First is { } first)
        {
            actualPos = first.GetScreenPosition();
            startPos = position;
            endPos = Vector2.Zero;
        }
    }

    public void PointerDrag(int pointerId, Vector2 position)
    {
        if (idPointer == NoPointer || pointerId != idPointer) return;
        // A second finger stops the drag rather than fighting the first one.
        if (Input.touchCount != 1) return;
        if (!actualSelected.Exists() || actualSelected.First is not { } first) return;
        endPos = position - startPos;
        actualSelected.Mover(LimitarPosicion(actualPos + endPos, first));
    }

    public void PointerUp(int pointerId)
    {
        if (idPointer != NoPointer && pointerId == idPointer) idPointer = NoPointer;
    }

    private SettingButton? OwnerOf(GameObject? hit)
    {
        for (var t = hit?.transform; t is not null; t = t.parent)
        {
            foreach (var b in buttons)
            {
                if (!b.Exists()) continue;
                if (b.gameObject == t.gameObject) return b;
                foreach (var r in b.rootBut)
                    if (r.Exists() && r.gameObject == t.gameObject) return b;
            }
            if (t.gameObject == gameObject) break;
        }
        return null;
    }
}
