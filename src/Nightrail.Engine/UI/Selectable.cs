namespace Nightrail.Engine;

/// <summary>The tints a selectable gives its graphic in each state.</summary>
public readonly record struct ColorBlock(Color normalColor, Color pressedColor, Color disabledColor)
{
    public static ColorBlock Default => new(Color.white, new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// Base of the controls a pointer works: it can be switched off (<see cref="interactable"/>, or a
/// parent <see cref="CanvasGroup"/>), and tints its <see cref="targetGraphic"/> while pressed or off.
/// </summary>
public abstract class Selectable : Behaviour
{
    private bool canInteract = true;
    private Graphic? target;
    private int pressCount;

    public ColorBlock colors { get; set; } = ColorBlock.Default;

    public bool interactable
    {
        get => canInteract;
        set { canInteract = value; ShowState(); }
    }

    /// <summary>The graphic that shows the state; by default the graphic on this object.</summary>
    public Graphic? targetGraphic
    {
        get => target ??= GetComponent<Graphic>();
        set { target = value; ShowState(); }
    }

    public bool isPressed => pressCount > 0;

    /// <summary>The pad's menu highlight is on it; it shows as pressed.</summary>
    public bool highlighted
    {
        get => navigated;
        set { navigated = value; ShowState(); }
    }

    private bool navigated;

    /// <summary>Whether the pad's menu navigation may highlight it (a HUD button the pad works otherwise says no).</summary>
    public bool padNavigable { get; set; } = true;

    /// <summary>Interactable itself and not inside a group that is not.</summary>
    public bool IsInteractable()
    {
        if (!canInteract || !isActiveAndEnabled) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.enabled && !g.interactable) return false;
        }
        return true;
    }

    protected void PointerPressed()
    {
        pressCount++;
        ShowState();
    }

    protected void PointerReleased()
    {
        if (pressCount > 0) pressCount--;
        ShowState();
    }

    protected void ShowState()
    {
        if (target is null && !IsAlive) return;
        var g = targetGraphic;
        if (g is null) return;
        g.stateTint = !canInteract ? colors.disabledColor : pressCount > 0 || navigated ? colors.pressedColor : colors.normalColor;
    }

    protected internal override void OnEnable() => ShowState();

    protected internal override void OnDisable()
    {
        pressCount = 0;
        ShowState();
    }
}
