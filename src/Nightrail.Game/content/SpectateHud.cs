namespace Nightrail.Game;

/// <summary>The watch part of the death screen: a WATCH button beside the revive one and the name of the watched teammate at the top.</summary>
public static class SpectateHud
{
    private static readonly string[] WatchText = ["WATCH  \u2192", "OBSERVAR  \u2192", "СМОТРЕТЬ  \u2192", "OBSERVAR  \u2192"];

    public static Spectate Build(SceneBuilder b, Transform deathScreen, params GameObject[] hideWhileWatching)
    {
        int language = Math.Clamp(SaveLoad.idioma, 0, WatchText.Length - 1);
        // Low in the middle, clear of the bars and messages at the top and the buttons at the right.
        var name = UiPart.Make(deathScreen, "Watching", new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(1000, 80));
        name.AddComponent<Image>(i => { i.color = new Color(0f, 0f, 0f, 0.55f); i.raycastTarget = false; });
        var words = UiPart.Make(name.transform, "Name", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(980, 72));
        var label = words.AddComponent<Text>(t => { t.fontSize = 44; t.color = Color.white; t.raycastTarget = false; });

        var go = UiPart.Make(deathScreen, "Button watch", new Vector2(0.5f, 0.5f), new Vector2(0, -270), new Vector2(420, 100));
        var image = go.AddComponent<Image>(i => { i.sprite = Sprites.RoundedBox; i.color = new Color(0.25f, 0.3f, 0.38f, 0.9f); });
        var button = go.AddComponent<Button>(bt => bt.targetGraphic = image);
        var caption = UiPart.Make(go.transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 90));
        caption.AddComponent<Text>(t => { t.text = WatchText[language]; t.fontSize = 42; t.color = Color.white; t.raycastTarget = false; });

        var spectate = deathScreen.gameObject.AddComponent<Spectate>(s =>
        {
            s.label = label;
            s.namePanel = name;
            s.button = go;
            s.hideWhileWatching = hideWhileWatching;
        });
        button.onClick.AddListener(spectate.NextButton);
        name.SetActive(false);
        return spectate;
    }
}
