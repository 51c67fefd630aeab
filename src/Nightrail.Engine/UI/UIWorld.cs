namespace Nightrail.Engine;

/// <summary>One world's user interface: its canvases in drawing order, pointer dispatch, text measuring and keyboard focus.</summary>
public sealed class UIWorld
{
    private static readonly Comparison<Canvas> ByOrder = static (a, b) => a.sortingOrder.CompareTo(b.sortingOrder);
    private readonly List<Canvas> canvases = new();

    internal UIWorld(World world)
    {
        Events = new EventSystem(world);
        Navigation = new UINavigation(world);
    }

    /// <summary>Menus driven by the pad's d-pad and A/B.</summary>
    public UINavigation Navigation { get; }

    /// <summary>Root canvases, lowest <see cref="Canvas.sortingOrder"/> first (drawn first, hit last).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    public EventSystem Events { get; }

    /// <summary>Glyph widths for wrapping; the window installs the real font's.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    public const float MinUserScale = 0.75f, MaxUserScale = 1.5f;
    private float userScale = 1f;

    /// <summary>
    /// The player's interface scale, a factor on every canvas's own scale, held to
    /// [<see cref="MinUserScale"/>, <see cref="MaxUserScale"/>]; anything not a number is 1.
    /// </summary>
    public float UserScale
    {
        get => userScale;
        set => userScale = float.IsFinite(value) ? Math.Clamp(value, MinUserScale, MaxUserScale) : 1f;
    }

    /// <summary>The text field that receives typing, if any.</summary>
    public InputField? Focused { get; private set; }

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        // A canvas inside another canvas is part of that canvas's tree.
        if (c.transform.parent?.gameObject.GetComponentInParent<Canvas>() is not null) return;
        canvases.Add(c);
        SortCanvases();
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    // Insertion sort is stable, so canvases of one order keep their creation order.
    internal void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && ByOrder(canvases[j], c) > 0) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    public void Focus(InputField? field)
    {
        if (Focused == field) return;
        var old = Focused;
        Focused = field;
        old?.LostFocus();
        field?.GainedFocus();
    }
}

public sealed partial class World
{
    private UIWorld? ui;

    /// <summary>Canvases, pointer dispatch and keyboard focus of this world.</summary>
    public UIWorld UI => ui ??= new UIWorld(this);
}
