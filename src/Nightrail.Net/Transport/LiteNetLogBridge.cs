using LiteNetLib;

namespace Nightrail.Net.Transport;

/// <summary>
/// LiteNetLib has one log for the whole process. Its errors and warnings go to the logs of the transports that are
/// open, once per log, named by the endpoints that log serves; its trace and info chatter is dropped.
/// With no transport logging, nothing is printed (the library would otherwise write a taken port's stack trace
/// to the console, while our transports already report that failure themselves).
/// </summary>
internal sealed class LiteNetLogBridge : INetLogger
{
    internal static LiteNetLogBridge Instance { get; } = new();
    private static readonly List<(NetLogger Log, string Endpoint)> Registered = [];

    /// <summary>Takes over the library's log before it can print anything of its own.</summary>
    public static void Install() => NetDebug.Logger = Instance;

    /// <summary>Routes the library's lines to <paramref name="log"/> until the returned handle is disposed.</summary>
    public static IDisposable Attach(NetLogger? log, string endpoint)
    {
        Install();
        if (log is null) return Detached.Instance;
        var entry = (log, endpoint);
        lock (Registered) Registered.Add(entry);
        return new Registration(entry);
    }

    /// <summary>The level a library line is kept at, or null for chatter.</summary>
    public static NetLogLevel? LevelOf(LiteNetLib.NetLogLevel level) => level switch
    {
        LiteNetLib.NetLogLevel.Error => NetLogLevel.Error,
        LiteNetLib.NetLogLevel.Warning => NetLogLevel.Warning,
        _ => null,
    };

    public void WriteNet(LiteNetLib.NetLogLevel level, string str, params object[] args)
    {
        if (LevelOf(level) is not { } ours) return;
        (NetLogger Log, string Endpoint)[] targets;
        lock (Registered) targets = [.. Registered];
        if (targets.Length == 0) return;
        var text = args is { Length: > 0 } ? SafeFormat(str, args) : str;
        foreach (var group in targets.GroupBy(t => t.Log))
            group.Key(ours, $"LiteNetLib ({string.Join(", ", group.Select(t => t.Endpoint).Distinct())}): {text}");
    }

    private static string SafeFormat(string format, object[] args)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    private sealed class Registration((NetLogger, string) entry) : IDisposable
    {
        private int _disposed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
            lock (Registered) Registered.Remove(entry);
        }
    }

    private sealed class Detached : IDisposable
    {
        public static Detached Instance { get; } = new();

        public void Dispose() { }
    }
}
