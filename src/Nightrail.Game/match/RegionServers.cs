using Nightrail.Net.Protocol;
using Nightrail.Net.Transport;

namespace Nightrail.Game;

/// <summary>
/// Which room service serves a region: the setting "regionServers" lists them as <c>code=host:port</c> entries
/// separated by ';', ',' or line breaks, blanks around them allowed (for example <c>eu=rooms.example.org:5055; us=10.0.0.7:5055</c>). The best
/// region ("") and a region the list does not name play on the room service this game hosts itself.
/// </summary>
public static class RegionServers
{
    private static readonly char[] Separators = [';', ',', '\n', '\r'];

    /// <summary>
    /// The configured entries by region code. An entry that is not <c>code=host:port</c> with a known region is
    /// left out and reported through <paramref name="problem"/>; a region named twice keeps its first address.
    /// </summary>
    public static IReadOnlyDictionary<string, string> Parse(string? text, Action<string>? problem = null)
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(text)) return found;
        foreach (var entry in text.Split(Separators, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int equals = entry.IndexOf('=');
            var code = equals > 0 ? entry[..equals].Trim() : "";
            var address = equals > 0 ? entry[(equals + 1)..].Trim() : "";
            if (code.Length == 0 || !Regions.All.Contains(code))
                problem?.Invoke($"\"{entry}\" does not start with a region code ({string.Join(", ", Regions.All)}) and '='");
            else if (!ServerAddress.TryParse(address, out var server))
                problem?.Invoke($"\"{entry}\": the address must be host:port with a port from 1 to 65535");
            else if (!found.TryAdd(code, server.ToString()))
                problem?.Invoke($"\"{entry}\": region {code} is listed already");
        }
        return found;
    }

    /// <summary>The configured host:port of <paramref name="region"/>, or null when this game's own room service serves it.</summary>
    public static string? AddressFor(string? region, SettingsStore settings)
    {
        if (string.IsNullOrEmpty(region)) return null;
        var text = settings.KindOf(SettingKeys.RegionServers) == SettingKind.String ? settings.GetString(SettingKeys.RegionServers) : null;
        var servers = Parse(text, problem => Log.Warn($"settings: {SettingKeys.RegionServers}: {problem}; left out"));
        return servers.GetValueOrDefault(region);
    }
}

/// <summary>Where this game's connections go; the executable provides it (tests give an in-memory network's names).</summary>
public interface IRoomServiceHosting
{
    /// <summary>The address of the room service this game hosts, started on first use; null, with why, when there can be none.</summary>
    string? EmbeddedAddress(out string? problem);

    /// <summary>A configured host:port made ready to connect to (a host name looked up); with why when the lookup failed.</summary>
    string Resolve(string hostPort, out string? problem);
}

/// <summary>
/// Picks the room service of a region: an address given for every region (the command line's server) first,
/// then the region's configured server, then the game's own.
/// </summary>
public sealed class RoomServiceDirectory(IRoomServiceHosting hosting, string? everyRegion = null)
{
    public IRoomServiceHosting Hosting { get; } = hosting;

    /// <summary>The address to connect to for <paramref name="region"/>; null, with why, when no room service can be had.</summary>
    public string? AddressFor(string? region, SettingsStore settings, out string? problem)
    {
        var configured = everyRegion ?? RegionServers.AddressFor(region, settings);
        if (configured is not null) return Hosting.Resolve(configured, out problem);
        return Hosting.EmbeddedAddress(out problem);
    }
}
