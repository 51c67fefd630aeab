using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Nightrail.Engine;
using Raylib_cs;

namespace Nightrail.Desktop.Window;

/// <summary>
/// The drawing library's own log lines, sent to ours: its warnings as warnings, its errors as errors,
/// its start-up and information chatter dropped, and nothing while a step that we report ourselves runs.
/// </summary>
public static unsafe class RaylibLog
{
    private static ILogSink sink = new ConsoleLogSink();
    private static int quiet;

    public static void Install(ILogSink log)
    {
        sink = log;
        Raylib.SetTraceLogCallback(&Write);
    }

    /// <summary>Drops the library's lines until disposed, for a step whose failure we report in our own words.</summary>
    public static QuietScope Quiet() => new();

    public readonly struct QuietScope : IDisposable
    {
        public QuietScope() => quiet++;
        public void Dispose() => quiet--;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        if (quiet > 0 || level < (int)TraceLogLevel.Warning) return;
        try
        {
            var message = Logging.GetLogMessage((nint)text, (nint)args);
            sink.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warn, "window library: " + message);
        }
        catch (Exception e)
        {
            // Nothing may unwind into the native caller.
            Console.Error.WriteLine($"window library: a log line could not be read ({e.GetType().Name})");
        }
    }
}
