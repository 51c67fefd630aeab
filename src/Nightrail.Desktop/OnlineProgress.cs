using Nightrail.Engine;
using Nightrail.Game;
using Nightrail.Net.Protocol;

namespace Nightrail.Desktop;

public enum OnlineStage { Connecting, Joining, InRoom, Failed, Disconnected }

/// <summary>
/// One run's way online, told in words: connecting, joining a room, in the room, or why it never got
/// there (or why it left). The window shows it, the headless run stops on it, and the exit code says
/// whether the run ever got online.
/// </summary>
public sealed class OnlineProgress
{
    private readonly string address;
    private readonly string? lookupFailure;
    private readonly bool namedRoom;
    private readonly ILogSink log;
    private bool createTried;

    public OnlineProgress(RoomService service, string address, string? lookupFailure, bool namedRoom, ILogSink log)
    {
        this.address = address;
        this.lookupFailure = lookupFailure;
        this.namedRoom = namedRoom;
        this.log = log;
        service.ConnectedToMaster += () => Move(OnlineStage.Joining, null);
        service.JoinedRoom += () => Move(OnlineStage.InRoom, null);
        service.JoinFailed += JoinFailed;
        service.Disconnected += Disconnected;
    }

    public OnlineStage Stage { get; private set; } = OnlineStage.Connecting;

    /// <summary>Whether the run has been in a room at some point.</summary>
    public bool WasOnline { get; private set; }

    /// <summary>Why the run is not (or no longer) online, in words.</summary>
    public string? Cause { get; private set; }

    /// <summary>Raised on every change of stage.</summary>
    public event Action<OnlineProgress>? Changed;

    /// <summary>The line for the screen.</summary>
    public string Text => Stage switch
    {
        OnlineStage.Connecting => $"Connecting to {address}…",
        OnlineStage.Joining => "Joining a room…",
        OnlineStage.InRoom => "",
        OnlineStage.Failed => $"Could not go online: {Cause}\nClose the window to quit.",
        _ => $"Disconnected: {Cause}",
    };

    private void JoinFailed(JoinFailure reason)
    {
        // A named room that does not exist yet is made next; only what follows that is final.
        if (reason == JoinFailure.GameDoesNotExist && namedRoom && !createTried)
        {
            createTried = true;
            return;
        }
        Move(OnlineStage.Failed, $"{Words(reason)} ({reason})");
    }

    private void Disconnected(DisconnectCause cause)
    {
        if (Stage is OnlineStage.Failed or OnlineStage.Disconnected) return;
        // A host that did not resolve was never reached: that is the cause, not the unanswered connection.
        var words = cause == DisconnectCause.ServerUnreachable && lookupFailure is not null ? lookupFailure : $"{Words(cause)} ({cause})";
        Move(WasOnline ? OnlineStage.Disconnected : OnlineStage.Failed, words);
    }

    private void Move(OnlineStage stage, string? cause)
    {
        Stage = stage;
        Cause = cause;
        if (stage == OnlineStage.InRoom) WasOnline = true;
        if (stage == OnlineStage.Failed) log.Write(LogLevel.Error, $"online: could not go online: {cause}");
        if (stage == OnlineStage.Disconnected) log.Write(LogLevel.Warn, $"online: disconnected from the room: {cause}");
        Changed?.Invoke(this);
    }

    private string Words(DisconnectCause cause) => OnlineWords.Of(cause, address);

    private static string Words(JoinFailure reason) => OnlineWords.Of(reason);
}
