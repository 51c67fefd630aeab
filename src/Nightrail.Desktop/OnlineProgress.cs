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

    private string Words(DisconnectCause cause) => cause switch
    {
        DisconnectCause.ServerUnreachable => $"no room service answered at {address}",
        DisconnectCause.ConnectionLost => $"the connection to {address} was lost",
        DisconnectCause.MaxCcuReached => "the room service has as many players as it allows",
        DisconnectCause.InvalidAppId or DisconnectCause.VersionMismatch => "the room service does not serve this version of the game",
        DisconnectCause.InvalidRegion => "the room service does not host that region",
        DisconnectCause.InvalidNickName => "the room service refused the name",
        DisconnectCause.HandshakeTimeout => "the room service did not finish the handshake (is the connection key the same on both sides?)",
        DisconnectCause.MalformedMessages => "the room service could not read what this game sent",
        DisconnectCause.RateLimitExceeded => "this game sent faster than the room service allows",
        DisconnectCause.ServerShutdown => "the room service shut down",
        DisconnectCause.DisconnectByClient => "this game left",
        _ => "the connection ended",
    };

    private static string Words(JoinFailure reason) => reason switch
    {
        JoinFailure.GameFull => "the room is full",
        JoinFailure.GameClosed => "the room is closed",
        JoinFailure.GameDoesNotExist => "there is no such room",
        JoinFailure.GameIdAlreadyExists => "a room of that name exists already",
        JoinFailure.InvalidRoomName => "the room service refused the room name",
        _ => "the room service refused to join a room",
    };
}
