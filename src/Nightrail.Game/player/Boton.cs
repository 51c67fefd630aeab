namespace Nightrail.Game;

/// <summary>One on-screen action button: its name, its image and the opacities that show its state.</summary>
public sealed class Boton
{
    public string idName = "";
    public Image? button;
    public float alphaPress = 0.9f;
    public float alphaNormal = 0.45f;

    /// <summary>The player's transparency from the button layout; it multiplies both opacities.</summary>
    public float transparencia = 1f;

    private bool shownPressed;

    /// <summary>White at the pressed or the released opacity.</summary>
    public void AplicarAlpha(bool isPress)
    {
        shownPressed = isPress;
        if (button.Exists()) button.color = new Color(1f, 1f, 1f, (isPress ? alphaPress : alphaNormal) * transparencia);
    }

    /// <summary>Takes a new transparency and shows the current state with it.</summary>
    public void SetTransparencia(float amount)
    {
        transparencia = amount;
        AplicarAlpha(shownPressed);
    }
}
