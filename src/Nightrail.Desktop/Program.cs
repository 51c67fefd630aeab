namespace Nightrail.Desktop;

public static class Program
{
    public static int Main(string[] args) => CommandLine.Run(args, Launch);

    private static int Launch(LaunchOptions options)
    {
        if (options.Headless) return HeadlessRunner.Run(options);
        return Window.WindowRunner.Run(options);
    }
}
