/*
 * Checks the monster's physical side: its body blocks a walking player, stands clearly taller than
 * one and has the animation states it needs.
 */
namespace Nightrail.Game.Tests.enemies;

public class MonsterBodyTests
{
    [Fact]
    public void A_player_walking_at_the_monster_bumps_into_it()
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        var g = Monster.Find();
        // With controller and agent off the monster stands still, so only its body can stop the
        // player.
        g.enabled = false;
        g.agent!.enabled = false;
        // Four metres ahead of the player, who faces +z on the level stand-in.
        var start = ManageGame.mg!.jugador!.transform.position;
        g.transform.position = start + new Vector3(0, 0, 4f);
        t.World.Input.PressKey("W");
        t.Step(180);
        var z = ManageGame.mg!.jugador!.transform.position.Z - start.Z;
        // Below 1.5 the player hardly walked in these three seconds; 3.9 keeps them short of the
        // monster's position at 4.
        Assert.InRange(z, 1.5f, 3.9f);
    }

    [Fact]
    public void The_monster_is_taller_than_a_player_and_carries_its_clips()
    {
        using var t = new GameTestWorld();
        var body = MonsterRig.Body("m");
        var head = body.GetComponent<FigureBody>()!.Bone(FigureRig.Head).position.Y;
        Assert.True(head > PlayerRig.EyeHeight + 0.6f, $"head at {head}");
        var layer = body.GetComponent<Animator>()!.controller!.layers[0];
        Assert.NotNull(layer.FindState("Attack"));
        Assert.NotNull(layer.FindState("Hurt"));
        Assert.True(layer.FindState("Locomotion")!.HasTag("locomotion"));
    }
}
