/*
 * Builds three canvases, layered by sorting order, and the playerHealth that drives them. Build
 * first makes the overlays, the life bar and the death screen, then passes the images to
 * playerHealth and adds actions that show the death screen on death and hide it on revival. The
 * revive button comes after that, since its press calls playerHealth.CheckRevive. The private
 * helpers make images and labels that ignore presses, so the shade and the revive button's image
 * are the parts here that take them.
 */
namespace Nightrail.Game;

/// <summary>
/// The health part of the screen: the blood and heal overlays under the controls, the life bar at the
/// top left, and the death screen with its revive button over everything, hidden until death.
/// </summary>
public static class HealthHud
{
    /// <summary>
    /// Indexed by SaveLoad.idioma. ReviveText must keep the same language order and length, because
    /// Language is clamped by this array alone and indexes both.
    /// </summary>
    private static readonly string[] DiedText = ["YOU DIED", "HAS MUERTO", "ТЫ ПОГИБ", "VOCÊ MORREU"];
    private static readonly string[] ReviveText = ["REVIVE", "REVIVIR", "ВСТАТЬ", "REVIVER"];

    public static playerHealth Build(SceneBuilder b, GameObject[] hiddenWhileDead)
    {
        var under = Canvas(b, "Health Overlay", 0);
        // Both overlays start with alpha 0, so they are present but invisible until their colour
        // is changed.
        var blood = FullScreen(b, under.transform, "blood", new Color(0.55f, 0f, 0f, 0f));
        var heal = FullScreen(b, under.transform, "heal", new Color(0.6f, 0.9f, 0.7f, 0f));

        var top = Canvas(b, "Health Bar", 1);
        var frame = Box(b, top.transform, "life frame", new Vector2(0, 1), new Vector2(40, -40), new Vector2(440, 34), new Color(0.05f, 0.05f, 0.07f, 0.6f));
        // Inset 4 units on each side: 432 × 26 inside the 440 × 34 frame. Being a horizontal fill,
        // it shows 216 units at a fillAmount of 0.5.
        var fill = Box(b, frame.transform, "life", new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(432, 26), new Color(0.75f, 0.1f, 0.12f, 0.9f));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 1f;

        // Order 3 puts it over the overlays (0) and the life bar (1), yet under the captions
        // canvas, which uses 4.
        var over = Canvas(b, "Death Screen", 3);
        var screen = over;
        var shade = FullScreen(b, over.transform, "shade", new Color(0.08f, 0f, 0f, 0.72f));
        shade.raycastTarget = true; // the controls underneath take no presses while dead
        var died = Label(b, over.transform, DiedText[Language], new Vector2(0, 120), 110, new Color(0.85f, 0.12f, 0.1f, 1f));

        // Lives on its own object outside the death screen, so it stays active while that screen
        // is hidden and can still show it.
        var health = b.Create("playerHealth").AddComponent<playerHealth>(h =>
        {
            h.blood = blood;
            h.heal = heal;
            h.lifebar = fill;
            h.hideButton = hiddenWhileDead;
            h.OriginalColor = new Color(0.55f, 0f, 0f, 1f);
            h.DeadColor = new Color(0.22f, 0f, 0.02f, 1f);
            // The actions target the whole canvas object, so shade, text and revive button appear
            // and vanish together.
            h.eventoMorir.Add(new SceneAction(screen, nameof(GameObject.SetActive), true));
            h.eventoRecusitar = new SceneActionList().Add(new SceneAction(screen, nameof(GameObject.SetActive), false));
        });
        ReviveButton(b, over.transform, health);
        // Watching a teammate lifts the shade, the big text and the dead player's blood off the view.
        SpectateHud.Build(b, over.transform, shade.gameObject, died.gameObject, blood.gameObject);
        // Hidden only after everything has been built into it; from here on the death and revival
        // actions switch it.
        screen.SetActive(false);
        return health;
    }

    /// <summary>
    /// Clamped so that an out-of-range setting still gives a text: -1 becomes 0 and 9 becomes 3. It
    /// is read while the labels are built.
    /// </summary>
    private static int Language => Math.Clamp(SaveLoad.idioma, 0, DiedText.Length - 1);

    /// <summary>A screen-filling canvas drawn in <paramref name="order"/> among the others.</summary>
    internal static GameObject Canvas(SceneBuilder b, string name, int order)
    {
        var canvas = b.Create(name);
        canvas.layer = Layers.UI;
        canvas.AddComponent<RectTransform>(r => r.Stretch());
        canvas.AddComponent<Canvas>(c => { c.sortingOrder = order; PlayerHud.Fit(c); });
        return canvas;
    }

    /// <summary>
    /// Presses pass through by default, because these images cover the controls; a caller that
    /// wants to block them sets raycastTarget afterwards, as the shade does.
    /// </summary>
    private static Image FullScreen(SceneBuilder b, Transform parent, string name, Color colour)
    {
        var go = b.Create(name, parent);
        go.layer = Layers.UI;
        go.AddComponent<RectTransform>(r => r.Stretch());
        return go.AddComponent<Image>(i =>
        {
            i.sprite = Sprites.Square;
            i.color = colour;
            i.raycastTarget = false;
        });
    }

    /// <summary>
    /// One value serves as anchors and pivot, so the offset runs from a point of the parent to the
    /// same point of the box. With (0, 1) and (40, -40), the box's top left corner sits 40 right of
    /// and 40 below the parent's.
    /// </summary>
    private static Image Box(SceneBuilder b, Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, Color colour)
    {
        var go = b.Create(name, parent);
        go.layer = Layers.UI;
        go.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = r.anchorMax = r.pivot = anchor;
            r.anchoredPosition = at;
            r.sizeDelta = size;
        });
        return go.AddComponent<Image>(i =>
        {
            i.sprite = Sprites.Square;
            i.color = colour;
            i.raycastTarget = false;
        });
    }

    /// <summary>
    /// The box height follows the font size, for example 154 for size 110, while the width is fixed
    /// at 1200.
    /// </summary>
    private static Text Label(SceneBuilder b, Transform parent, string text, Vector2 at, int size, Color colour)
    {
        var go = b.Create("Label", parent);
        go.layer = Layers.UI;
        go.AddComponent<RectTransform>(r =>
        {
            r.anchoredPosition = at;
            r.sizeDelta = new Vector2(1200, size * 1.4f);
        });
        return go.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = size;
            t.color = colour;
            t.raycastTarget = false;
        });
    }

    /// <summary>
    /// Needs a finished playerHealth, as the listener is bound to that instance at once.
    /// </summary>
    private static void ReviveButton(SceneBuilder b, Transform parent, playerHealth health)
    {
        var go = b.Create("Button revive", parent);
        go.layer = Layers.UI;
        go.AddComponent<RectTransform>(r =>
        {
            r.anchoredPosition = new Vector2(0, -120);
            r.sizeDelta = new Vector2(420, 120);
        });
        var image = go.AddComponent<Image>(i =>
        {
            i.sprite = Sprites.RoundedBox;
            i.color = new Color(0.9f, 0.88f, 0.82f, 0.9f);
        });
        go.AddComponent<Button>(bt =>
        {
            bt.targetGraphic = image;
            bt.onClick.AddListener(health.CheckRevive);
        });
        var label = Label(b, go.transform, ReviveText[Language], Vector2.Zero, 48, new Color(0.12f, 0.05f, 0.05f, 1f));
        // Replaces Label's 1200-wide box with the button's own area. The label ignores presses, so
        // they reach the image behind it.
        label.rectTransform?.Stretch();
    }
}
