/*
 * Creates the objects that the menu screens are made of and returns the component or GameObject a
 * caller needs for wiring. Nearly everything passes through Element, which sets the UI layer, the
 * place and the size; the richer widgets then add a coloured box and child texts on top. Child
 * parts are made before the component that refers to them. Texts and decoration ignore the
 * pointer, so that presses reach the box behind them. The class keeps no state beyond its colours
 * and layout size, and callers attach their own listeners to fields, lists and sliders.
 */
namespace Nightrail.Game;

/// <summary>
/// The menu's building blocks, laid out in canvas units from the centre of their parent (the canvas is
/// 1920×1080): labels, buttons, text fields and drop-down lists in the menu's colours.
/// </summary>
public static class MenuWidgets
{
    public static readonly Color Backdrop = new(0.04f, 0.05f, 0.08f, 1f);
    /// <summary>
    /// Slightly transparent, so what lies behind a panel shows through faintly.
    /// </summary>
    public static readonly Color PanelColor = new(0.1f, 0.12f, 0.17f, 0.96f);
    public static readonly Color FieldColor = new(0.17f, 0.19f, 0.25f, 1f);
    public static readonly Color ButtonColor = new(0.85f, 0.55f, 0.12f, 1f);
    /// <summary>
    /// For secondary actions, those built with quiet set; it also serves as the slider's track.
    /// </summary>
    public static readonly Color QuietButtonColor = new(0.3f, 0.33f, 0.42f, 1f);
    public static readonly Color TextColor = new(0.92f, 0.92f, 0.95f, 1f);
    public static readonly Color DimTextColor = new(0.62f, 0.65f, 0.72f, 1f);
    public static readonly Color ErrorColor = new(1f, 0.45f, 0.35f, 1f);

    /// <summary>
    /// The common base of the widgets. A size of zero is for parts whose rectangle is set
    /// afterwards, by Stretch or by the component that receives them.
    /// </summary>
    public static GameObject Element(SceneBuilder b, Transform parent, string name, Vector2 centre, Vector2 size)
    {
        var go = b.Create(name, parent);
        go.layer = Layers.UI;
        go.AddComponent<RectTransform>(r =>
        {
            r.anchoredPosition = centre;
            r.sizeDelta = size;
        });
        return go;
    }

    /// <summary>The menus' whole layout, which a larger interface scale keeps on screen.</summary>
    public static readonly Vector2 Layout = new(1920, 1080);

    /// <summary>A full-screen canvas over the menu's dark backdrop (none for a canvas drawn over a 3D view).</summary>
    public static GameObject Screen(SceneBuilder b, string name, bool backdrop = true)
    {
        // Has no parent, so each screen is the root of its own tree.
        var canvas = b.Create(name);
        canvas.layer = Layers.UI;
        canvas.AddComponent<RectTransform>(r => r.Stretch());
        canvas.AddComponent<Canvas>(c => c.keepOnScreen = MenuWidgets.Layout);
        if (!backdrop) return canvas;
        // Created straight after the canvas, so it comes before whatever callers add as later
        // children.
        var back = Element(b, canvas.transform, "Backdrop", Vector2.Zero, Vector2.Zero);
        back.GetComponent<RectTransform>()!.Stretch();
        // The backdrop is decoration and must not catch the pointer.
        back.AddComponent<Image>(i => { i.color = Backdrop; i.raycastTarget = false; });
        return canvas;
    }

    /// <summary>A panel: a box that holds one step of the menu.</summary>
    public static GameObject Panel(SceneBuilder b, Transform parent, string name, Vector2 size)
    {
        // Centred on its parent. Its image keeps the default raycastTarget, unlike the backdrop's.
        var go = Element(b, parent, name, Vector2.Zero, size);
        go.AddComponent<Image>(i => i.color = PanelColor);
        return go;
    }

    /// <summary>A line of the menu's own text (colour tags allowed; what players typed must be escaped first).</summary>
    public static Text Label(SceneBuilder b, Transform parent, string name, string text, Vector2 centre, Vector2 size,
        int fontSize = 34, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var go = Element(b, parent, name, centre, size);
        return go.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = fontSize;
            t.alignment = alignment;
            // The default is null because a static readonly colour cannot be a parameter's default
            // value; null is turned into TextColor here.
            t.color = color ?? TextColor;
            // Lets a press on the caption go through to the button or field that holds it.
            t.raycastTarget = false;
        });
    }

    /// <summary>
    /// The quiet flag picks the whole look: a grey box with light text, or without it an orange box
    /// with dark text.
    /// </summary>
    public static Button Button(SceneBuilder b, Transform parent, string name, string label, Vector2 centre, Vector2 size,
        Action onClick, bool quiet = false, bool back = false)
    {
        var go = Element(b, parent, name, centre, size);
        // Added before the Button, which takes this image as its target graphic.
        var image = go.AddComponent<Image>(i => i.color = quiet ? QuietButtonColor : ButtonColor);
        var button = go.AddComponent<Button>(bt =>
        {
            bt.targetGraphic = image;
            bt.onClick.AddListener(onClick);
            // The page's way back: the pad's B presses it.
            bt.isBack = back;
        });
        // The text grows with the button's height up to 38, with the fraction dropped: a height of
        // 110 gives 49.5 and so 38, while 64 gives 28.8 and so 28. The label is then stretched to
        // follow the button's rectangle.
        Label(b, go.transform, "Label", label, Vector2.Zero, size, fontSize: (int)Math.Min(38, size.Y * 0.45f),
            color: quiet ? TextColor : new Color(0.08f, 0.06f, 0.04f, 1f)).GetComponent<RectTransform>()!.Stretch();
        return button;
    }

    /// <summary>A one-line text field; what is typed shows as typed (the field escapes it).</summary>
    public static InputField Field(SceneBuilder b, Transform parent, string name, string placeholder, Vector2 centre, Vector2 size, int characterLimit)
    {
        var go = Element(b, parent, name, centre, size);
        go.AddComponent<Image>(i => i.color = FieldColor);
        // The typed text and the hint are two labels with the same inset, so both begin at the
        // same place in the box.
        var shown = Label(b, go.transform, "Text", "", Vector2.Zero, size, alignment: TextAnchor.MiddleLeft);
        Inset(shown);
        var hint = Label(b, go.transform, "Placeholder", placeholder, Vector2.Zero, size, alignment: TextAnchor.MiddleLeft, color: DimTextColor);
        Inset(hint);
        // Comes last because it needs both labels. The limit applies to typing in the field, so
        // callers pass the one that fits the kind of name.
        return go.AddComponent<InputField>(f =>
        {
            f.textComponent = shown;
            f.placeholder = hint;
            f.characterLimit = characterLimit;
        });
    }

    public static Dropdown Choice(SceneBuilder b, Transform parent, string name, IEnumerable<string> options, Vector2 centre, Vector2 size)
    {
        var go = Element(b, parent, name, centre, size);
        go.AddComponent<Image>(i => i.color = FieldColor);
        var caption = Label(b, go.transform, "Caption", "", Vector2.Zero, size, alignment: TextAnchor.MiddleLeft);
        Inset(caption);
        // Placed from the right edge: in a list 720 wide the arrow is centred at 330 and covers
        // 310 to 350, ending 10 units inside the box.
        Label(b, go.transform, "Arrow", "v", new Vector2(size.X / 2 - 30, 0), new Vector2(40, size.Y), color: DimTextColor);
        // The caption is handed over before the options are added, so the list already has a text
        // to show its choice in.
        var dropdown = go.AddComponent<Dropdown>(d => d.captionText = caption);
        dropdown.AddOptions(options);
        return dropdown;
    }

    /// <summary>A slider with its value shown at its right end (one decimal).</summary>
    public static Slider Slider(SceneBuilder b, Transform parent, string name, float min, float max, Vector2 centre, Vector2 size, string format = "0.0")
    {
        var go = Element(b, parent, name, centre, size);
        go.AddComponent<Image>(i => i.color = FieldColor);
        // Leaves room for the number on the right. At a width of 720 the track is 520 long, from
        // -330 to 190, and the value covers 250 to 350. The width must stay above 200 or no track
        // is left.
        var track = Element(b, go.transform, "Track", new Vector2(-70, 0), new Vector2(size.X - 200, 12));
        track.AddComponent<Image>(i => { i.color = QuietButtonColor; i.raycastTarget = false; });
        // Made with no size of its own; the Slider receives it below as fillRect.
        var fill = Element(b, track.transform, "Fill", Vector2.Zero, Vector2.Zero);
        fill.AddComponent<Image>(i => { i.color = ButtonColor; i.raycastTarget = false; });
        var handle = Element(b, track.transform, "Handle", Vector2.Zero, new Vector2(28, 32));
        handle.AddComponent<Image>(i => { i.color = TextColor; i.raycastTarget = false; });
        var shown = Label(b, go.transform, "Value", "", new Vector2(size.X / 2 - 60, 0), new Vector2(100, size.Y));
        var slider = go.AddComponent<Slider>(s =>
        {
            s.fillRect = fill.GetComponent<RectTransform>();
            s.handleRect = handle.GetComponent<RectTransform>();
            s.minValue = min;
            s.maxValue = max;
        });
        // The number is written when a change is announced, so it stays blank until the first one.
        // MenuSettings sets the stored value silently and then invokes this event, which fills it
        // in. The invariant culture keeps the decimal point in every language: 4 shows as "4.0".
        slider.onValueChanged.AddListener(v => shown.text = v.ToString(format, System.Globalization.CultureInfo.InvariantCulture));
        return slider;
    }

    /// <summary>
    /// Stretches a text over its box and takes 36 units off the width, so letters do not touch the
    /// edges: a box of 720 leaves 684.
    /// </summary>
    private static void Inset(Text text)
    {
        var r = text.GetComponent<RectTransform>()!;
        r.Stretch();
        r.sizeDelta = new Vector2(-36, 0);
    }
}
