using Nightrail.Net.Protocol;

namespace Nightrail.Net.Client;

/// <summary>
/// Following a redirect: the room asked for is on another node, so the client leaves this one, says hello
/// there and repeats its request for the room it was given. The game sees no disconnect and no second
/// connected notice, only its request answered a little later.
/// </summary>
public sealed partial class RoomClient
{
    private INetMessage? _joinRequest;
    private INetMessage? _redirect;

    /// <summary>Redirects followed since this client was made (a figure for load runs and logs).</summary>
    public int RedirectsFollowed { get; private set; }

    /// <summary>The node this client is on: where it connected, or where the last redirect sent it.</summary>
    public string ServerAddress { get; private set; } = string.Empty;

    private void FollowRedirect(RedirectMessage redirect)
    {
        if (State != ClientState.Joining || _joinRequest is null || redirect.Endpoint.Length == 0 || !NameRules.IsValidRoomName(redirect.RoomName))
        {
            Log(NetLogLevel.Warning, $"ignored a redirect to {redirect.Endpoint} while {State}");
            return;
        }
        _redirect = redirect.Operation switch
        {
            RoomOperation.CreateRoom when _joinRequest is CreateRoomMessage create => create with { Kind = MessageKind.CreateRoom, RoomName = redirect.RoomName },
            RoomOperation.JoinRandom when _joinRequest is CreateRoomMessage random => random with { Kind = MessageKind.JoinRandomOrCreate, RoomName = redirect.RoomName },
            RoomOperation.JoinRoom => new JoinRoomMessage(redirect.RoomName),
            _ => null,
        };
        if (_redirect is null)
        {
            Log(NetLogLevel.Warning, $"ignored a redirect for {redirect.Operation} that does not answer the request made");
            return;
        }
        Log(NetLogLevel.Info, $"room {redirect.RoomName} is on {redirect.Endpoint}; going there");
        RedirectsFollowed++;
        _transport.Disconnect(default);
        _transport.Flush();
        _transportOpen = false;
        InLobby = false;
        // What the old node still sends (lists, notices) is of a node this client has left.
        ClearInbox();
        ServerAddress = redirect.Endpoint;
        _transport.Connect(redirect.Endpoint);
    }

    private void RepeatRedirectedRequest()
    {
        var request = _redirect!;
        _redirect = null;
        State = ClientState.Joining;
        _joinRequest = request;
        Send(request);
    }
}
