namespace Nightrail.Game.Tests.ads;

/// <summary>Drives the game's rewarded videos in a test world: consent, quick videos, watching and closing.</summary>
public static class Videos
{
    public const float QuickLoad = 0.1f;
    public const float QuickPlay = 0.5f;

    /// <summary>The consent already answered and short videos, set before the world boots.</summary>
    public static void Prepare(World world, int npa = 0, float play = QuickPlay, float load = QuickLoad, int failure = 0, bool offline = false)
    {
        var s = world.Settings;
        if (npa >= 0) s.SetInt(SettingKeys.Npa, npa);
        s.SetFloat(SettingKeys.AdVideoSeconds, play);
        s.SetFloat(SettingKeys.AdLoadSeconds, load);
        s.SetInt(SettingKeys.AdFail, failure);
        s.SetInt(SettingKeys.AdOffline, offline ? 1 : 0);
    }

    public static Publicidad Ads => Publicidad.publicidad!;
    public static VideoPanel Panel => Ads.panel!;

    public static void StepUntil(GameTestWorld t, Func<bool> done, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !done(); i++) t.Step();
        Assert.True(done(), "the awaited state did not come");
    }

    public static void WaitReady(GameTestWorld t) => StepUntil(t, () => Ads.IsVideoReady());

    /// <summary>Starts a video with <paramref name="play"/>, watches it to the end (or not) and presses the panel's close button.</summary>
    public static void Watch(GameTestWorld t, Action play, bool toEnd = true)
    {
        WaitReady(t);
        play();
        Assert.True(Panel.Playing, "the video panel did not open");
        float seconds = Ads.video!.Settings.PlaySeconds;
        if (toEnd) StepUntil(t, () => Ads.video!.RewardEarned, (int)(seconds * 60) + 10);
        else t.Step(5);
        CloseButton().Press();
        t.Step(); // the manager's frame step turns the close into the reward
    }

    public static Button CloseButton() => Panel.GetComponentsInChildren<Button>(true).Single(b => b.name == "Close");

    public static T Find<T>(GameTestWorld t) where T : Component =>
        t.World.Scenes.Active.RootObjects.SelectMany(r => r.GetComponentsInChildren<T>(true)).First();

    public static IEnumerable<T> All<T>(GameTestWorld t) where T : Component =>
        t.World.Scenes.Active.RootObjects.SelectMany(r => r.GetComponentsInChildren<T>(true));
}
