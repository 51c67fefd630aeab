using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nightrail.Engine;
using Nightrail.Game;

namespace Nightrail.Bench.Game;

/// <summary>
/// The player's share of a headless game frame: one local avatar walking a circle (keys held, the mouse
/// turning the view, or the pad's two sticks doing the same) and three copies of other players' avatars walking in place, against the same
/// scene with every player component switched off. The difference is the player's cost; neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class PlayerFrameBenchmark
{
    private const float Dt = 1f / 60f;
    private World players = null!;
    private World baseline = null!;
    private World pad = null!;
    private int frames;

    [GlobalSetup]
    public void Setup()
    {
        players = Boot(copies: 3, playerLogic: true);
        baseline = Boot(copies: 0, playerLogic: false);
        pad = Boot(copies: 3, playerLogic: true, onThePad: true);
        // What is measured must be what is claimed: the player walks and turns.
        using (players.Enter())
        {
            var avatar = ManageGame.mg!.jugador!.transform;
            var (from, yaw) = (avatar.position, avatar.eulerAngles.Y);
            players.Run(30, Dt);
            if (Vector3.Distance(from, avatar.position) < 0.5f || MathF.Abs(yaw - avatar.eulerAngles.Y) < 1f || avatar.position.Y < -0.1f)
                throw new InvalidOperationException($"the benchmark's player does not walk its circle ({from} -> {avatar.position})");
        }
    }

    private static World Boot(int copies, bool playerLogic, bool onThePad = false)
    {
        var world = new World(new WorldOptions { Seed = 3, Log = new ListLogSink() });
        GameContent.Register(world);
        using (world.Enter())
        {
            world.Scenes.LoadScene(SceneIds.BootIndex);
            world.Run(3, Dt);
            var template = world.Templates.Find(AvatarTemplates.Characters[1])!;
            for (int i = 0; i < copies; i++)
            {
                var copy = Component.Instantiate(template, new Vector3(3 + 2 * i, 0, 4), Quaternion.Identity);
                copy.GetComponent<controlador>()!.BecomeCopy();
                copy.GetComponent<Animator>()!.SetFloat("RotarCaminar", 1f);
            }
            if (playerLogic && onThePad)
            {
                // The same circle on the pad: the left stick pushed forward, the right stick leaned right.
                world.Input.Gamepad.SetAxis(GamepadAxis.LeftY, -1f);
                world.Input.Gamepad.SetAxis(GamepadAxis.RightX, 0.6f);
            }
            else if (playerLogic)
            {
                // Walk forward while the mouse turns the view: a circle that never leaves the ground.
                world.Input.PressKey("W");
                world.Input.cursorLocked = true;
                world.Input.MouseDelta = new Vector2(20, 0);
            }
            else SwitchOffPlayer(world);
        }
        // Past start-up, the one-second session tasks and the first layout.
        world.Run(120, Dt);
        return world;
    }

    private static void SwitchOffPlayer(World world)
    {
        var avatar = ManageGame.mg!.jugador!;
        // The avatar's own parts; the main camera now hangs below it and keeps working.
        foreach (var b in avatar.GetComponentsInChildren<Behaviour>(includeInactive: true))
            if (b is controlador or motor or step or DataMultiplayer or Animator) b.enabled = false;
        if (avatar.GetComponent<CharacterController>() is { } cc) cc.enabled = false;
        foreach (var root in world.Scenes.Active.RootObjects)
        {
            foreach (var c in root.GetComponentsInChildren<cam>()) c.enabled = false;
            foreach (var l in root.GetComponentsInChildren<LookBack>()) l.enabled = false;
            foreach (var d in root.GetComponentsInChildren<DesktopControls>()) d.enabled = false;
            foreach (var j in root.GetComponentsInChildren<myJoystick>()) j.enabled = false;
            foreach (var m in root.GetComponentsInChildren<inputMobile>()) m.enabled = false;
        }
    }

    [Benchmark(Baseline = true)]
    public void SceneWithoutPlayers() => baseline.Step(Dt);

    [Benchmark]
    public void LocalPlayerAndThreeCopies()
    {
        players.Step(Dt);
        frames++;
    }

    [Benchmark]
    public void LocalPlayerOnThePadAndThreeCopies() => pad.Step(Dt);
}
