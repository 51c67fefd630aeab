using System.Numerics;

namespace Nightrail.Engine;

/// <summary>
/// Drives menus from the pad: the d-pad moves a highlight between the interactable buttons of the
/// topmost canvas that takes pad navigation (skipping buttons that are not <see cref="Selectable.padNavigable"/>), A presses the highlighted button, B presses the canvas's
/// back button (the one marked <see cref="Button.isBack"/>) or raises <see cref="onBack"/>. It looks for
/// buttons only in a frame where one of those pad buttons went down, so a quiet frame costs nothing.
/// </summary>
public sealed class UINavigation
{
    private readonly World world;
    private readonly List<Button> found = new();
    private Button? selected;

    internal UINavigation(World world) => this.world = world;

    /// <summary>The highlighted button, while a menu is being driven by the pad.</summary>
    public Button? Selected => selected is not null && selected.IsAlive ? selected : null;

    /// <summary>A pad button went to a menu (or to a binding being made) this frame: the game's own pad controls leave it alone.</summary>
    public bool consumedThisFrame { get; private set; }

    /// <summary>
    /// Whether the pad drives menus now. A game turns it off while the pad plays (the HUD's buttons are no
    /// menu) and on while a menu is up; off, the highlight goes.
    /// </summary>
    public bool enabled
    {
        get => on;
        set
        {
            on = value;
            if (!value) Select(null);
        }
    }

    private bool on = true;

    /// <summary>A page waits for a pad button to bind: the pad's presses are its, not the menu's.</summary>
    public bool heldForBinding { get; set; }

    /// <summary>B with no back button on the menu.</summary>
    public UIEvent onBack { get; } = new();

    internal void Process()
    {
        consumedThisFrame = false;
        var pad = world.Input.Gamepad;
        if (!on || !pad.anyButtonDown) return;
        if (heldForBinding)
        {
            // The whole press is the binding's: neither the menu nor the game acts on it.
            consumedThisFrame = true;
            return;
        }
        bool up = pad.GetButtonDown(GamepadButton.DpadUp), down = pad.GetButtonDown(GamepadButton.DpadDown);
        bool left = pad.GetButtonDown(GamepadButton.DpadLeft), right = pad.GetButtonDown(GamepadButton.DpadRight);
        bool press = pad.GetButtonDown(GamepadButton.A), back = pad.GetButtonDown(GamepadButton.B);
        if (!(up || down || left || right || press || back)) return;
        if (TopMenu() is not { } canvas)
        {
            Select(null);
            return;
        }
        consumedThisFrame = true;
        found.Clear();
        canvas.gameObject.GetComponentsInChildren(found);
        for (int i = found.Count - 1; i >= 0; i--)
            if (!Navigable(found[i])) found.RemoveAt(i);
        if (found.Count == 0) { Select(null); return; }
        if (Selected is not { } current || !found.Contains(current))
        {
            // The first press only shows where the highlight is; moving or pressing starts from there.
            Select(found[0]);
            if (!press && !back) return;
            current = found[0];
        }
        if (back)
        {
            var target = found.Find(static b => b.isBack);
            if (target is not null) target.Press();
            else onBack.Invoke();
            return;
        }
        if (press) { current.Press(); return; }
        var dir = new Vector2(right ? 1 : left ? -1 : 0, up ? 1 : down ? -1 : 0);
        if (Nearest(current, dir) is { } next) Select(next);
    }

    /// <summary>Moves the highlight (or clears it with null).</summary>
    public void Select(Button? button)
    {
        if (Selected is { } old) old.highlighted = false;
        selected = button;
        if (button is not null) button.highlighted = true;
    }

    private Canvas? TopMenu()
    {
        var canvases = world.UI.Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (c.padNavigation && c.isActiveAndEnabled && HasButton(c)) return c;
        }
        return null;
    }

    private bool HasButton(Canvas c)
    {
        found.Clear();
        c.gameObject.GetComponentsInChildren(found);
        foreach (var b in found)
            if (Navigable(b)) return true;
        return false;
    }

    private static bool Navigable(Button b) => b.padNavigable && b.IsInteractable();

    // The closest button in the pressed direction, weighing sideways distance twice as much as distance along it.
    private Button? Nearest(Button from, Vector2 dir)
    {
        var origin = Centre(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in found)
        {
            if (b == from) continue;
            var d = Centre(b) - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 0.5f) continue;
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * side;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    private static Vector2 Centre(Button b) => b.gameObject.GetComponent<RectTransform>() is { } r ? r.GetScreenPosition() : Vector2.Zero;
}
