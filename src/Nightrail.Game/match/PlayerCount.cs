/*
 * Writes the avatar count into a text, once when enabled and again at each PlayerCounter event.
 */
namespace Nightrail.Game;

/// <summary>Shows how many player avatars the session has.</summary>
public sealed class PlayerCount : Behaviour
{
    public Text? contador;

    protected override void OnEnable()
    {
        ManageEvent.eventos?.PlayerCounter.AddListener(UpdateCounter);
        // The event only reports later changes, so the present count is read here, or 0 without a
        // session manager.
        UpdateCounter(ManageGame.mg?.CantidadDeJugadores() ?? 0);
    }

    protected override void OnDisable() => ManageEvent.eventos?.PlayerCounter.RemoveListener(UpdateCounter);

    public void UpdateCounter(int count)
    {
        if (contador is not null) contador.text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
