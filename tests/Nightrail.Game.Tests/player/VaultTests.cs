/*
 * Plays vaults from approach to landing with a full player, and covers the cases where no vault
 * may start. Control raises obstaculo when a fence is near enough, a jump press then sets
 * jumpObstacle, preparado marks the vault as armed, and haciendo is true while it runs. The
 * fence's collider is off during the vault and on again afterwards. Some tests walk up with a key
 * press and bounded waiting loops, while others place the fence at an exact distance and examine
 * the state after a single step.
 */
namespace Nightrail.Game.Tests.player;

public class VaultTests
{
    /// <summary>
    /// Minimal obstacle that counts how often its collider is switched off and on, so tests can
    /// tell one vault from none or two. GetPos returns the same point wherever the player stands.
    /// </summary>
    private sealed class Fence : Behaviour, IObstaculo
    {
        public int offs, ons;
        public float fuerza => 1f;
        public Transform? point;
        public Transform? GetPos(Transform player) => point;
        public void OffColider() { offs++; GetComponent<BoxCollider>()!.enabled = false; }
        public void OnColider() { ons++; GetComponent<BoxCollider>()!.enabled = true; }
    }

    /// <summary>
    /// The box is 1 high and centred 0.5 above the avatar's position, so it stands level with it.
    /// Being 0.2 thick, its near face lies at ahead - 0.1. The point's -0.5 cancels the raised
    /// centre, leaving it at avatar height and 0.9 before the fence's middle.
    /// </summary>
    private static Fence PlaceFence(PlayerTestWorld t, float ahead)
    {
        var go = new GameObject("fence") { tag = controlador.TagObstaculo, layer = Layers.Obstacle };
        go.transform.position = t.Avatar.transform.position + new Vector3(0, 0.5f, ahead);
        go.AddComponent<BoxCollider>(c => c.size = new Vector3(3f, 1f, 0.2f));
        var fence = go.AddComponent<Fence>();
        fence.point = new GameObject("near").transform;
        fence.point.SetParent(go.transform, false);
        fence.point.localPosition = new Vector3(0, -0.5f, -0.9f);
        return fence;
    }

    [Fact]
    public void Walking_at_an_obstacle_and_pressing_jump_arms_a_vault_that_carries_the_player_over()
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        var fence = PlaceFence(t, 3f);
        t.Press("W");
        int frames = 0;
        while (!t.Control.obstaculo && frames++ < 120) t.Step();
        Assert.True(t.Control.obstaculo);
        float distance = fence.transform.position.Z - 0.1f - t.Control.posFoot!.position.Z; // to the near face
        // The fence comes into view at 1.45 when walking. The loop stops on the first frame that
        // sees it, so the measured gap is that distance less up to a frame's walk.
        Assert.InRange(distance, 1.3f, 1.45f);
        t.Buttons.Saltar();
        Assert.True(t.Buttons.jumpObstacle);
        Assert.False(t.Buttons.jump);
        frames = 0;
        while (!t.Control.haciendo && frames++ < 60) t.Step();
        Assert.True(t.Control.haciendo);
        Assert.Equal(1, fence.offs);
        Assert.Equal(2, t.Anim.GetInteger("accion"));
        t.Step(9); // past the cross-fade into the vault
        Assert.Equal("Accion", t.Anim.GetCurrentState(0).State!.name);
        Assert.True(t.Control.useRootPosition);
        var shakes = new List<int>();
        // Listening starts when the vault is already under way, so the list holds only shakes
        // raised from here to the landing.
        ManageEvent.eventos!.shake.AddListener((_, id) => shakes.Add(id));
        t.StepSeconds(1.2f);
        Assert.False(t.Control.haciendo);
        Assert.Equal(1, fence.ons);
        Assert.Equal([ShakePresets.PlayerCamera], shakes); // the landing jolts the player's camera once
        Assert.True(t.Avatar.transform.position.Z > fence.transform.position.Z, "the player ends past the fence");
    }

    [Fact]
    public void A_vault_over_a_fence_lines_up_with_its_near_point_runs_its_list_once_and_hands_control_back()
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        var start = t.Avatar.transform.position;
        // A fence 3 m ahead facing away, so the player comes at its back, a little off its middle; turned a little.
        var go = new GameObject("fence") { tag = controlador.TagObstaculo, layer = Layers.Obstacle };
        // The sideways offset and the 8 degree turn make the fence's local axes differ from the
        // world's, so an alignment that ignored its rotation or its middle would not pass
        // unnoticed.
        go.transform.position = start + new Vector3(0.4f, 0f, 3f);
        go.transform.eulerAngles = new Vector3(0, 8f, 0);
        var box = go.AddComponent<BoxCollider>(c => { c.center = new Vector3(0, 0.5f, 0); c.size = new Vector3(4f, 1f, 0.2f); });
        Transform Point(float z)
        {
            var p = new GameObject("point").transform;
            p.SetParent(go.transform, false);
            p.localPosition = new Vector3(0, 0, z);
            return p;
        }
        // The counter is added first because the scene action needs the instance it will call. The
        // action names its method as text, and nameof keeps that text in step with a rename.
        var counter = go.AddComponent<enemies.ObstacleTests.Counter>();
        go.AddComponent<Eventos>(e =>
        {
            var ev = new Evento();
            ev.evento.Add(new SceneAction(counter, nameof(enemies.ObstacleTests.Counter.Hit)));
            e.eventos = [ev];
        });
        // Local +Z points away from the player, so endPos at -0.95 is on his side and startPos
        // beyond the fence. That is why the follow target is expected to be endPos.
        var fence = go.AddComponent<obstaculo>(o => { o.startPos = Point(0.95f); o.endPos = Point(-0.95f); o.col = [box]; o.widthLimitPos = 1.5f; });
        t.Press("W");
        int frames = 0;
        while (!t.Control.obstaculo && frames++ < 120) t.Step();
        t.Buttons.Saltar();
        frames = 0;
        while (!t.Control.haciendo && frames++ < 60) t.Step();
        Assert.True(t.Control.haciendo);
        Assert.False(box.enabled);
        Assert.True(t.Mg.posicionar!.seguir);
        Assert.Same(fence.endPos, t.Mg.posicionar.target);
        // The point slid sideways to the player, on his side of the fence.
        Assert.Equal(go.transform.InverseTransformPoint(t.Avatar.transform.position).X, fence.endPos!.localPosition.X, 1);
        t.StepSeconds(1.2f);
        t.Release("W");
        Assert.False(t.Control.haciendo);
        Assert.False(t.Mg.posicionar.seguir);
        Assert.False(t.Motor.noGravedad);
        Assert.True(box.enabled);
        Assert.Equal(1, counter.runs);
        Assert.True(t.Avatar.transform.position.Z > go.transform.position.Z + 0.2f, "the player ends past the fence");
        // The extra half second would expose an event list that ran again after control was handed
        // back.
        t.StepSeconds(0.5f);
        Assert.Equal(1, counter.runs);
    }

    [Fact]
    public void Letting_go_of_the_stick_before_the_obstacle_disarms_the_vault()
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        var fence = PlaceFence(t, 3f);
        t.Press("W");
        int frames = 0;
        while (!t.Control.obstaculo && frames++ < 120) t.Step();
        t.Buttons.Saltar();
        // One step arms the vault but does not fire it: the player is still about 1.4 away and a
        // walking vault fires only inside 1.0. That gap is the time in which letting go can disarm
        // it.
        t.Step();
        Assert.True(t.Control.preparado);
        t.Release("W");
        t.Step();
        Assert.False(t.Control.preparado);
        // A further second shows that the vault was dropped and not merely delayed; offs staying 0
        // confirms that the collider was never touched.
        t.StepSeconds(1f);
        Assert.False(t.Control.haciendo);
        Assert.Equal(0, fence.offs);
    }

    [Fact]
    public void Without_an_obstacle_ahead_the_same_press_is_a_plain_jump()
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        t.Press("W");
        t.StepSeconds(0.3f);
        t.Buttons.Saltar();
        Assert.True(t.Buttons.jump);
        Assert.False(t.Buttons.jumpObstacle);
    }

    /// <summary>A fence whose near face stands <paramref name="fromFoot"/> ahead of the feet point.</summary>
    private static Fence PlaceFenceFromFoot(PlayerTestWorld t, float fromFoot)
    {
        // Distances are judged from the feet point, while PlaceFence measures from the avatar to
        // the fence's middle. With feet 0.2 ahead and fromFoot 1.4, ahead becomes 1.7, so the near
        // face is at 1.6, which is 1.4 from the feet.
        float footToAvatar = t.Control.posFoot!.position.Z - t.Avatar.transform.position.Z;
        return PlaceFence(t, footToAvatar + fromFoot + 0.1f);
    }

    [Theory]
    [InlineData(false, 1.40f, true, false)]   // walking: seen and armed at 1.45 ...
    [InlineData(false, 1.55f, false, false)]  // ... not beyond it
    [InlineData(false, 0.95f, true, true)]    // ... and the vault fires inside 1.0
    [InlineData(true, 4.30f, true, false)]    // running: seen and armed at 4.35 ...
    [InlineData(true, 4.45f, false, false)]
    [InlineData(true, 1.50f, true, false)]    // ... still armed outside 1.4 ...
    [InlineData(true, 1.30f, true, true)]     // ... and the vault fires inside 1.4
    public void A_vault_is_armed_and_fired_at_the_walking_or_running_distances(bool run, float fromFoot, bool armed, bool fired)
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        var fence = PlaceFenceFromFoot(t, fromFoot);
        t.Buttons.run = run;
        // Setting the flag directly skips Saltar, which would make its own choice between the two
        // kinds of jump. The single step that follows must detect, arm and possibly fire, so the
        // placed distance has hardly changed when it is judged.
        t.Buttons.jumpObstacle = true; // the jump button's obstacle window
        if (!run) t.Joystick.position1 = new Vector2(0, 1f); // pushing forward, without the stick's walk
        t.Step();
        Assert.Equal(armed, t.Control.obstaculo);
        // Armed and running exclude each other: at 0.95 walking, obstaculo is true but preparado
        // is already false, haciendo is true and the collider has been switched off once.
        Assert.Equal(armed && !fired, t.Control.preparado);
        Assert.Equal(fired, t.Control.haciendo);
        Assert.Equal(fired ? 1 : 0, fence.offs);
    }

    [Theory]
    [InlineData(0f, false, false)]    // stick released, run off: a plain jump even with the fence ahead
    [InlineData(0.6f, false, true)]   // pushing toward it: an obstacle jump
    [InlineData(0f, true, true)]      // running at it: an obstacle jump
    public void Jump_in_front_of_an_obstacle_is_an_obstacle_jump_only_when_pushing_on(float rawForward, bool run, bool obstacleJump)
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        // At 1.25 the fence is inside both the walking and the running detection distance, so it
        // is seen in all three cases and only the stick and the run flag decide the kind of jump.
        PlaceFenceFromFoot(t, 1.25f);
        // This step lets the control notice the fence before the press, since Saltar picks the
        // jump at the moment it is called. One of the two flags must be set and the other clear.
        t.Step();
        Assert.True(t.Control.obstaculo);
        t.Buttons.run = run;
        t.Joystick.position1 = new Vector2(0, rawForward);
        t.Buttons.Saltar();
        Assert.Equal(obstacleJump, t.Buttons.jumpObstacle);
        Assert.Equal(!obstacleJump, t.Buttons.jump);
    }
}
