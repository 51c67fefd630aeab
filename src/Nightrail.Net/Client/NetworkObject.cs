using System.Numerics;

namespace Nightrail.Net.Client;

/// <summary>An object created through the service from a template name, with its views.</summary>
public sealed class NetworkObject
{
    private readonly RoomClient _client;

    internal NetworkObject(RoomClient client, int creatorActor, string template, Vector3 position, Quaternion rotation,
        byte group, object?[] data, int[] viewIds)
    {
        _client = client;
        CreatorActor = creatorActor;
        Template = template;
        Position = position;
        Rotation = rotation;
        Group = group;
        Data = data;
        Views = viewIds.Select(id => new NetView(client, id, creatorActor, this)).ToArray();
    }

    /// <summary>The id of the first view; the object is known by it on every client.</summary>
    public int ObjectId => Views[0].ViewId;

    public int CreatorActor { get; }

    public NetPlayer? Creator => _client.Room?.GetPlayer(CreatorActor);

    public bool IsMine => _client.InRoom && CreatorActor == _client.LocalPlayer.ActorNumber;

    public string Template { get; }
    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    public byte Group { get; }
    public object?[] Data { get; }
    public IReadOnlyList<NetView> Views { get; }

    public override string ToString() => $"{Template} #{ObjectId} of actor {CreatorActor}";
}
