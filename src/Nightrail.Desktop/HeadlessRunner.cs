using Nightrail.Engine;
using Nightrail.Game;

namespace Nightrail.Desktop;

/// <summary>Runs the game without a window at a fixed frame time, for servers, smoke runs and CI.</summary>
public static class HeadlessRunner
{
    private const float FrameSeconds = 1f / 60f;

    public static int Run(LaunchOptions options)
    {
        using var world = GameWorld.Create(options);
        int frames = options.Frames > 0 ? options.Frames : int.MaxValue;
        bool reported = false;
        using (world.Enter()) world.Scenes.LoadScene(SceneIds.BootIndex);
        for (int i = 0; i < frames; i++)
        {
            world.Step(FrameSeconds);
            if (!reported) reported = ReportSpawn(world);
        }
        if (!reported) Console.Error.WriteLine("the avatar did not spawn");
        return reported ? 0 : 1;
    }

    private static bool ReportSpawn(World world)
    {
        using var scope = world.Enter();
        var mg = ManageGame.mg;
        if (!mg.Exists() || !mg.jugador.Exists()) return false;
        var p = mg.jugador.transform.position;
        Console.WriteLine(FormattableString.Invariant(
            $"avatar {mg.jugador.name} spawned at ({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00}) in slot {mg.ourPointId} as \"{mg.playerName}\""));
        return true;
    }
}
