namespace Nightrail.Net.Transport;

/// <summary>
/// How many connections that have not yet completed the room service's hello may exist, and how fast one
/// address may open connections. The rest of the transport's slots stay for peers that did complete it.
/// </summary>
public sealed record AdmissionLimits
{
    /// <summary>Connections without a hello from one source address.</summary>
    public int MaxPendingPerAddress { get; init; } = 4;

    /// <summary>Connections without a hello from all addresses together.</summary>
    public int MaxPending { get; init; } = 256;

    /// <summary>Connections one address may open at once before the sustained rate applies.</summary>
    public double ConnectBurst { get; init; } = 16;

    /// <summary>Connections one address may open per second, sustained.</summary>
    public double ConnectsPerSecond { get; init; } = 1;
}
