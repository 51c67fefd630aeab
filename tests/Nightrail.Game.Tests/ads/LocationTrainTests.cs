/*
 * Plays the train locator's button through a booted game. Each press spends a use and shows the
 * arrow for a while; with none left, the press plays a rewarded video instead. The first test
 * follows the count from 2 down to 0 and back up through a watched video, then looks for the same
 * facts in the session report. The second boots a night-map world of its own and checks what the
 * arrow aims at.
 */
namespace Nightrail.Game.Tests.ads;

public class LocationTrainTests
{
    private readonly GameTestWorld t = new();

    [Fact]
    public void Two_free_looks_at_the_train_then_a_video_buys_three_one_spent_at_once()
    {
        Videos.Prepare(t.World);
        t.BootToGame();
        var locator = Videos.Find<LocationTrain>(t);
        var arrow = locator.pointer!;
        locator.pointer!.target = Videos.Find<ManageMision>(t).transform; // the stand-in level has no train: any object to aim at
        Assert.Equal((2, "2"), (locator.AmountShow, locator.textoAmount!.text));
        Assert.True(locator.TrainNormal!.activeSelf);
        Assert.False(locator.TrainAd!.activeSelf);

        locator.ShowLocation();
        Assert.Equal((1, "1"), (locator.AmountShow, locator.textoAmount.text));
        Assert.True(arrow.showPointer);
        // The 5 extra frames carry the test past the end of the showing time instead of landing on
        // it.
        t.Step((int)(LocationTrain.DefaultShowSeconds * 60) + 5);
        Assert.False(arrow.showPointer); // shown for a while, then put away

        locator.ShowLocation();
        Assert.Equal(0, locator.AmountShow);
        Assert.True(arrow.showPointer);
        Assert.True(locator.TrainAd.activeSelf);
        Assert.False(locator.textoAmount.gameObject.activeSelf);

        // No use left: the press asks for the video, and until it is watched nothing changes.
        Videos.WaitReady(t);
        // The arrow of the second look is still up. Putting it away first lets the later
        // showPointer check prove that the reward brought it back.
        arrow.StopTargetPointer();
        locator.ShowLocation();
        Assert.True(Videos.Panel.Playing);
        Assert.Equal(0, locator.AmountShow);
        Videos.StepUntil(t, () => Videos.Ads.video!.RewardEarned);
        Videos.CloseButton().Press();
        t.Step();
        // From 0 the video adds 3, and the look the player asked for takes 1 at once, which leaves
        // 2.
        Assert.Equal((2, "2"), (locator.AmountShow, locator.textoAmount.text));
        Assert.True(arrow.showPointer);
        Assert.True(locator.TrainNormal.activeSelf);
        Assert.True(locator.textoAmount.gameObject.activeSelf);

        var report = SessionReport.Capture(t.World, 1).Values;
        var ads = Assert.IsType<Dictionary<string, object?>>(report["ads"]);
        Assert.Equal((true, 1, 0), ((bool)ads["initialised"]!, (int)ads["rewards"]!, (int)ads["npa"]!));
        var located = Assert.IsType<Dictionary<string, object?>>(report["trainLocator"]);
        Assert.Equal((2, true), ((int)located["uses"]!, (bool)located["showing"]!));
    }

    [Fact]
    public void The_button_aims_at_the_locomotive_of_the_night_map()
    {
        var night = new GameTestWorld(nightMap: true);
        Videos.Prepare(night.World);
        night.BootToGame();
        var locator = Videos.Find<LocationTrain>(night);
        Assert.NotNull(locator.pointer!.target);
        Assert.NotNull(locator.pointer.target!.GetComponent<SplineLocomotive>());
        night.Dispose();
    }
}
