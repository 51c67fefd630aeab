/*
 * Boots a test world into the game scene and checks the dictionary that SessionReport.Capture
 * builds: its own entries for the run, then sections that behaviours add through
 * ISessionReportSource. TrainState is such a source, so the first test shows that a component
 * attached at run time reaches the report. The second reads the local avatar before and after the
 * game scene is loaded.
 */
namespace Nightrail.Game.Tests.core;

public class SessionReportTests
{
    private sealed class TrainState : Behaviour, ISessionReportSource
    {
        public void AddTo(SessionReport report) => report.Section("train")["progress"] = 0.25f;
    }

    [Fact]
    public void The_report_starts_with_the_frames_and_scene_then_the_player_and_whatever_features_add()
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        t.Step(30);
        new GameObject("train").AddComponent<TrainState>();
        var r = SessionReport.Capture(t.World, 32).Values;
        Assert.Equal(32, r["frames"]);
        Assert.Equal(SceneIds.Game, r["scene"]);
        var player = Assert.IsType<Dictionary<string, object?>>(r["player"]);
        // The whole key sequence is compared, so adding, renaming or moving a player entry fails
        // here.
        Assert.Equal(["position", "yaw", "pitch", "grounded", "crouched", "running", "state", "jumps", "start", "startYaw", "slot", "rejoined"], player.Keys);
        Assert.Equal(3, Assert.IsType<float[]>(player["position"]).Length);
        Assert.Equal("Reposo", player["state"]);
        Assert.Equal(true, player["grounded"]);
        Assert.Equal(0.25f, Assert.IsType<Dictionary<string, object?>>(r["train"])["progress"]);
    }

    [Fact]
    public void Before_the_game_scene_there_is_no_avatar_to_report()
    {
        using var t = new GameTestWorld();
        Assert.Null(SessionReport.LocalAvatar(t.World));
        t.BootToGame();
        var avatar = SessionReport.LocalAvatar(t.World)!.Value;
        Assert.Equal(AvatarTemplates.Characters[0], avatar.name);
        Assert.Equal(1, avatar.slot);
        Assert.Equal(ManageGame.OfflineName, avatar.playerName);
    }
}
