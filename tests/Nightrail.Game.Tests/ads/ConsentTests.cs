/*
 * Checks the privacy question at start-up, how its answer is stored, and when the videos may
 * start. Launch builds a game world over a settings file in this test's own folder, so a second
 * Launch acts as the next run on the same install. Tests put their settings in place, boot, step
 * frames, then look at the stored answer, the scene, the log and the ad state. An interactive run
 * is held at the dialog until it is closed, while a run with nobody present goes on without it.
 */
namespace Nightrail.Game.Tests.ads;

public class ConsentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case starts with an empty install
    /// folder. Worlds opened inside a test are disposed before this folder is deleted.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("nightrail-consent").FullName;
    private string SettingsFile => Path.Combine(folder, "settings.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A run of the game in a window on this install: its own world, the install's settings file.</summary>
    private GameTestWorld Launch(bool interactive = true)
    {
        var t = new GameTestWorld(settings: log => new SettingsStore(SettingsFile, log));
        // Static, so the value outlives the world. It is set on every launch, or a case without a
        // player would pass its value on to the next one.
        RunKind.interactive = interactive;
        t.World.Settings.SetFloat(SettingKeys.AdLoadSeconds, Videos.QuickLoad);
        return t;
    }

    /// <summary>
    /// A dialog that exists but is inactive counts as none, so null means nothing is being asked.
    /// </summary>
    private static PrivacyDialog? Dialog(GameTestWorld t) => Videos.All<PrivacyDialog>(t).FirstOrDefault(d => d.gameObject.activeSelf);

    /// <summary>
    /// The stored number runs opposite to the switch: personalised ads are 0 and random ads 1.
    /// </summary>
    [Theory]
    [InlineData(true, 0, "anuncios personalizados")]
    [InlineData(false, 1, "anuncios aleatorios")]
    public void The_first_launch_asks_once_and_the_answer_is_kept_for_the_next_launches(bool personalised, int npa, string line)
    {
        // The block ends the first world before the second launch opens the same settings file.
        using (var first = Launch())
        {
            first.BootToGame();
            var dialog = Dialog(first);
            Assert.NotNull(dialog);
            Assert.Equal(SceneIds.Boot, first.World.Scenes.Active.name); // the start-up waits for the answer
            Assert.True(AudioListener.pause);
            Assert.True(dialog.adsSwitch!.isOn);
            // Showing the question must store nothing; the answer is written when the dialog is
            // closed.
            Assert.False(first.World.Settings.HasKey(SettingKeys.Npa));
            first.Step(10);
            Assert.False(Videos.Ads.inicializado); // no videos before the answer

            // The switch starts on, so only the case that declines has to touch it.
            if (!personalised) dialog.adsSwitch.Toggle();
            dialog.closeButton!.Press();
            first.Step(3);
            // The default of -1 tells a missing answer apart from a stored 0.
            Assert.Equal(npa, first.World.Settings.GetInt(SettingKeys.Npa, -1));
            Assert.Contains(first.Log.Entries, e => e.ToString().Contains(line));
            Assert.False(AudioListener.pause);
            // Start-up goes on: someone at the window goes through the loading screen.
            Assert.Equal(SceneIds.Load, first.World.Scenes.Active.name);
            Videos.StepUntil(first, () => Videos.Ads.IsVideoReady());
            Assert.Equal(npa.ToString(), Videos.Ads.video!.Request!.Npa);
            // Writes the answer to the file now, since the next launch can learn it only from
            // there.
            first.World.Settings.Flush();
        }

        using var next = Launch();
        next.BootToGame();
        Assert.Null(Dialog(next));
        Assert.Equal(SceneIds.Load, next.World.Scenes.Active.name);
        Assert.Equal(npa, next.World.Settings.GetInt(SettingKeys.Npa, -1));
        Videos.StepUntil(next, () => Videos.Ads.IsVideoReady());
        Assert.Equal(npa, Videos.Ads.concentimiento);
    }

    [Fact]
    public void A_run_that_nobody_answers_never_waits_for_the_question_nor_writes_an_answer()
    {
        using var t = Launch(interactive: false);
        t.BootToGame();
        // With nobody at the window the start-up goes straight to the game, where an interactive
        // run stops at the loading screen.
        Assert.Equal(SceneIds.Game, t.World.Scenes.Active.name);
        Assert.Null(Dialog(t));
        t.Step(30);
        Assert.False(t.World.Settings.HasKey(SettingKeys.Npa));
        Assert.False(Videos.Ads.inicializado);

        // An answer from elsewhere (the menu's buttons) starts the videos within the consent poll.
        t.World.Settings.SetInt(SettingKeys.Npa, 1);
        // Six frames are a tenth of a second, which is all the time the running game gets to
        // notice the stored answer.
        t.Step(6);
        Assert.True(Videos.Ads.inicializado);
        Assert.Equal(1, Videos.Ads.concentimiento);
    }

    [Fact]
    public void The_consent_step_with_an_answer_stored_goes_straight_on_and_keeps_that_answer()
    {
        using var t = Launch();
        t.World.Settings.SetInt(SettingKeys.Npa, 0);
        t.World.Scenes.LoadScene(SceneIds.BootIndex);
        int accepted = 0;
        var privacy = Privacy.Open(() => accepted++);
        t.Step(2);
        // Exactly one call: the callback must run although no dialog is shown, and must not run
        // twice. The log check below makes sure the stored answer is not reported as a new choice.
        Assert.Equal(1, accepted);
        Assert.False(privacy.shown);
        Assert.Equal(0, t.World.Settings.GetInt(SettingKeys.Npa, -1));
        Assert.DoesNotContain(t.Log.Entries, e => e.ToString().Contains("anuncios personalizados") || e.ToString().Contains("anuncios aleatorios"));
        Assert.False(AudioListener.pause);
    }

    // The connection comes back at different points of the half-second poll.
    [Theory]
    [InlineData(60, 1)]
    [InlineData(61, 0)]
    [InlineData(75, 1)]
    [InlineData(89, 0)]
    public void Offline_at_start_with_consent_the_videos_start_within_half_a_second_of_the_connection(int offlineFrames, int npa)
    {
        using var t = Launch(interactive: false);
        t.World.Settings.SetInt(SettingKeys.Npa, npa);
        t.World.Settings.SetInt(SettingKeys.AdOffline, 1);
        t.BootToGame();
        t.Step(offlineFrames);
        Assert.False(Videos.Ads.inicializado);
        Assert.Null(Videos.Ads.video);
        t.World.Settings.SetInt(SettingKeys.AdOffline, 0);
        // Half a second is 30 frames at 60 a second. One more makes sure a poll falls inside the
        // window, whichever frame the connection came back on.
        t.Step(31);
        Assert.True(Videos.Ads.inicializado);
        Assert.Equal((npa, npa.ToString()), (Videos.Ads.concentimiento, Videos.Ads.video!.Request!.Npa));
    }

    /// <summary>
    /// Only http and https pass, and a space, a line break or leading text is enough to refuse an
    /// otherwise valid address.
    /// </summary>
    [Theory]
    [InlineData("https://nightrail.game/privacy", true)]
    [InlineData("http://example.org/a?b=c", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/policy", false)]
    [InlineData("/home/player/policy.html", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--new-window", false)]
    [InlineData("-a https://example.org", false)]
    [InlineData("", false)]
    public void The_policy_link_opens_only_web_addresses(string url, bool opened)
    {
        using var t = Launch();
        var opener = new RecordingUrlOpener();
        t.World.UrlOpener = opener;
        // Stored before the boot scene loads, so the address is in place when the dialog appears.
        t.World.Settings.SetString(SettingKeys.PrivacyUrl, url);
        t.World.Scenes.LoadScene(SceneIds.BootIndex);
        t.Step(2);
        Dialog(t)!.policyLink!.Press();
        // The opener records AbsoluteUri, so the expected text goes through Uri as well. That
        // happens only in the rows that open, because an empty string would make the constructor
        // throw.
        Assert.Equal(opened ? [new Uri(url).AbsoluteUri] : [], opener.Opened);
        if (!opened) Assert.Contains(t.Log.Entries, e => e.ToString().Contains("link refused"));
    }
}
