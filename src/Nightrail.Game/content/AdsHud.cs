/*
 * Assembles rewarded-video UI out of AdWidgets pieces and wires it by reference, keeping no state
 * of its own. RewardPanel builds a hidden error screen holding two alternative messages, then a
 * RewardAd that refers to them, and finally the close button and timer that call back into it.
 * TrainLocator builds a pointer, gets its own RewardAd from RewardPanel, and hands both to the
 * LocationTrain behind a new button. A press therefore goes to LocationTrain.ShowLocation, which
 * has the video front and the pointer at hand.
 */
namespace Nightrail.Game;

/// <summary>
/// The game scene's rewarded-video pieces: for each offering (the hint, the train locator) a video panel
/// front with its error panel (a countdown while the video loads, a no-internet message), and the train-location
/// button with the pointer it aims at the locomotive.
/// </summary>
public static class AdsHud
{
    /// <summary>
    /// Far above the orders the HUD canvases use, such as 3 for the death screen and 4 for
    /// captions, so the error covers them.
    /// </summary>
    public const int ErrorSortingOrder = 800;
    public const string LoadingText = "A video is still loading…";
    public const string NoInternetText = "No internet connection: the video cannot play now.";

    /// <summary>A video front whose error panel sits over the whole screen.</summary>
    public static RewardAd RewardPanel(Transform hud, string name)
    {
        var error = AdWidgets.Screen(hud, name + " Video Error", ErrorSortingOrder, new Color(0f, 0f, 0f, 0.55f));
        var box = AdWidgets.Element(error.transform, "Box", Vector2.Zero, new Vector2(900, 420));
        box.AddComponent<Image>(i => { i.color = MenuWidgets.PanelColor; });

        // This box and the no-internet box below have the same place and size, so their texts
        // would overlap if both were active at once.
        var loading = AdWidgets.Element(box.transform, "VideoCargando", new Vector2(0, 50), new Vector2(860, 240));
        AdWidgets.Label(loading.transform, "Message", LoadingText, new Vector2(0, 60), new Vector2(840, 70), fontSize: 38);
        var seconds = AdWidgets.Label(loading.transform, "Seconds", "30", new Vector2(0, -40), new Vector2(300, 90), fontSize: 64, color: MenuWidgets.ButtonColor);
        var internet = AdWidgets.Element(box.transform, "ErrorInternet", new Vector2(0, 50), new Vector2(860, 240));
        AdWidgets.Label(internet.transform, "Message", NoInternetText, Vector2.Zero, new Vector2(840, 140), fontSize: 38, color: MenuWidgets.ErrorColor);

        // Created before the close button and the timer because both need it as their target. It
        // hangs under the HUD and not under the error screen, so hiding that screen leaves it
        // active.
        var front = new GameObject(name + " Video").AddComponent<RewardAd>(r =>
        {
            r.ErrorPanel = error;
            r.VideoCargando = loading;
            r.ErrorInternet = internet;
        });
        front.transform.SetParent(hud, false);
        AdWidgets.Button(box.transform, "Close", "Close", new Vector2(0, -150), new Vector2(260, 72), front.CloseError, quiet: true);
        // The timer sits on the loading box and has two outcomes: its End list closes the error,
        // its Stop list reports the video as ready.
        loading.AddComponent<temporizador>(t =>
        {
            t.texto = seconds;
            t.End.Add(new SceneAction(front, nameof(RewardAd.CloseError)));
            t.Stop.Add(new SceneAction(front, nameof(RewardAd.VideoNowReady)));
        });
        error.SetActive(false);
        return front;
    }

    /// <summary>The train-location button, under the hint button, with its pointer aimed at <paramref name="train"/>.</summary>
    public static LocationTrain TrainLocator(Transform hud, Canvas canvas, Transform? train)
    {
        var arrow = MissionHud.BuildPointer<newPointer>(hud, canvas, new Color(1f, 0.75f, 0.3f, 0.95f));
        // May be null: the game scene passes null when the map has no locomotive, and the button
        // is built all the same.
        arrow.target = train;
        var front = RewardPanel(hud, "Train Location");

        var go = AdWidgets.Element(hud, "Train Location Button", new Vector2(-110, -250), new Vector2(150, 64));
        go.tag = PlayerHud.ButtonTag;
        var rect = go.GetComponent<RectTransform>()!;
        // Both anchors go to the top right corner, so the offset of (-110, -250) counts leftwards
        // and downwards from there.
        rect.anchorMin = rect.anchorMax = new Vector2(1, 1);
        var image = go.AddComponent<Image>(i => { i.sprite = Sprites.RoundedBox; i.color = new Color(0.35f, 0.25f, 0.1f, 0.85f); });
        // Shifted 18 left to leave room for the count on the right; the VIDEO label is centred
        // over the full 150 width instead.
        var normal = AdWidgets.Label(go.transform, "TrainNormal", "TRAIN", new Vector2(-18, 0), new Vector2(110, 64), fontSize: 28).gameObject;
        var ad = AdWidgets.Label(go.transform, "TrainAd", "VIDEO", Vector2.Zero, new Vector2(150, 64), fontSize: 28, color: MenuWidgets.ButtonColor).gameObject;
        var count = AdWidgets.Label(go.transform, "Amount", "2", new Vector2(52, 0), new Vector2(40, 64), fontSize: 30, color: MenuWidgets.ButtonColor);
        var locator = go.AddComponent<LocationTrain>(l =>
        {
            l.rewardAd = front;
            l.pointer = arrow;
            l.textoAmount = count;
            l.img = image;
            l.TrainAd = ad;
            l.TrainNormal = normal;
        });
        go.AddComponent<Button>(bt =>
        {
            bt.targetGraphic = image;
            bt.onClick.AddListener(locator.ShowLocation);
        });
        return locator;
    }
}
