namespace Nightrail.Game;

/// <summary>
/// An on-screen button the player can move, resize and fade. It loads its saved layout once, at its own
/// start (or when the layout screen opens), from four float keys named after its object: transparency,
/// size change and the screen place of its first main element. A saved place is pulled back on screen,
/// since the window may be smaller than when it was saved.
/// </summary>
public sealed class SimpleButton : SettingButton
{
    /// <summary>Sizes a player may choose: from half to twice the laid-out size.</summary>
    public const float MinEscala = -0.5f, MaxEscala = 1f;
    /// <summary>The faintest a button may be made, so that it can still be found.</summary>
    public const float MinTransparencia = 0.1f, MaxTransparencia = 1f;

    /// <summary>Opacity of the button's own elements at full <see cref="SettingButton.transparencia"/>.</summary>
    public float alpha = 0.2f;
    public Vector2 originalSize;
    public Vector2 originalPos;
    public bool wasReload;

    /// <summary>An action button whose pressed and released opacities the transparency multiplies.</summary>
    public Boton? boton;
    /// <summary>A movement stick whose shown opacity the transparency multiplies.</summary>
    public myJoystick? joystick;

    private Vector2[] laidOut = [];
    private readonly List<RectTransform> resized = new();

    private static SettingsStore Store => World.Current.Settings;

    private string Key(string suffix) => SettingKeys.Layout(gameObject.name, suffix);

    protected override void Start() => Cargar();

    public override void Cargar()
    {
        if (wasReload || First is not { } first) return;
        wasReload = true;
        ScreenClamp.LayOut(first);
        originalSize = first.GetLayoutSize();
        originalPos = first.GetScreenPosition();
        // Reset goes back to the laid-out anchors, which hold at any window size (a screen point would not).
        laidOut = Array.ConvertAll(rootBut, r => r.Exists() ? r.anchoredPosition : Vector2.Zero);

        Transparencia(Stored(SettingKeys.LayoutTransparency, 1f, MinTransparencia, MaxTransparencia));
        Escalar(Stored(SettingKeys.LayoutScale, 0f, MinEscala, MaxEscala), out _);
        var saved = new Vector2(Stored(SettingKeys.LayoutX, originalPos.X), Stored(SettingKeys.LayoutY, originalPos.Y));
        Mover(ScreenClamp.Inside(saved, first));
    }

    /// <summary>A stored float kept in range, or the default when missing or of another type (the store holds finite floats only).</summary>
    private float Stored(string suffix, float fallback, float min = float.MinValue, float max = float.MaxValue) =>
        Math.Clamp(Store.GetFloat(Key(suffix), fallback), min, max);

    public override void Seleccionar(out string name)
    {
        name = DisplayName;
        Seleccionado.Invoke();
    }

    public override void Deseleccionar() => Deseleccionado.Invoke();

    public override void Mover(Vector2 newPos)
    {
        foreach (var r in rootBut)
            if (r.Exists()) r.SetScreenPosition(newPos);
    }

    public override void Escalar(float amount, out List<RectTransform> rect)
    {
        escala = amount;
        resized.Clear();
        var size = originalSize * (1f + amount);
        foreach (var r in rootBut)
        {
            if (!r.Exists()) continue;
            r.SetLayoutSize(size);
            resized.Add(r);
        }
        rect = resized;
    }

    public override void Transparencia(float amount)
    {
        transparencia = amount;
        foreach (var r in rootBut) Fade(r, amount);
        foreach (var r in childBut) Fade(r, amount);
        boton?.SetTransparencia(amount);
        if (joystick.Exists()) joystick.transparencia = amount;
    }

    // An element's image, or else its text, takes the opacity; the action button's own image is its Boton's to show.
    private void Fade(RectTransform? element, float amount)
    {
        if (!element.Exists()) return;
        if (element.GetComponent<Image>() is { } image)
        {
            if (boton?.button != image) image.color = image.color with { a = alpha * amount };
        }
        else if (element.GetComponent<Text>() is { } text) text.color = text.color with { a = alpha * amount };
    }

    public override void Guardar()
    {
        if (First is not { } first) return;
        var at = first.GetScreenPosition();
        Store.SetFloat(Key(SettingKeys.LayoutTransparency), transparencia);
        Store.SetFloat(Key(SettingKeys.LayoutScale), escala);
        Store.SetFloat(Key(SettingKeys.LayoutX), at.X);
        Store.SetFloat(Key(SettingKeys.LayoutY), at.Y);
    }

    public override void Reset()
    {
        Transparencia(1f);
        Escalar(0f, out _);
        for (int i = 0; i < rootBut.Length && i < laidOut.Length; i++)
            if (rootBut[i].Exists()) rootBut[i].anchoredPosition = laidOut[i];
    }
}
