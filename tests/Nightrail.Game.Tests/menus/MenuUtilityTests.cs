/*
 * Tests of small parts used by the menus: the first-start thank-you, web links, colour tints,
 * simulated clicks with their sound, and the orbiting camera. Most build the few objects they need
 * by hand in a bare GameTestWorld instead of loading a menu scene. Colour parsing is a plain
 * static call and needs no world at all.
 */
namespace Nightrail.Game.Tests.menus;

public class MenuUtilityTests
{
    /// <summary>A scene with the thank-you: its list shows a hidden panel.</summary>
    private static GameObject ThankYouScene(World world)
    {
        // The panel starts hidden and the list's only action shows it, so activeSelf tells whether
        // the thank-you ran.
        var panel = new GameObject("Thanks panel");
        panel.SetActive(false);
        var list = new GameObject("Thanks").AddComponent<Eventos>(e =>
            e.eventos = [new Evento { evento = new SceneActionList().Add(new SceneAction(panel, "SetActive", true)) }]);
        list.gameObject.AddComponent<Agradecer>(a => a.agradecer = list);
        // Agradecer acts once the scene runs, so one frame has to pass before the panel is read.
        world.Run(1, 1f / 60f);
        return panel;
    }

    [Fact]
    public void The_thank_you_runs_at_the_first_start_only()
    {
        // One store serves both worlds and outlives the first, which stands for a restart without
        // needing a file on disk.
        var store = new SettingsStore(null, new ListLogSink());
        using (var first = new GameTestWorld(settings: _ => store))
        {
            Assert.True(ThankYouScene(first.World).activeSelf);
            Assert.True(first.Log.Contains("agradeciendo"));
        }
        // The mark left behind is the key's own name, stored as its value; finding it keeps the
        // second start quiet.
        Assert.Equal(SettingKeys.Agradecer1, store.GetString(SettingKeys.Agradecer1));

        using var again = new GameTestWorld(settings: _ => store);
        Assert.False(ThankYouScene(again.World).activeSelf);
        Assert.False(again.Log.Contains("agradeciendo"));
    }

    /// <summary>
    /// The last case contains a web address but does not start with one, so the text has to be a
    /// web address as a whole.
    /// </summary>
    [Theory]
    [InlineData("https://nightrail.game/credits", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("-a https://example.org", false)]
    public void A_menu_link_button_opens_web_addresses_in_the_browser_and_nothing_else(string url, bool opened)
    {
        using var t = new GameTestWorld();
        var browser = new RecordingUrlOpener();
        t.World.UrlOpener = browser;
        var menu = new GameObject("Menu").AddComponent<Menu>();
        Assert.Equal(opened, menu.OpenUrl(url));
        // The browser gets the address in its parsed, normalised form, and nothing at all when it
        // is refused.
        Assert.Equal(opened ? [new Uri(url).AbsoluteUri] : [], browser.Opened);
    }


    /// <summary>
    /// The leading # is optional and both letter cases are read. For example, 80 is 128, which
    /// gives 128 / 255, about 0.502.
    /// </summary>
    [Theory]
    [InlineData("ff0000", 1f, 0f, 0f)]
    [InlineData("#00FF80", 0f, 1f, 128f / 255f)]
    [InlineData("7f3f01", 127f / 255f, 63f / 255f, 1f / 255f)]
    public void A_hex_colour_gives_each_pair_over_255(string hex, float r, float g, float b)
    {
        Assert.True(SetColor.TryParse(hex, out var c));
        Assert.Equal(r, c.r, 5);
        Assert.Equal(g, c.g, 5);
        Assert.Equal(b, c.b, 5);
    }

    /// <summary>
    /// Short forms, eight digits with an opacity, a letter past f, empty text and null are refused
    /// alike: a log entry, and no colour touched.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("fff")]
    [InlineData("ff00zz")]
    [InlineData("ff000000")]
    [InlineData(null)]
    public void Anything_but_six_hex_digits_is_refused_and_changes_nothing(string? hex)
    {
        using var t = new GameTestWorld();
        var (tint, image, _) = Tinted();
        tint.Color(hex!);
        Assert.False(tint.tinted);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 0.5f), image.color);
        Assert.True(t.Log.Contains("SetColor"));
    }

    /// <summary>
    /// The image and the text get different colours and opacities, so a mix-up between them would
    /// show. They are not children of the card; the tint reaches them only through its lists.
    /// </summary>
    private static (SetColor tint, Image image, Text text) Tinted()
    {
        var go = new GameObject("Card");
        var image = new GameObject("Back").AddComponent<Image>(i => i.color = new Color(0.2f, 0.3f, 0.4f, 0.5f));
        var text = new GameObject("Label").AddComponent<Text>(x => x.color = new Color(0.9f, 0.8f, 0.7f, 0.25f));
        var tint = go.AddComponent<SetColor>(s => { s.images = [image]; s.texts = [text]; });
        return (tint, image, text);
    }

    [Fact]
    public void A_tint_keeps_each_opacity_and_the_undo_gives_images_and_texts_their_own_colours_back()
    {
        using var t = new GameTestWorld();
        var (tint, image, text) = Tinted();
        tint.Color("ff8000");
        // Only red, green and blue come from the hex text; the 0.5 is the image's own.
        Assert.Equal(new Color(1f, 128f / 255f, 0f, 0.5f), image.color);
        Assert.Equal(new Color(1f, 128f / 255f, 0f, 0.25f), text.color);
        // A second tint still undoes to the colours from before the first.
        tint.Color("0000ff");
        tint.ReturnOriginalColor();
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 0.5f), image.color);
        Assert.Equal(new Color(0.9f, 0.8f, 0.7f, 0.25f), text.color);
        // One saved colour each after two tints. Had the second tint saved again, the undo would
        // have brought back the orange of the first.
        Assert.Single(tint.butCol);
        Assert.Single(tint.textCol);
    }

    [Fact]
    public void A_simulated_click_runs_the_buttons_handlers_and_the_click_sound_plays_once_per_click()
    {
        using var t = new GameTestWorld();
        var go = new GameObject("Play");
        var button = go.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var sound = go.AddComponent<ButtonClicks>(c => { c.source = go.AddComponent<AudioSource>(); c.click = SoundBank.Get(SoundBank.Click); });
        var sim = new GameObject("Key").AddComponent<BotonClick>(b => b.button = button);
        sim.SimulateClick();
        sim.SimulateClick();
        Assert.Equal(2, clicks);
        Assert.Equal(2, sound.played);
        // A disabled button ignores a simulated click just as it would a real one, so the count
        // stays at 2.
        button.interactable = false;
        sim.SimulateClick();
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// Clockwise mirrors only x. With the timer at 0.5, x is 10 ± 0.878 × 4, so about 13.51 or
    /// 6.49, while z is 5 + 0.479 × 2, about 5.96, both ways.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, -1f)]
    public void The_orbit_circles_the_centre_at_its_height_and_turns_the_way_it_is_told(bool clockwise, float xSign)
    {
        using var t = new GameTestWorld();
        var centre = new GameObject("Centre");
        centre.transform.position = new Vector3(10, 0, 5);
        var orbit = new GameObject("Menu camera").AddComponent<Orbit>(o =>
        {
            o.center = centre.transform;
            o.rotSpeed = 1f;
            o.xSpread = 4f;
            o.zSpread = 2f;
            o.yOffset = 3f;
            o.rotateClockwise = clockwise;
        });
        t.Step(30);
        // The expected place is worked out from the orbit's real timer, since 30 added frame times
        // only come close to 0.5.
        float a = orbit.timer;
        Assert.Equal(0.5f, a, 2);
        var p = orbit.transform.position;
        Assert.Equal(10 + xSign * MathF.Cos(a) * 4f, p.X, 3);
        Assert.Equal(3f, p.Y, 3);
        Assert.Equal(5 + MathF.Sin(a) * 2f, p.Z, 3);
    }
}
