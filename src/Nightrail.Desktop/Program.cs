/*
 * Passes the arguments to CommandLine.Run with Launch as callback, which returns 1 if preparation
 * yields null, else runs headless or windowed.
 */
namespace Nightrail.Desktop;

public static class Program
{
    public static int Main(string[] args) => CommandLine.Run(args, Launch);

    private static int Launch(LaunchOptions options)
    {
        if (ScriptedRun.Prepare(options) is not { } run) return 1;
        if (options.Headless) return HeadlessRunner.Run(options, run);
        return Window.WindowRunner.Run(options, run);
    }
}
