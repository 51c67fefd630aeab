namespace Nightrail.Game;

/// <summary>
/// The handles an object lends to a figure's hands and feet, and where its head should look. The
/// turret fills the hands and the look point; a figure that grips it reaches for these.
/// </summary>
public sealed class EffectorsIk
{
    public Transform? HandL, HandR, FootL, FootR, lookAt;
}
