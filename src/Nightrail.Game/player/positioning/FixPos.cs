namespace Nightrail.Game;

/// <summary>
/// On enabling, keeps a panel wholly on screen: its centre is clamped half its scaled size in from every edge
/// (a panel larger than the screen is centred on that axis).
/// </summary>
public sealed class FixPos : Behaviour
{
    public Canvas? canvas;

    protected override void OnEnable()
    {
        var r = GetComponent<RectTransform>();
        if (r is null || !canvas.Exists()) return;
        // A panel that was hidden has not been laid out since; its place on screen would be stale.
        ScreenClamp.LayOut(r);
        var at = r.screenPosition;
        var clamped = ScreenClamp.Inside(at, r.rect.size * canvas.scaleFactor, World.Input.ScreenWidth, World.Input.ScreenHeight);
        if (clamped == at) return;
        r.anchoredPosition += (clamped - at) / MathF.Max(canvas.scaleFactor, 0.0001f);
    }
}
