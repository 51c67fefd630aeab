/*
 * Plays the host application for one client: it registers itself as the client's callbacks, and
 * each Step pumps the client and dispatches what is queued. The On methods then keep typed
 * payloads in lists and write a line through Record. Optional hooks let a test run code inside
 * some callbacks, and OnSerializeView supplies or collects view values through StreamValues.
 */
using Nightrail.Net.Client;
using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Tests.Support;

/// <summary>
/// One client of a test world. It records every callback as a short line, both in its own list and in the
/// world's shared log, so tests can assert who saw what and in which order across clients.
/// </summary>
public sealed class TestClient : RoomCallbacks
{
    private readonly List<string> _sharedLog;
    /// <summary>
    /// The scene a load notice asked for, held until it is reported ready; null means none is
    /// pending. A second notice before the report replaces the first.
    /// </summary>
    private int? _sceneToReport;

    public TestClient(string name, RoomClient client, InMemoryClientTransport? transport, List<string> sharedLog)
    {
        Name = name;
        Client = client;
        _transport = transport;
        _sharedLog = sharedLog;
        client.Callbacks = this;
    }

    public string Name { get; }
    public RoomClient Client { get; }
    private readonly InMemoryClientTransport? _transport;

    /// <summary>
    /// The constructor accepts a null transport; a test that then asks for it fails here with the
    /// client's name.
    /// </summary>
    public InMemoryClientTransport Transport => _transport ?? throw new InvalidOperationException($"{Name} is not on the in-memory network");
    public List<string> Events { get; } = [];
    public List<RpcCall> Calls { get; } = [];
    /// <summary>
    /// Holds the objects that exist now, not all that were ever made: OnDestroy takes them out
    /// again.
    /// </summary>
    public List<NetworkObject> Created { get; } = [];
    public List<(NoticeCode Code, string Text)> Notices { get; } = [];
    public List<JoinFailure> Failures { get; } = [];
    public DisconnectCause? DisconnectedWith { get; private set; }

    /// <summary>When true, a scene-load notice is answered with a ready report on the next step.</summary>
    public bool LoadsScenesAtOnce { get; set; } = true;

    /// <summary>Values this client writes for its observed views.</summary>
    public Func<NetView, object?[]>? WriteView { get; set; }

    /// <summary>
    /// Keyed by view id, with one array for each update read, oldest first.
    /// </summary>
    public Dictionary<int, List<object?[]>> Received { get; } = [];

    /// <summary>Runs inside the remote creation callback, to look at the copy while it is being made.</summary>
    public Action<NetworkObject>? DuringCreation { get; set; }

    /// <summary>
    /// Runs inside the callback after its line is recorded, so whatever the hook logs comes later
    /// in the log.
    /// </summary>
    public Action<NetPlayer>? DuringPlayerLeft { get; set; }

    public Action<string>? RejoinExpired { get; set; }

    public int ActorNumber => Client.LocalPlayer.ActorNumber;

    public void Record(string line)
    {
        Events.Add(line);
        _sharedLog.Add($"{Name}: {line}");
    }

    /// <summary>While set, the host pumps but dispatches nothing, as a host stalled in a long frame would.</summary>
    public bool DispatchPaused { get; set; }

    /// <summary>One step of the host: pump, dispatch everything, answer a pending scene load.</summary>
    public void Step()
    {
        // Service runs even while dispatch is paused, but a paused step reports no scene. The
        // queue is drained before the scene check, so a load notice dispatched in this step is
        // answered at the end of the same step.
        Client.Service();
        if (DispatchPaused) return;
        while (Client.TryDispatchNext()) { }
        if (_sceneToReport is { } scene && LoadsScenesAtOnce)
        {
            // Cleared so that the next step does not report the same scene again.
            _sceneToReport = null;
            Client.MarkSceneReady(scene);
        }
    }

    /// <summary>
    /// Reports the pending scene by hand, for tests that set LoadsScenesAtOnce to false. With
    /// nothing pending, as on a second call, it does nothing.
    /// </summary>
    public void FinishLoading()
    {
        if (_sceneToReport is { } scene) Client.MarkSceneReady(scene);
        _sceneToReport = null;
    }

    public override void OnConnectedToMaster() => Record($"connected {Client.Region}");
    public override void OnDisconnected(DisconnectCause cause)
    {
        DisconnectedWith = cause;
        Record($"disconnected {cause}");
    }
    public override void OnJoinedLobby() => Record("joined lobby");
    public override void OnLeftLobby() => Record("left lobby");
    public override void OnRoomListUpdate(IReadOnlyList<RoomListEntry> rooms) => Record($"room list {string.Join(",", rooms.Select(r => r.Name))}");
    public override void OnCreatedRoom() => Record("created room");
    public override void OnJoinedRoom() => Record($"joined {Client.Room!.Name} as {ActorNumber}");
    public override void OnLeftRoom() => Record("left room");
    /// <summary>
    /// The four failure callbacks share one list in order of arrival; only the recorded line tells
    /// which request failed.
    /// </summary>
    public override void OnCreateRoomFailed(JoinFailure reason) { Failures.Add(reason); Record($"create failed {reason}"); }
    public override void OnJoinRoomFailed(JoinFailure reason) { Failures.Add(reason); Record($"join failed {reason}"); }
    public override void OnJoinRandomFailed(JoinFailure reason) { Failures.Add(reason); Record($"random failed {reason}"); }
    public override void OnRejoinFailed(JoinFailure reason) { Failures.Add(reason); Record($"rejoin failed {reason}"); }
    public override void OnRejoinExpired(string nickName)
    {
        Record($"rejoin expired {nickName}");
        RejoinExpired?.Invoke(nickName);
    }
    public override void OnPlayerEnteredRoom(NetPlayer player) => Record($"entered {player.ActorNumber}");
    public override void OnPlayerLeftRoom(NetPlayer player)
    {
        Record($"left {player.ActorNumber}");
        DuringPlayerLeft?.Invoke(player);
    }
    public override void OnMasterClientSwitched(NetPlayer newMaster) => Record($"master {newMaster.ActorNumber}");
    public override void OnRoomPropertiesUpdate(PropertyTable changes) => Record($"room props {Describe(changes)}");
    public override void OnPlayerPropertiesUpdate(NetPlayer player, PropertyTable changes) => Record($"player {player.ActorNumber} props {Describe(changes)}");
    public override void OnLoadScene(int sceneIndex)
    {
        _sceneToReport = sceneIndex;
        Record($"load scene {sceneIndex}");
    }
    public override void OnInstantiate(NetworkObject obj)
    {
        Created.Add(obj);
        Record($"create {obj.Template} {obj.ObjectId} by {obj.CreatorActor}");
        DuringCreation?.Invoke(obj);
    }
    public override void OnDestroy(NetworkObject obj)
    {
        Created.Remove(obj);
        Record($"destroy {obj.ObjectId}");
    }
    public override void OnRpc(RpcCall call)
    {
        Calls.Add(call);
        Record($"rpc {call.MethodName} from {call.SenderActor}");
    }
    public override void OnSerializeView(NetView view, ViewStream stream)
    {
        // One callback serves both directions. With no WriteView hook, or one that returns null,
        // nothing is written to the stream.
        if (stream.IsWriting)
        {
            foreach (var v in WriteView?.Invoke(view) ?? []) StreamValues.Write(stream, v);
            return;
        }
        var values = StreamValues.ReadAll(stream);
        if (!Received.TryGetValue(view.ViewId, out var list)) Received[view.ViewId] = list = [];
        list.Add(values);
    }
    public override void OnOwnershipChanged(NetView view, NetPlayer? previousOwner) => Record($"owner {view.ViewId} {view.OwnerActor}");
    public override void OnServerNotice(NoticeCode code, string text)
    {
        // The line carries only the code, so a test that needs the text must look in Notices.
        Notices.Add((code, text));
        Record($"notice {code}");
    }

    /// <summary>
    /// Sorting by key keeps the line the same whatever order the table yields: b=2 and a=1 give
    /// "a=1,b=2".
    /// </summary>
    private static string Describe(PropertyTable t) => string.Join(",", t.OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}"));
}
