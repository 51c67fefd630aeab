namespace Nightrail.Engine;

public enum LogLevel { Info, Warn, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Where a world's diagnostics go. Nothing in the game depends on them.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(level == LogLevel.Info ? message : $"{level.ToString().ToLowerInvariant()}: {message}");
    }
}

/// <summary>Keeps every line, for tests to read back.</summary>
public sealed class ListLogSink : ILogSink
{
    private readonly List<LogEntry> entries = new();

    public IReadOnlyList<LogEntry> Entries => entries;

    public void Write(LogLevel level, string message)
    {
        lock (entries) entries.Add(new LogEntry(level, message));
    }

    public bool Contains(string fragment) => entries.Exists(e => e.Message.Contains(fragment, StringComparison.Ordinal));
}

/// <summary>The current world's log; without a world, the console.</summary>
public static class Log
{
    private static readonly ConsoleLogSink Fallback = new();

    private static ILogSink Sink => World.CurrentOrNull?.Log ?? Fallback;

    public static void Info(string message) => Sink.Write(LogLevel.Info, message);
    public static void Warn(string message) => Sink.Write(LogLevel.Warn, message);
    public static void Error(string message) => Sink.Write(LogLevel.Error, message);

    /// <summary>A caught exception that the game goes on after: see <see cref="FaultLog"/>.</summary>
    public static void Fault(string where, Exception e) => Sink.WriteFault(where, e);
}
