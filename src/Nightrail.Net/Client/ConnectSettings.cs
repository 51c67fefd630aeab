namespace Nightrail.Net.Client;

/// <summary>
/// Where and as what to connect. <see cref="ServerAddress"/> is "host:port" for UDP or the listening name on an
/// in-memory network. An empty <see cref="FixedRegion"/> lets the server pick its best region.
/// </summary>
public sealed record ConnectSettings(string ServerAddress, string AppId, string AppVersion, string FixedRegion = "");
