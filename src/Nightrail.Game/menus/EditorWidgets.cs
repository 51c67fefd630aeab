/*
 * Each widget starts as an object the SceneBuilder creates under its parent, is put on the UI
 * layer and gets its RectTransform before any graphic or control. Box and Paint are the shared
 * steps: TextButton and Slider place a Box, paint it, then add child objects and the component
 * that reacts to input. In both, only the root's image takes raycasts, so the decorations on top
 * don't intercept the pointer. No state is kept between calls; callers hold on to what is
 * returned.
 */
namespace Nightrail.Game;

/// <summary>The plain widgets the layout screen is made of, built in code: boxes, labels, buttons and sliders.</summary>
public static class EditorWidgets
{
    public static readonly Color Panel = new(0.07f, 0.08f, 0.12f, 0.95f);
    public static readonly Color ButtonColour = new(0.25f, 0.45f, 0.7f, 1f);
    public static readonly Color Track = new(0.16f, 0.17f, 0.22f, 1f);
    public static readonly Color FillColour = new(0.95f, 0.7f, 0.2f, 1f);

    /// <summary>An element anchored at <paramref name="anchor"/> of its parent, its pivot there too unless given.</summary>
    public static GameObject Box(SceneBuilder b, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = b.Create(name, parent);
        go.layer = Layers.UI;
        go.AddComponent<RectTransform>(r =>
        {
            // Equal anchors make sizeDelta the element's real size; with the default pivot, an
            // anchor of (1, 0) measures position from the parent's bottom right corner to the
            // element's own.
            r.anchorMin = r.anchorMax = anchor;
            r.pivot = pivot ?? anchor;
            r.anchoredPosition = position;
            r.sizeDelta = size;
        });
        return go;
    }

    public static Image Paint(GameObject go, Sprite sprite, Color colour, bool raycast = true) =>
        go.AddComponent<Image>(i => { i.sprite = sprite; i.color = colour; i.raycastTarget = raycast; });

    /// <summary>A label that fills its parent.</summary>
    public static Text Label(SceneBuilder b, Transform parent, string name, int fontSize, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = b.Create(name, parent);
        go.layer = Layers.UI;
        go.AddComponent<RectTransform>(r => r.Stretch());
        return go.AddComponent<Text>(t =>
        {
            t.fontSize = fontSize;
            t.alignment = alignment;
            // A label covers its whole parent, so as a raycast target it would take the presses
            // meant for the button beneath.
            t.raycastTarget = false;
        });
    }

    /// <summary>A rounded button with a label; the label is handed back so its words can follow the language.</summary>
    public static (Button button, Text label) TextButton(SceneBuilder b, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Action onClick)
    {
        var go = Box(b, parent, name, anchor, position, size);
        go.tag = PlayerHud.ButtonTag;
        var image = Paint(go, Sprites.RoundedBox, ButtonColour);
        var button = go.AddComponent<Button>(bt => bt.targetGraphic = image);
        button.onClick.AddListener(onClick);
        return (button, Label(b, go.transform, "Label", 30));
    }

    /// <summary>A horizontal slider: a track, a fill from the left and a round handle.</summary>
    public static Slider Slider(SceneBuilder b, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float min, float max, Vector2? pivot = null)
    {
        var go = Box(b, parent, name, anchor, position, size, pivot);
        // Invisible, but the slider's only raycast target, so the full box can be pressed, not
        // just the thin track.
        Paint(go, Sprites.RoundedBox, new Color(0, 0, 0, 0));
        var track = Box(b, go.transform, "Track", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X - 40, 14));
        Paint(track, Sprites.RoundedBox, Track, raycast: false);
        var fill = b.Create("Fill", track.transform);
        fill.layer = Layers.UI;
        var fillRect = fill.AddComponent<RectTransform>(r => r.Stretch());
        Paint(fill, Sprites.RoundedBox, FillColour, raycast: false);
        var area = b.Create("Handle Area", go.transform);
        area.layer = Layers.UI;
        // The inset is written after Stretch so that it stands: a slider 300 wide gives an area of
        // 260, matching the track, and leaves the handle's centre 20 short of either end.
        area.AddComponent<RectTransform>(r => { r.Stretch(); r.sizeDelta = new Vector2(-40, 0); });
        var handle = b.Create("Handle", area.transform);
        handle.layer = Layers.UI;
        // The height is relative to an area as tall as the slider: with vertical anchors spanning
        // it and size.Y at 60, 60 - 60 + 40 gives 40, keeping the handle round.
        var handleRect = handle.AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(40, -size.Y + 40));
        Paint(handle, Sprites.Circle, Color.white, raycast: false);
        return go.AddComponent<Slider>(s =>
        {
            s.fillRect = fillRect;
            s.handleRect = handleRect;
            s.minValue = min;
            s.maxValue = max;
        });
    }
}
