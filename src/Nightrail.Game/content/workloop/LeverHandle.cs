namespace Nightrail.Game;

/// <summary>A lever's handle, thrown down by the pull's scene actions.</summary>
public sealed class LeverHandle : Behaviour
{
    public void Tilt(float pitch) => transform.localEulerAngles = transform.localEulerAngles with { X = pitch };
}
