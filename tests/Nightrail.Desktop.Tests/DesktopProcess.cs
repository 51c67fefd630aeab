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

    private static Result RunAssembly(string assembly, IReadOnlyDictionary<string, string?> environment, string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, assembly);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(exe);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (key, value) in environment)
        {
            if (value is null) start.Environment.Remove(key);
            else start.Environment[key] = value;
        }
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{assembly} did not finish within three minutes");
        }
        return new Result(p.ExitCode, output.Result, errors.Result);
    }
}
