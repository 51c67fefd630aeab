using System.Diagnostics;

namespace Nightrail.Bench.Rejoin;

/// <summary>
/// "rejoin-run [--seconds N] [--kill-at N] [--restart-after N] [--port P] [--out DIR]": one room server and four headless bots over UDP
/// on this machine. Bot 3 is killed mid-match (no goodbye: the server sees a lost connection) and started again
/// with the same name and settings file (after 5 s by default, before the server notices the lost connection, which
/// takes 10 s; after 15 s the server has already kept its place); at the common end every bot writes its report, and the four must agree
/// on the players and their slots, the train's progress (within 0.5 % of the route), the generators and the
/// monster's state, with the restarted bot back in the slot it had. Exit code 0 when they do.
/// </summary>
public static class RejoinRun
{
    private const int Bots = 4;
    private const int Killed = 3;

    public static int Run(string[] args)
    {
        int seconds = IntArg(args, "--seconds", 240), killAt = IntArg(args, "--kill-at", 75), port = IntArg(args, "--port", 5391);
        int restartAfter = IntArg(args, "--restart-after", 5);
        var outDir = Path.GetFullPath(StringArg(args, "--out") ?? Path.Combine(Path.GetTempPath(), $"nightrail-rejoin-{DateTime.UtcNow:yyyyMMdd-HHmmss}"));
        Directory.CreateDirectory(outDir);
        var repo = RepoRoot();
        Console.WriteLine($"rejoin run: {Bots} bots for {seconds} s, bot {Killed} killed at {killAt} s; files in {outDir}");
        var server = Dll(repo, "Nightrail.Server");
        var desktop = Dll(repo, "Nightrail.Desktop");
        if (server is null || desktop is null) return 2;

        using var host = Start(server, outDir, "server", ["--port", port.ToString(), "--health-seconds", "30"]);
        Thread.Sleep(1500);
        var clock = Stopwatch.StartNew();
        long end = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + seconds * 1000L;
        var bots = new Process[Bots + 1];
        for (int i = 1; i <= Bots; i++)
        {
            bots[i] = StartBot(desktop, outDir, i, port, end, run: 1);
            Thread.Sleep(2000);
        }
        WaitUntil(clock, killAt);
        int firstSlot = SpawnSlot(Path.Combine(outDir, $"bot{Killed}-1.log"));
        Console.WriteLine($"killing bot {Killed} (pid {bots[Killed].Id}, slot {firstSlot})");
        bots[Killed].Kill();
        bots[Killed].WaitForExit();
        Thread.Sleep(TimeSpan.FromSeconds(restartAfter));
        Console.WriteLine($"starting bot {Killed} again with the same name and settings, {restartAfter} s later");
        bots[Killed] = StartBot(desktop, outDir, Killed, port, end, run: 2);
        for (int i = 1; i <= Bots; i++)
        {
            if (!bots[i].WaitForExit(TimeSpan.FromSeconds(seconds + 60)))
            {
                Console.WriteLine($"bot {i} did not end; killing it");
                bots[i].Kill();
            }
            Console.WriteLine($"bot {i} exited with {bots[i].ExitCode}");
        }
        StopServer(host);
        var reports = Enumerable.Range(1, Bots).Select(i => Path.Combine(outDir, $"bot{i}.json")).ToArray();
        var verdict = RejoinReports.Compare(reports, Killed, firstSlot);
        foreach (var line in verdict.Lines) Console.WriteLine("  " + line);
        Console.WriteLine(verdict.Agree ? "rejoin run: the four reports agree" : "rejoin run: the reports DISAGREE");
        return verdict.Agree ? 0 : 1;
    }

    private static Process StartBot(string desktop, string outDir, int i, int port, long end, int run) =>
        Start(desktop, outDir, $"bot{i}-{run}",
        [
            "--headless", "--bot", "--server", $"127.0.0.1:{port}", "--name", $"Bot{i}", "--seed", (1000 * run + i).ToString(),
            "--settings", Path.Combine(outDir, $"bot{i}-settings.json"), "--report", Path.Combine(outDir, $"bot{i}.json"),
            "--end-at", end.ToString(),
        ]);

    private static Process Start(string dll, string outDir, string label, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        var log = new StreamWriter(Path.Combine(outDir, label + ".log")) { AutoFlush = true };
        process.OutputDataReceived += (_, e) => { if (e.Data is { } l) lock (log) log.WriteLine(l); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { } l) lock (log) log.WriteLine(l); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Console.WriteLine($"started {label} (pid {process.Id})");
        return process;
    }

    /// <summary>An interrupt lets the server say goodbye and log its summary; a kill only if it does not.</summary>
    private static void StopServer(Process server)
    {
        if (server.HasExited) return;
        using (var interrupt = Process.Start("kill", ["-INT", server.Id.ToString()])) interrupt.WaitForExit();
        if (!server.WaitForExit(TimeSpan.FromSeconds(10))) server.Kill();
    }

    private static int SpawnSlot(string log)
    {
        foreach (var line in File.ReadLines(log))
        {
            int at = line.IndexOf(" in slot ", StringComparison.Ordinal);
            if (line.StartsWith("avatar ", StringComparison.Ordinal) && at > 0 && int.TryParse(line[(at + 9)..].Split(' ')[0], out var slot)) return slot;
        }
        return -1;
    }

    private static void WaitUntil(Stopwatch clock, int seconds)
    {
        var left = TimeSpan.FromSeconds(seconds) - clock.Elapsed;
        if (left > TimeSpan.Zero) Thread.Sleep(left);
    }

    private static string? Dll(string repo, string project)
    {
        foreach (var config in new[] { "release", "debug" })
        {
            var path = Path.Combine(repo, "artifacts", "bin", project, config, project + ".dll");
            if (File.Exists(path)) return path;
        }
        Console.Error.WriteLine($"rejoin run: {project} is not built; run `dotnet build -c Release` first");
        return null;
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Nightrail.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }

    private static int IntArg(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var v) && v > 0 ? v : fallback;
    }

    private static string? StringArg(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }
}
