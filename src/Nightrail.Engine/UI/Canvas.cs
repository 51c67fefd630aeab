using System.Numerics;

namespace Nightrail.Engine;

/// <summary>
/// The root of a user-interface tree drawn over the screen. Its elements are laid out in units of
/// <see cref="referenceResolution"/> and scaled to the window: width and height are blended by
/// <see cref="matchWidthOrHeight"/> (0 follows the width, 1 the height). The object needs a
/// <see cref="RectTransform"/>; the player's interface scale (<see cref="UIWorld.UserScale"/>) multiplies
/// every canvas alike, so a layout keeps its proportions and its text its boxes; canvases draw in <see cref="sortingOrder"/>, higher on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int order;

    public Vector2 referenceResolution { get; set; } = new(1920, 1080);
    public float matchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// A box, in canvas units, that the player's interface scale may not push off the screen (a menu's
    /// whole layout); zero leaves the scale free (the HUD, whose pieces hold to the screen's edges). The
    /// canvas then grows only as far as the box fits, and never below its plain scale for growing.
    /// </summary>
    public Vector2 keepOnScreen { get; set; }

    public int sortingOrder
    {
        get => order;
        set { order = value; if (IsAlive && isActiveAndEnabled) World.UI.SortCanvases(); }
    }

    /// <summary>Whether the pad's d-pad and A/B drive this canvas's buttons (a game HUD whose buttons the pad already works says no).</summary>
    public bool padNavigation { get; set; } = true;

    /// <summary>Screen pixels per canvas unit, as of the last layout.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    /// <summary>The scale for a screen of the given size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        float logW = MathF.Log2(Math.Max(1, screenWidth) / referenceResolution.X);
        float logH = MathF.Log2(Math.Max(1, screenHeight) / referenceResolution.Y);
        float plain = MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
        float scale = plain * World.UI.UserScale;
        if (keepOnScreen.X <= 0f || keepOnScreen.Y <= 0f || scale <= plain) return scale;
        float fits = MathF.Min(Math.Max(1, screenWidth) / keepOnScreen.X, Math.Max(1, screenHeight) / keepOnScreen.Y);
        return MathF.Min(scale, MathF.Max(plain, fits));
    }

    protected internal override void OnEnable() => World.UI.AddCanvas(this);
    protected internal override void OnDisable() => World.UI.RemoveCanvas(this);
}
