using BenchmarkDotNet.Running;
using Nightrail.Bench.Net;

namespace Nightrail.Bench;

public static class Program
{
    // "net-load …" runs the room service's load harness, "window-frame …" the render benchmark, "rejoin-run …" four
    // bots against a server with one killed and restarted, "startup" times start-up to the main menu against a
    // bare window; anything else goes to BenchmarkDotNet,
    // which offers every benchmark class in this assembly (pick with --filter).
    public static void Main(string[] args)
    {
        if (args is ["net-load", "attack", ..]) { AttackHarness.Run(args[2..]); return; }
        if (args.Length > 0 && args[0] == "net-load")
        {
            NetLoadHarness.Run(args[1..]);
            return;
        }
        if (args is ["rejoin-run", ..])
        {
            Environment.Exit(Rejoin.RejoinRun.Run(args[1..]));
            return;
        }
        if (args is ["startup", ..]) { Desktop.StartupHarness.Run(args[1..]); return; }
        if (args is ["startup-bare"]) { Desktop.StartupHarness.Bare(); return; }
        if (args.Length > 0 && args[0] == "window-frame")
        {
            Desktop.WindowFrameBenchmark.Run(args[1..]);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
