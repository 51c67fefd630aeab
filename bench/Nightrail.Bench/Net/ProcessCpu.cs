namespace Nightrail.Bench.Net;

/// <summary>
/// CPU time of another process and of each of its threads, read from /proc (Linux), in seconds.
/// Thread names are the kernel's (15 characters), which .NET fills from Thread.Name.
/// </summary>
public sealed class ProcessCpu(int pid)
{
    // USER_HZ is 100 on every Linux the game's servers run on; /proc reports in these ticks.
    private const double TicksPerSecond = 100;

    public readonly record struct Sample(double Total, IReadOnlyDictionary<string, double> ByThreadName);

    public static bool IsSupported => Directory.Exists("/proc/self/task");

    public Sample Read()
    {
        var total = ReadStat($"/proc/{pid}/stat").Seconds;
        var byName = new Dictionary<string, double>(StringComparer.Ordinal);
        try
        {
            foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
            {
                var (name, seconds) = ReadStat(Path.Combine(task, "stat"));
                byName[name] = byName.GetValueOrDefault(name) + seconds;
            }
        }
        catch (IOException)
        {
            // A thread ended while being listed; the total is still right.
        }
        return new Sample(total, byName);
    }

    /// <summary>Cores used between two samples, per thread name, busiest first.</summary>
    public static IEnumerable<(string Name, double Cores)> Busiest(Sample before, Sample after, double seconds) =>
        after.ByThreadName
            .Select(t => (t.Key, (t.Value - before.ByThreadName.GetValueOrDefault(t.Key)) / seconds))
            .Where(t => t.Item2 > 0.005)
            .OrderByDescending(t => t.Item2);

    private static (string Name, double Seconds) ReadStat(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (IOException)
        {
            return ("?", 0);
        }
        catch (UnauthorizedAccessException)
        {
            return ("?", 0);
        }
        // "pid (comm) state ..." — comm may hold spaces and parentheses, so split after the last ')'.
        var open = text.IndexOf('(');
        var close = text.LastIndexOf(')');
        var name = text[(open + 1)..close];
        var fields = text[(close + 2)..].Split(' ');
        // After the name: state is field 0, utime field 11, stime field 12.
        var ticks = long.Parse(fields[11]) + long.Parse(fields[12]);
        return (name, ticks / TicksPerSecond);
    }
}
