namespace Nightrail.Game;

/// <summary>The caption panel: a dark strip low in the middle of the screen, over the HUD, hidden until a caption comes.</summary>
public static class CaptionsHud
{
    public static Captions Build(SceneBuilder b)
    {
        var canvas = b.Create("Captions HUD");
        canvas.layer = Layers.UI;
        canvas.AddComponent<RectTransform>(r => r.Stretch());
        canvas.AddComponent<Canvas>(c => c.sortingOrder = 4);

        var panel = UiPart.Make(canvas.transform, "Caption", new Vector2(0.5f, 0f), new Vector2(0, 300), new Vector2(900, 70));
        panel.AddComponent<Image>(i => { i.color = new Color(0f, 0f, 0f, 0.6f); i.raycastTarget = false; });
        var words = UiPart.Make(panel.transform, "Line", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880, 64));
        var line = words.AddComponent<Text>(t => { t.fontSize = 36; t.color = Color.white; t.raycastTarget = false; });
        panel.SetActive(false);
        return canvas.AddComponent<Captions>(c => { c.panel = panel; c.line = line; });
    }
}
