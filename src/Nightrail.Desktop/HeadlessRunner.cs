using System.Diagnostics;
using System.Runtime.InteropServices;
using Nightrail.Desktop.Input;
using Nightrail.Engine;
using Nightrail.Game;

namespace Nightrail.Desktop;

/// <summary>Runs the game without a window, for servers, smoke runs and CI.</summary>
public static class HeadlessRunner
{
    private const float FrameSeconds = 1f / 60f;

    public static int Run(LaunchOptions options, ScriptedRun? run = null)
    {
        using var world = GameWorld.Create(options);
        using var online = options.Online || options.NeedsLobby ? OnlineLaunch.Start(world, options) : null;
        int frames = options.Frames > 0 ? options.Frames : int.MaxValue;
        bool reported = false;
        if (options.Width > 0) world.Input.ScreenWidth = options.Width;
        if (options.Height > 0) world.Input.ScreenHeight = options.Height;
        if (run?.Playback is { } playback) world.InputBackend = new ScriptedInput(playback);
        using (world.Enter())
        {
            Nightrail.Game.Menu.Requested = options.OpensMenu;
            world.Scenes.LoadScene(options.StartScene);
        }
        var members = new RoomMembersLog();
        var clock = Stopwatch.StartNew();
        bool botPlaying = !options.Bot;
        if (options.Bot)
            using (world.Enter()) BotPlayer.Settings = new BotSettings
            {
                QuietAt = options.EndAt - BotQuietBeforeEnd,
                Chat = line => ManageGame.mg?.dataMultiplayerMine?.Chat(line),
            };
        // Ctrl+C or a service manager's SIGTERM ends the run as its last frame would: the report is written, a
        // room is left with a goodbye and the exit code says how it went.
        var stopped = new StopRequest();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, stopped.Handle);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, stopped.Handle);
        int done = 0;
        for (int i = 0; i < frames && run?.QuitRequested != true && !world.QuitRequested && !stopped.Requested; i++)
        {
            world.Step(FrameSeconds);
            done++;
            if (!reported) reported = ReportSpawn(world);
            if (!botPlaying)
                using (world.Enter()) botPlaying = BotPlayer.AttachWhenReady();
            if (options.EndAt is { } end && DateTimeOffset.UtcNow >= end) break;
            if (online is null) continue;
            members.Update(online.Service.Client, world.Log);
            // Nobody watches a run without a window: once it cannot get online there is nothing to wait for.
            if (online.Progress?.Stage == OnlineStage.Failed) break;
            // Online frames keep to real time so the other players' messages have time to arrive.
            Pace(clock, i + 1);
        }
        bool reportWritten = run?.ReportPath is not { } reportPath || SessionReportFile.Write(reportPath, world, done);
        if (online is not null)
        {
            ReportRoom(world, online.Service);
            if (online.Progress is { WasOnline: false } progress)
            {
                Console.Error.WriteLine(NeverOnline(progress, options.Frames));
                return NeverOnlineExitCode;
            }
        }
        if (!reportWritten) return 1;
        // A run that opened the lobby, the main menu or the character screen may rightly end there, before any game scene.
        if ((options.NeedsLobby || options.Select) && !reported) return 0;
        // The layout screen has no player to spawn.
        if (options.LayoutEditor) return 0;
        if (!reported) Console.Error.WriteLine("the avatar did not spawn");
        return reported ? 0 : 1;
    }

    /// <summary>How long before a run's end the bots stop the train, so that it stands still when the reports are written.</summary>
    public static readonly TimeSpan BotQuietBeforeEnd = TimeSpan.FromSeconds(40);

    /// <summary>The exit code of an online run that never got into a room.</summary>
    public const int NeverOnlineExitCode = 6;

    /// <summary>The one line an online run that never got into a room ends with.</summary>
    public static string NeverOnline(OnlineProgress progress, int frames) => progress.Stage == OnlineStage.Failed
        ? $"nightrail: could not go online: {progress.Cause}"
        : $"nightrail: not online after {frames} frames ({progress.Text.TrimEnd('…')})";

    private static void Pace(Stopwatch clock, int framesDone)
    {
        var due = TimeSpan.FromSeconds(framesDone * FrameSeconds);
        var wait = due - clock.Elapsed;
        if (wait > TimeSpan.Zero) Thread.Sleep(wait);
    }

    private static bool ReportSpawn(World world)
    {
        if (SessionReport.LocalAvatar(world) is not { } avatar) return false;
        var p = avatar.position;
        Console.WriteLine(FormattableString.Invariant(
            $"avatar {avatar.name} spawned at ({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00}) in slot {avatar.slot} as \"{avatar.playerName}\""));
        return true;
    }

    private static void ReportRoom(World world, RoomService service)
    {
        using var scope = world.Enter();
        var room = service.Client.Room;
        if (room is null)
        {
            Console.WriteLine("not in a room");
            return;
        }
        var names = string.Join(", ", room.Players.Select(p => p.IsMasterClient ? p.NickName + " (master)" : p.NickName));
        int avatars = world.Scenes.Active.RootObjects.Count(o => o.GetComponent<NetworkView>()?.View is not null);
        Console.WriteLine($"room {room.Name}: {room.PlayerCount} players ({names}); {avatars} avatars here");
    }

    private sealed class StopRequest
    {
        private volatile bool requested;
        public bool Requested => requested;

        /// <summary>The first signal asks the loop to end; a second one is left to end the process at once.</summary>
        public void Handle(PosixSignalContext context)
        {
            if (requested) return;
            context.Cancel = true;
            requested = true;
        }
    }
}
