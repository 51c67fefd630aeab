namespace Nightrail.Game;

/// <summary>On enabling, keeps a panel wholly on screen: its centre is clamped half its scaled size in from every edge.</summary>
public sealed class FixPos : Behaviour
{
    public Canvas? canvas;

    protected override void OnEnable()
    {
        var r = GetComponent<RectTransform>();
        if (r is null || !canvas.Exists()) return;
        var h = r.rect.size * canvas.scaleFactor * 0.5f;
        var at = r.screenPosition;
        float w = World.Input.ScreenWidth, ht = World.Input.ScreenHeight;
        var clamped = new Vector2(Math.Clamp(at.X, h.X, MathF.Max(h.X, w - h.X)), Math.Clamp(at.Y, h.Y, MathF.Max(h.Y, ht - h.Y)));
        if (clamped == at) return;
        r.anchoredPosition += (clamped - at) / MathF.Max(canvas.scaleFactor, 0.0001f);
    }
}
