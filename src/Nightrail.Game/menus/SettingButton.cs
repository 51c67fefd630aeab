namespace Nightrail.Game;

/// <summary>
/// The base of an on-screen button the player can lay out: its main elements (the first one is the
/// reference for place and size), the further elements that fade with it, its id and its name in
/// each language. Every operation does nothing here; <see cref="SimpleButton"/> is the real one.
/// </summary>
public abstract class SettingButton : Behaviour
{
    public RectTransform[] rootBut = [];
    public RectTransform[] childBut = [];
    public string NameButton = "";
    /// <summary>The display name per language, indexed by <see cref="SaveLoad.idioma"/>.</summary>
    public string[] traductor = [];
    public float escala;
    public float transparencia = 1f;
    public UIEvent Seleccionado { get; } = new();
    public UIEvent Deseleccionado { get; } = new();

    /// <summary>The reference element, or none when the button was built without one.</summary>
    public RectTransform? First => rootBut.Length > 0 && rootBut[0].Exists() ? rootBut[0] : null;

    /// <summary>The display name in the current language; the id when no translation is given.</summary>
    public string DisplayName
    {
        get
        {
            int i = SaveLoad.idioma;
            return i >= 0 && i < traductor.Length && !string.IsNullOrEmpty(traductor[i]) ? traductor[i] : NameButton;
        }
    }

    public virtual void Cargar() { }

    public virtual void Seleccionar(out string name) => name = "";

    public virtual void Deseleccionar() { }

    public virtual void Mover(Vector2 newPos) { }

    public virtual void Escalar(float amount, out List<RectTransform> rect) => rect = [];

    public virtual void Transparencia(float amount) { }

    public virtual void Guardar() { }

    public virtual void Reset() { }
}
