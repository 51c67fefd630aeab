namespace Nightrail.Game;

/// <summary>One on-screen action button: its name, its image and the opacities that show its state.</summary>
public sealed class Boton
{
    public string idName = "";
    public Image? button;
    public float alphaPress = 0.9f;
    public float alphaNormal = 0.45f;

    /// <summary>White at the pressed or the released opacity.</summary>
    public void AplicarAlpha(bool isPress)
    {
        if (button.Exists()) button.color = new Color(1f, 1f, 1f, isPress ? alphaPress : alphaNormal);
    }
}
