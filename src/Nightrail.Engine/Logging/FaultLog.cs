using System.Runtime.CompilerServices;

namespace Nightrail.Engine;

/// <summary>
/// What a catch-all guard writes when the code it runs throws: the whole exception (type, message and
/// stack, with any inner exception) the first time that fault is seen at that place, and a one-line
/// reminder when it repeats, so a component that fails every frame does not bury the log in stacks.
/// </summary>
public static class FaultLog
{
    // Per sink, so that each world (and each test's list) hears the full report of its own faults.
    private static readonly ConditionalWeakTable<ILogSink, HashSet<string>> Reported = new();

    /// <summary>Past this many distinct faults a sink hears only the one-line form.</summary>
    private const int MaxDistinct = 256;

    // The frame that threw names the fault; the frames below it may differ between calls (reflection warms up).
    private static string ThrownAt(Exception e)
    {
        var stack = e.StackTrace ?? "";
        int end = stack.IndexOf('\n');
        return end < 0 ? stack : stack[..end];
    }

    public static void WriteFault(this ILogSink log, string where, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        var seen = Reported.GetValue(log, static _ => new HashSet<string>(StringComparer.Ordinal));
        bool first;
        lock (seen)
        {
            first = seen.Count < MaxDistinct && seen.Add($"{where}\n{e.GetType().FullName}\n{ThrownAt(e)}");
        }
        log.Write(LogLevel.Error, first
            ? $"{where}: {e}"
            : $"{where}: {e.GetType().Name}: {e.Message} (again; the first report has the stack)");
    }
}
