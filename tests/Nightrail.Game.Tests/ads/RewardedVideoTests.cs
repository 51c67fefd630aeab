/*
 * Follows rewarded videos from the button press to the payout in a booted game, with hints and the
 * train locator as the two customers. Boot stores the video settings, starts the game and collects
 * each rewarded id in rewards; the tests then press, step, close the panel and compare that list
 * with the state of the game. They cover full and early closes, videos that fail or are still
 * loading, which customer gets paid, pausing, and the consent sent with a request. The reward
 * comes on the frame after the close, so a step has to follow a press on the close button.
 */
namespace Nightrail.Game.Tests.ads;

public class RewardedVideoTests
{
    private readonly GameTestWorld t = new();
    private readonly List<string> rewards = [];

    /// <summary>
    /// The settings go in before the boot and the listener after it, since adding it relies on
    /// ManageEvent.eventos being set. The ids land in rewards in the order they are paid, so a
    /// double payment shows up as a second entry.
    /// </summary>
    private void Boot(int failure = 0, bool offline = false, float play = Videos.QuickPlay)
    {
        Videos.Prepare(t.World, failure: failure, offline: offline, play: play);
        t.BootToGame();
        ManageEvent.eventos!.RewardWithID.AddListener(rewards.Add);
    }

    private Pistas Hints => Videos.Find<Pistas>(t);
    private LocationTrain Locator => Videos.Find<LocationTrain>(t);
    private ManageMision Missions => Videos.Find<ManageMision>(t);

    /// <summary>
    /// Position of the first log entry containing the text, or -1 when there is none; comparing two
    /// positions tells which was logged first.
    /// </summary>
    private int LogIndex(string line) => t.Log.Entries.ToList().FindIndex(e => e.ToString().Contains(line));

    [Fact]
    public void A_video_watched_to_the_end_pays_the_hint_once_after_freezing_and_muting_the_game_while_it_played()
    {
        Boot(play: RewardedVideoSettings.DefaultPlaySeconds);
        Videos.WaitReady(t);
        Hints.SetStatusMision(false);
        Hints.PlayVideo();
        Assert.True(Videos.Panel.Playing);
        Assert.Equal((0f, 0f), (Time.timeScale, AudioListener.volume));
        // The video keeps running although timeScale is 0. These 240 frames make 4 s of the 5 s it
        // needs, and the next 62 bring it to 302 frames, just past the end.
        t.Step(60 * 4);
        Assert.False(Videos.Ads.video!.RewardEarned); // five seconds unless set otherwise
        t.Step(62);
        Assert.True(Videos.Ads.video.RewardEarned);
        Assert.Empty(rewards); // nothing until the player closes the video

        Videos.CloseButton().Press();
        t.Step();
        Assert.Equal(["hint"], rewards);
        Assert.Equal((1f, 1f), (Time.timeScale, AudioListener.volume));
        Assert.NotNull(Missions.pointer!.target);
        Assert.True(Missions.pointer.showPointer);
        Assert.True(LogIndex("recompensar") < LogIndex("Event video cerrado"), "the reward is reported before the close");
        Assert.True(LogIndex("Event video cerrado") < LogIndex("recompensando usuario"));
        Assert.Equal(VideoState.Loading, Videos.Ads.video!.State); // the next video loads at once

        // Half a second more, which would catch a second payment on a later frame.
        t.Step(30);
        Assert.Equal(["hint"], rewards);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_puts_speed_and_volume_back_and_loads_the_next()
    {
        Boot();
        // A volume other than 1 tells putting the old value back apart from just setting full
        // volume.
        AudioListener.volume = 0.6f;
        // With the pointer cleared beforehand, a target found afterwards could only mean that a
        // hint was given.
        Missions.pointer!.target = null;
        Missions.pointer.showPointer = false;
        Videos.Watch(t, Hints.PlayVideo, toEnd: false);
        Assert.Empty(rewards);
        Assert.Null(Missions.pointer.target);
        Assert.Equal((1f, 0.6f), (Time.timeScale, AudioListener.volume));
        Assert.False(Videos.Panel.Playing);
        Videos.WaitReady(t);
    }

    /// <summary>
    /// A video that fails to load and one that fails to show both lead to the loading panel; being
    /// offline has a panel of its own.
    /// </summary>
    [Theory]
    [InlineData(RewardedVideoSettings.FailLoading, false, "VideoCargando")]
    [InlineData(RewardedVideoSettings.NoFailure, true, "ErrorInternet")]
    [InlineData(RewardedVideoSettings.FailShowing, false, "VideoCargando")]
    public void A_video_that_cannot_play_shows_the_panel_that_says_why_and_pays_nothing(int failure, bool offline, string message)
    {
        Boot(failure, offline);
        t.Step(30); // long past the load time
        var front = Hints.rewardAd!;
        Hints.PlayVideo();
        Assert.False(Videos.Panel.Playing);
        Assert.True(front.ErrorPanel!.activeSelf);
        // activeInHierarchy is false when any parent is off, so the message has to be really on
        // view. The one expected name decides both checks: one message shows and the other does
        // not.
        Assert.Equal(message == "VideoCargando", front.VideoCargando!.activeInHierarchy);
        Assert.Equal(message == "ErrorInternet", front.ErrorInternet!.activeInHierarchy);
        if (offline) Assert.Contains(t.Log.Entries, e => e.ToString().Contains("mirando video hint"));
        t.Step(60);
        Assert.Empty(rewards);
        Assert.Equal(1f, Time.timeScale);
        front.CloseError();
        Assert.False(front.ErrorPanel.activeSelf);
    }

    [Fact]
    public void A_video_asked_for_while_loading_counts_down_and_plays_as_soon_as_it_is_ready()
    {
        Videos.Prepare(t.World, load: 2f);
        t.BootToGame();
        var front = Hints.rewardAd!;
        // Loading takes 2 s, about 120 frames, so this press comes too early, and the limit of 200
        // frames below leaves room for it. There is no second press: the waiting request has to
        // start the video by itself.
        Hints.PlayVideo();
        var countdown = front.VideoCargando!.GetComponent<temporizador>()!;
        Assert.True(countdown.isActiveAndEnabled);
        Assert.Equal(30, countdown.tiempoDeEspera);
        Videos.StepUntil(t, () => Videos.Panel.Playing, 200);
        Assert.False(front.ErrorPanel!.activeSelf);
        Assert.Equal("hint", front.actualId);
    }

    [Fact]
    public void Only_the_panel_that_started_the_video_relays_its_reward_and_a_hint_leaves_the_train_locator_alone()
    {
        Boot();
        // The hint's video closed early leaves nothing behind that a later video could pay.
        Videos.Watch(t, Hints.PlayVideo, toEnd: false);
        // With uses left, ShowLocation would just spend one; at 0 it asks for the video.
        Locator.AmountShow = 0;
        Videos.Watch(t, Locator.ShowLocation);
        Assert.Equal(["trenlocation"], rewards);
        Assert.Equal(LocationTrain.UsesPerVideo - 1, Locator.AmountShow);
        Assert.Equal("", Locator.rewardAd!.actualId);

        rewards.Clear();
        Videos.Watch(t, Hints.PlayVideo);
        Assert.Equal(["hint"], rewards);
        // The same count as before the hint's video: its reward went to every listener, and the
        // locator took no uses from it.
        Assert.Equal(LocationTrain.UsesPerVideo - 1, Locator.AmountShow);
        Assert.Equal("", Hints.rewardAd!.actualId);
    }

    [Fact]
    public void A_reward_leaves_a_paused_game_paused()
    {
        Boot();
        Videos.WaitReady(t);
        Hints.PlayVideo();
        t.Step(40);
        // The pause arrives while the video already holds the game at speed 0. Putting back the
        // earlier speed of 1 on closing would set a paused game running, which the timeScale check
        // rules out.
        GamePause.paused = true;
        Time.timeScale = 0f;
        Videos.CloseButton().Press();
        t.Step();
        Assert.Equal(["hint"], rewards);
        Assert.Equal(0f, Time.timeScale);
        GamePause.paused = false;
    }

    [Fact]
    public void Every_request_carries_the_consent_stored_at_the_time()
    {
        Videos.Prepare(t.World, npa: 1);
        t.BootToGame();
        Videos.WaitReady(t);
        Assert.Equal("1", Videos.Ads.video!.Request!.Npa);
        t.World.Settings.SetInt(SettingKeys.Npa, 0); // the menu's accept button
        Videos.Watch(t, Hints.PlayVideo, toEnd: false);
        // This is a newer request than the one checked above: closing a video starts loading the
        // next, and that one was built after the setting went from 1 to 0.
        Assert.Equal("0", Videos.Ads.video!.Request!.Npa);
        Assert.Equal(0, Videos.Ads.concentimiento);
    }
}
