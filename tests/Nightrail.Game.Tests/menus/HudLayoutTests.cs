/*
 * Checks how the on-screen controls take their position, size and opacity from the settings when
 * the game opens, under keys such as "Button jumpT". The tests with saved values fill a
 * SettingsStore first and then start a LayoutTestWorld on it, because a control loads its layout
 * at the start. They then read back screen positions, layout sizes and colours. The last test
 * builds a lone SimpleButton by hand in a plain GameTestWorld.
 */
namespace Nightrail.Game.Tests.menus;

/// <summary>The game's own controls take the layout the player saved.</summary>
public class HudLayoutTests
{
    private static Boton Jump(inputMobile buttons) => buttons.GetPackBot(1)!.Press("jump")!;

    [Fact]
    public void Without_a_saved_layout_the_controls_show_as_laid_out()
    {
        using var t = new LayoutTestWorld(game: true);
        var jump = Jump(ManageGame.mg!.inputMobile!);
        var rt = jump.button!.rectTransform!;
        // Screen y grows upward, so the button's centre is 150 from the right edge and 170 above
        // the bottom.
        Assert.Equal(new Vector2(1920 - 150, 170), rt.GetScreenPosition());
        Assert.Equal(new Vector2(170, 170), rt.GetLayoutSize());
        Assert.Equal(0.4f, jump.button.color.a, 4);
        Assert.Equal(PlayerHud.LabelAlpha, rt.gameObject.GetComponentInChildren<Text>()!.color.a, 4);
        Assert.True(rt.gameObject.GetComponent<SimpleButton>()!.wasReload);
    }

    [Fact]
    public void The_saved_transparency_multiplies_the_buttons_and_the_sticks_own_opacities()
    {
        var store = new SettingsStore(null, new ListLogSink());
        store.SetFloat("Button jumpT", 0.5f);
        store.SetFloat("JoystickT", 0.5f);
        using var t = new LayoutTestWorld(store, game: true);
        var buttons = ManageGame.mg!.inputMobile!;
        var jump = Jump(buttons);
        // The saved value is a factor on the button's own opacity: 0.4 * 0.5 = 0.2.
        // AplicarAlpha(true) below swaps the 0.4 for 0.85, which gives 0.425, so the factor has to
        // survive that change.
        Assert.Equal(0.4f * 0.5f, jump.button!.color.a, 4);
        jump.AplicarAlpha(true);
        Assert.Equal(0.85f * 0.5f, jump.button.color.a, 4);
        Assert.Equal(PlayerHud.LabelAlpha * 0.5f, jump.button.gameObject.GetComponentInChildren<Text>()!.color.a, 4);
        // Another button keeps its own.
        Assert.Equal(0.4f, buttons.GetPackBot(1)!.Press("run")!.button!.color.a, 4);

        var stick = ManageGame.mg.joystick!;
        Assert.Equal(0f, stick.GetComponent<Image>()!.color.a);   // the zone itself stays clear
        // The stick's image is checked only after a touch and forty steps, when it has reached its
        // own 0.35, halved here to 0.175.
        t.Down(0, new Vector2(300, 300));
        t.Step(40);
        Assert.Equal(0.35f * 0.5f, stick._image[0]!.color.a, 3);
    }

    [Fact]
    public void A_layout_saved_on_a_large_screen_is_pulled_on_screen_when_the_game_opens_smaller()
    {
        var store = new SettingsStore(null, new ListLogSink());
        using (var big = new LayoutTestWorld(store))
        {
            big.Drag(0, new Vector2(1920 - 150, 170), new Vector2(1920, 1080));
            big.Editor.escala!.value = 0.5f;
            big.Editor.Guardar();
        }
        // A scale of 0.5 enlarges the button by half: 170 * 1.5 = 255, half of which is 127.5.
        // Dragged to the corner, its centre is therefore held at 1792.5, where the right side just
        // touches the screen edge.
        Assert.Equal(1920 - 127.5f, store.GetFloat("Button jumpPX"), 2);

        using var small = new LayoutTestWorld(store, width: 1280, height: 720, game: true);
        var rt = Jump(ManageGame.mg!.inputMobile!).button!.rectTransform!;
        float scale = 720f / 1080f;
        // The smaller screen shows the layout at 720 / 1080 = 2/3, so 255 units cover 170 pixels
        // and half is 85. The centre must then be at (1195, 635), although the saved x of 1792.5
        // lies beyond the 1280 pixels. The layout size checked last stays 255, as it is measured
        // before that scaling.
        float half = 170 * 1.5f * scale / 2;
        var at = rt.GetScreenPosition();
        Assert.Equal(1280 - half, at.X, 2);
        Assert.Equal(720 - half, at.Y, 2);
        Assert.Equal(new Vector2(255, 255), rt.GetLayoutSize());
    }

    /// <summary>
    /// The rows give a transparency inside the range, one below it and one above it; the last two
    /// must end on the nearest limit.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, SimpleButton.MinTransparencia)]
    [InlineData(7f, SimpleButton.MaxTransparencia)]
    public void Stored_layout_values_are_kept_in_range_and_values_of_the_wrong_type_read_as_missing(float stored, float used)
    {
        var store = new SettingsStore(null, new ListLogSink());
        store.SetFloat("Button runT", stored);
        store.SetString("Button runE", "big");   // the wrong type reads as missing
        // An int where a float is expected also counts as the wrong type. If the 5 were used, the
        // button would land near the left edge instead of at 1770.
        store.SetInt("Button runPX", 5);
        using var t = new LayoutTestWorld(store, game: true);
        var run = ManageGame.mg!.inputMobile!.GetPackBot(1)!.Press("run")!;
        Assert.Equal(used, run.transparencia, 4);
        Assert.Equal(new Vector2(130, 130), run.button!.rectTransform!.GetLayoutSize());
        Assert.Equal(1920 - 150, run.button.rectTransform!.GetScreenPosition().X, 2);
    }

    [Fact]
    public void A_plain_button_with_no_saved_layout_shows_as_laid_out_at_its_default_opacity()
    {
        using var w = new GameTestWorld();
        w.World.Input.ScreenWidth = 1920;
        w.World.Input.ScreenHeight = 1080;
        var root = new GameObject("Canvas") { layer = LayerTable.UI };
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var go = new GameObject("Button map") { layer = LayerTable.UI };
        go.transform.SetParent(root.transform, false);
        var rt = go.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = r.anchorMax = r.pivot = new Vector2(0.5f, 0.5f);
            r.sizeDelta = new Vector2(120, 80);
            r.anchoredPosition = new Vector2(300, -200);
        });
        var image = go.AddComponent<Image>(i => i.color = new Color(0.2f, 0.4f, 0.6f, 1f));
        var labelGo = new GameObject("Label") { layer = LayerTable.UI };
        labelGo.transform.SetParent(go.transform, false);
        var labelRt = labelGo.AddComponent<RectTransform>();
        var label = labelGo.AddComponent<Text>(x => x.color = new Color(1f, 1f, 1f, 1f));
        var button = go.AddComponent<SimpleButton>(b => { b.NameButton = "map"; b.rootBut = [rt]; b.childBut = [labelRt]; });
        // One frame is enough for the button to load its layout, which wasReload then confirms.
        w.World.Run(1, 1f / 60f);

        Assert.True(button.wasReload);
        // With nothing stored, transparency is the neutral factor 1 and scale the neutral addition
        // 0, so the opacity stays 0.2 and the size 120 by 80.
        Assert.Equal((0.2f, 1f, 0f), (button.alpha, button.transparencia, button.escala));
        // Only the alpha is replaced; red, green and blue keep the values the image was given.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.2f), image.color);
        Assert.Equal(0.2f, label.color.a, 4);
        Assert.Equal(new Vector2(960 + 300, 540 - 200), rt.GetScreenPosition());
        Assert.Equal(new Vector2(120, 80), rt.GetLayoutSize());
        Assert.Equal((rt.GetScreenPosition(), rt.GetLayoutSize()), (button.originalPos, button.originalSize));
        Assert.False(w.World.Settings.HasKey("Button mapT")); // loading stores nothing
    }
}
