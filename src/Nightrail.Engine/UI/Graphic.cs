namespace Nightrail.Engine;

/// <summary>
/// Something drawn in a canvas rectangle: a colour, and whether it stops pointers (the UI ray test
/// only sees graphics with <see cref="raycastTarget"/>). Selectables tint it to show their state.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? rt;

    public virtual Color color { get; set; } = Color.white;
    public bool raycastTarget { get; set; } = true;

    /// <summary>The tint of the selectable that drives this graphic (pressed, disabled).</summary>
    public Color stateTint { get; internal set; } = Color.white;

    public RectTransform? rectTransform => rt is not null && rt.IsAlive ? rt : rt = GetComponent<RectTransform>();
}
