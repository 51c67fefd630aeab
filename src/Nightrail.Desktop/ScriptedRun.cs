using Nightrail.Desktop.Input;

namespace Nightrail.Desktop;

/// <summary>What --input-script and --report ask of a run, checked before the run starts.</summary>
public sealed class ScriptedRun
{
    public ScriptPlayback? Playback { get; private init; }
    public string? ReportPath { get; private init; }

    /// <summary>Null, with every problem written to the error stream, when the run must not start.</summary>
    public static ScriptedRun? Prepare(LaunchOptions options)
    {
        var errors = new List<string>();
        InputScript? script = null;
        if (options.InputScriptPath is { } scriptPath) script = InputScript.Load(scriptPath, errors);
        if (options.ReportPath is { } reportPath && SessionReportFile.Check(reportPath) is { } bad) errors.Add(bad);
        if (errors.Count > 0)
        {
            foreach (var e in errors) Console.Error.WriteLine($"nightrail: {e}");
            Console.Error.WriteLine("nightrail: not started");
            return null;
        }
        return new ScriptedRun { Playback = script is null ? null : new ScriptPlayback(script), ReportPath = options.ReportPath };
    }

    public bool QuitRequested => Playback?.QuitRequested == true;
}
