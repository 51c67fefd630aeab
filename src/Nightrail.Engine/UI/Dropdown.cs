/*
 * Keeps a selected index into a list of strings and builds its popup afresh at each opening. A
 * click runs Show, which puts a blocker and then the list under the canvas root; an item's click
 * goes through Set and Hide, a blocker click through Hide alone. Set clamps the index, refreshes
 * the caption and raises the event on a change.
 */
using System.Numerics;

namespace Nightrail.Engine;

/// <summary>
/// A choice among <see cref="options"/>. Clicking it opens a list over everything else on its canvas;
/// clicking an item picks it, clicking beside the list closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private int selected;
    /// <summary>
    /// Show creates both together and Hide clears both; they are null before the first opening and
    /// after each Hide.
    /// </summary>
    private GameObject? list, blocker;

    /// <summary>
    /// Editing this list directly leaves the caption as it was until RefreshShownValue or a value
    /// change.
    /// </summary>
    public List<string> options { get; } = new();
    public Text? captionText { get; set; }
    public UIEvent<int> onValueChanged { get; } = new();

    /// <summary>Height of one item of the open list, in canvas units.</summary>
    public float itemHeight { get; set; } = 56f;
    public int itemFontSize { get; set; } = 30;
    public Color listColor { get; set; } = new(0.1f, 0.11f, 0.14f, 0.96f);
    public Color itemTextColor { get; set; } = Color.white;

    public bool isExpanded => list.Exists();

    public int value
    {
        get => selected;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    public void AddOptions(IEnumerable<string> texts)
    {
        options.AddRange(texts);
        RefreshShownValue();
    }

    /// <summary>
    /// The selection returns to 0 without raising onValueChanged, and the caption goes blank.
    /// </summary>
    public void ClearOptions()
    {
        options.Clear();
        selected = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (captionText is not null) captionText.text = selected >= 0 && selected < options.Count ? RichText.Escape(options[selected]) : "";
    }

    private void Set(int v, bool notify)
    {
        // An empty list holds the index at 0, since Math.Clamp would throw on a maximum of -1.
        // With three options, 7 becomes 2.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != selected;
        selected = v;
        RefreshShownValue();
        // Raised last, so a listener that reads value sees the new choice; picking the current
        // item again stays silent.
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) PointerPressed();
    }

    /// <summary>
    /// Not gated by IsInteractable, so a control locked in mid-press still gets its release.
    /// </summary>
    public void OnPointerUp(PointerEventData e) => PointerReleased();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (isExpanded) Hide(); else Show();
    }

    public void Show()
    {
        if (isExpanded || options.Count == 0) return;
        var canvas = GetComponentInParent<Canvas>();
        var root = canvas?.GetComponent<RectTransform>();
        var own = GetComponent<RectTransform>();
        if (canvas is null || root is null || own is null) return;
        // The corners and scaleFactor read below come from the last layout, so one is run first.
        UILayout.Update(World);

        Span<Vector2> corners = stackalloc Vector2[4];
        own.GetScreenCorners(corners);
        float scale = canvas.scaleFactor;
        // Corners are screen pixels and the list is sized in canvas units: at scale 2, an edge at
        // 300 pixels lies at 150. Taking the extremes of all four corners gives a bounding box
        // even when the control is rotated.
        var lowerLeft = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3])) / scale;
        var upperRight = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3])) / scale;

        // Behind the list, over the rest of the canvas: a click there closes the list.
        blocker = NewElement("Dropdown Blocker", root.transform);
        blocker.GetComponent<RectTransform>()!.Stretch();
        blocker.AddComponent<Image>().color = Color.clear;
        blocker.AddComponent<Button>().onClick.AddListener(Hide);

        // Made after the blocker under the same parent, because sibling order is all that sets the
        // two apart in depth.
        list = NewElement("Dropdown List", root.transform);
        var lrt = list.GetComponent<RectTransform>()!;
        lrt.anchorMin = lrt.anchorMax = Vector2.Zero;
        // The top-left pivot sits on the control's lower-left corner, so the list hangs down from
        // it.
        lrt.pivot = new Vector2(0, 1);
        lrt.anchoredPosition = lowerLeft;
        lrt.sizeDelta = new Vector2(upperRight.X - lowerLeft.X, itemHeight * options.Count);
        list.AddComponent<Image>().color = listColor;
        list.AddComponent<VerticalLayoutGroup>();

        for (int i = 0; i < options.Count; i++)
        {
            // A fresh copy per item; the handler would otherwise capture the shared i, which
            // equals options.Count by the time of a click.
            int choice = i;
            var item = NewElement("Item " + i + ": " + options[i], list.transform);
            item.GetComponent<RectTransform>()!.sizeDelta = new Vector2(0, itemHeight);
            item.AddComponent<Image>().color = i == selected ? new Color(0.25f, 0.3f, 0.4f, 1f) : Color.clear;
            item.AddComponent<Button>().onClick.AddListener(() => { Set(choice, true); Hide(); });
            var label = NewElement("Item Label", item.transform);
            var labelRect = label.GetComponent<RectTransform>()!;
            labelRect.Stretch();
            labelRect.sizeDelta = new Vector2(-24, 0);
            var text = label.AddComponent<Text>();
            text.text = RichText.Escape(options[i]);
            text.fontSize = itemFontSize;
            text.color = itemTextColor;
            text.alignment = TextAnchor.MiddleLeft;
            // The ray test passes through the label and lands on the item's own image.
            text.raycastTarget = false;
        }
    }

    public void Hide()
    {
        Close(list);
        Close(blocker);
        list = blocker = null;
    }

    private static void Close(GameObject? go)
    {
        if (!go.Exists()) return;
        go.SetActive(false);
        Destroy(go);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // The popup hangs from the canvas root, not from this control, so it would stay open if
        // not closed here.
        Hide();
    }

    private GameObject NewElement(string elementName, Transform parent)
    {
        var go = new GameObject(elementName) { layer = gameObject.layer };
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        return go;
    }
}
