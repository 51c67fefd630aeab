using Nightrail.Net.Client;

namespace Nightrail.Game;

/// <summary>
/// The handle of one object that every client in the room shares: its view id, its owner, and the
/// remote calls sent through it. Scene views have fixed ids (1-999); views of network-created objects
/// get theirs at creation. Offline there is no view: the client owns everything and calls that
/// include the sender run at once.
/// </summary>
public sealed class NetworkView : Behaviour
{
    /// <summary>Fixed by the scene for scene views; assigned at creation for network-created objects.</summary>
    public int ViewId;

    /// <summary>Whether the object's <see cref="INetworkObserved"/> components stream values from the owner.</summary>
    public bool Observed;

    public NetView? View { get; private set; }

    public NetPlayer? Owner => View?.Owner;

    /// <summary>True when this client owns the view (always, offline).</summary>
    public bool IsMine => View?.IsMine ?? true;

    internal void Bind(NetView view)
    {
        View = view;
        ViewId = view.ViewId;
        if (Observed) view.IsObserved = true;
    }

    protected override void Awake() => RoomService.Current?.Register(this);

    protected override void OnDestroy()
    {
        if (View is not null && Observed) View.IsObserved = false;
        RoomService.Current?.Unregister(this);
    }

    /// <summary>Sends a remote call to the handler of that name on this object's components, on the clients the target names.</summary>
    public void RPC(string methodName, DeliveryTarget target, params object?[] args)
    {
        if (RoomService.Current is { InRoom: true })
        {
            if (View is not null)
            {
                View.Rpc(methodName, target, args);
                return;
            }
            Log.Warn($"remote call {methodName} on '{gameObject.name}': the object has no network id, so it runs here only");
        }
        // Offline this client is every client there is: only the calls for others have no one to run them.
        if (target is DeliveryTarget.ToOthers or DeliveryTarget.ToOthersBuffered) return;
        RpcDispatcher.Invoke(gameObject, methodName, args);
    }

    public void RequestOwnership() => View?.RequestOwnership();
}

/// <summary>A component that streams values of its object from the owner to the other clients.</summary>
public interface INetworkObserved
{
    /// <summary>On the owner the stream is writing (SendNext); elsewhere it is reading (ReceiveNext).</summary>
    void OnSerializeView(ViewStream stream);
}
