namespace Nightrail.Game;

/// <summary>Presses a configured button from code, as if the player had tapped it (keys and scripts use it).</summary>
public sealed class BotonClick : Behaviour
{
    public Button? button;

    public void SimulateClick()
    {
        if (button.Exists()) button.Press();
    }
}
