using System.Diagnostics;

namespace Nightrail.Desktop.Tests;

/// <summary>Runs the game's executable (or the dedicated server's, both built next to the tests) and collects what it printed.</summary>
public static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        /// <summary>The non-empty lines of the error stream.</summary>
        public string[] ErrorLines => Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    public static Result Run(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        RunAssembly("Nightrail.Desktop.dll", environment, args);

    public static Result RunServer(params string[] args) => RunAssembly("Nightrail.Server.dll", new Dictionary<string, string?>(), args);

    /// <summary>Starts the game and lets the test wait for a line of its output while it runs.</summary>
    public static Running Start(params string[] args) => Start(new Dictionary<string, string?>(), args);

    /// <summary>Starts the game with these environment changes; PWD, when given, is also the folder it runs in.</summary>
    public static Running Start(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        new(Process.Start(StartInfo("Nightrail.Desktop.dll", environment, args))!);

    public sealed class Running : IDisposable
    {
        private readonly Process process;
        private readonly System.Text.StringBuilder output = new(), errors = new();

        public Running(Process process)
        {
            this.process = process;
            process.OutputDataReceived += (_, e) => Add(output, e.Data);
            process.ErrorDataReceived += (_, e) => Add(errors, e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        private void Add(System.Text.StringBuilder to, string? line)
        {
            if (line is null) return;
            lock (to) to.AppendLine(line);
        }

        /// <summary>Waits until the output so far holds <paramref name="fragment"/>, or the game ends, or patience runs out.</summary>
        public bool WaitForOutput(string fragment, TimeSpan patience)
        {
            var clock = Stopwatch.StartNew();
            while (true)
            {
                bool ended = process.HasExited;
                if (ended) process.WaitForExit();
                lock (output) if (output.ToString().Contains(fragment, StringComparison.Ordinal)) return true;
                if (ended || clock.Elapsed > patience) return false;
                Thread.Sleep(50);
            }
        }

        /// <summary>Asks the game to stop as Ctrl+C or a service manager would (SIGTERM), then waits for it to end.</summary>
        public Result Terminate()
        {
            if (!process.HasExited) _ = SendSignal(process.Id, Sigterm);
            return Finish();
        }

        private const int Sigterm = 15;

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
        private static extern int SendSignal(int pid, int signal);

        public Result Finish()
        {
            if (!process.WaitForExit(TimeSpan.FromMinutes(3))) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            lock (output) lock (errors) return new Result(process.ExitCode, output.ToString(), errors.ToString());
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
        }
    }

    private static Result RunAssembly(string assembly, IReadOnlyDictionary<string, string?> environment, string[] args)
    {
        using var p = Process.Start(StartInfo(assembly, environment, args))!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{assembly} did not finish within three minutes");
        }
        return new Result(p.ExitCode, output.Result, errors.Result);
    }

    private static ProcessStartInfo StartInfo(string assembly, IReadOnlyDictionary<string, string?> environment, string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, assembly);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = environment.TryGetValue("PWD", out var pwd) && pwd is not null ? pwd : Path.GetTempPath(),
        };
        start.ArgumentList.Add(exe);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (key, value) in environment)
        {
            if (value is null) start.Environment.Remove(key);
            else start.Environment[key] = value;
        }
        return start;
    }
}
