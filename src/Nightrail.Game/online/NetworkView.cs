namespace Nightrail.Game;

/// <summary>
/// The handle of one object that every client in the room shares: its view id and its owner.
/// Scene views have fixed ids; views of network-created objects get theirs at creation.
/// </summary>
public sealed class NetworkView : Behaviour
{
    public int ViewId { get; set; }
    public RoomMember? Owner { get; set; }

    /// <summary>True when this client owns the view (always, offline).</summary>
    public bool IsMine => Owner is null || Owner.IsLocal;
}
