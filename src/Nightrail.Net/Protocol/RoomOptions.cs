using Nightrail.Net.Codec;

namespace Nightrail.Net.Protocol;

/// <summary>How a new room is set up. A max of 0 means the server's own limit.</summary>
public sealed record RoomOptions
{
    public int MaxPlayers { get; init; } = 4;
    public bool IsVisible { get; init; } = true;
    public bool IsOpen { get; init; } = true;
    public PropertyTable CustomProperties { get; init; } = new();

    internal void Write(WireWriter w)
    {
        w.WriteInt(MaxPlayers);
        w.WriteBool(IsVisible);
        w.WriteBool(IsOpen);
        w.WriteTable(CustomProperties);
    }

    internal static RoomOptions Read(ref WireReader r) => new()
    {
        MaxPlayers = r.ReadInt(),
        IsVisible = r.ReadBool(),
        IsOpen = r.ReadBool(),
        CustomProperties = r.ReadTable(),
    };
}
