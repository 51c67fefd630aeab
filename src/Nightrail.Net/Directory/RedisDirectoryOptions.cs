namespace Nightrail.Net.Directory;

public sealed record RedisDirectoryOptions
{
    /// <summary>"HOST:PORT" of the Redis server (a "redis://" prefix is accepted).</summary>
    public required string Address { get; init; }

    /// <summary>This node's name among the nodes; unique per running server.</summary>
    public required string NodeId { get; init; }

    /// <summary>"HOST:PORT" where clients reach this node's room service; redirects send players there.</summary>
    public required string PublicEndpoint { get; init; }

    /// <summary>Regions whose rooms this node lists from the other nodes.</summary>
    public IReadOnlyList<string> Regions { get; init; } = Protocol.Regions.All;

    /// <summary>A node that stops refreshing its registration (and its rooms) disappears after this long.</summary>
    public TimeSpan TimeToLive { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How often the other nodes' rooms are read for the lobby lists.</summary>
    public TimeSpan ListInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>How long a place in a room is held for a player sent there by quick match.</summary>
    public TimeSpan ReservationTime { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Prefix of every key, so several services can share one Redis.</summary>
    public string KeyPrefix { get; init; } = "nightrail:";

    public NetLogger? Log { get; init; }

    public static string ParseAddress(string address)
    {
        var a = address.StartsWith("redis://", StringComparison.OrdinalIgnoreCase) ? address["redis://".Length..] : address;
        a = a.TrimEnd('/');
        var colon = a.LastIndexOf(':');
        if (a.Length == 0 || colon <= 0 || !int.TryParse(a[(colon + 1)..], out var port) || port is < 1 or > 65535 || a.IndexOfAny([',', '/', ' ']) >= 0)
            throw new FormatException($"\"{address}\" is not redis://HOST:PORT");
        return a;
    }
}
