using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Nightrail.Desktop.Tests;

/// <summary>The executable online without a window: what a run that cannot get online says, and two runs that meet.</summary>
public class OnlineRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nightrail-online-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("127.0.0.1:1", "nightrail: could not go online: no room service answered at 127.0.0.1:1 (ServerUnreachable)")]
    [InlineData("nosuch.invalid:5055", "nightrail: could not go online: ")]
    public void A_run_that_never_gets_online_says_why_and_exits_with_an_error(string server, string line)
    {
        // No frame limit: the run ends by itself once it knows it cannot get online.
        var run = DesktopProcess.Run(new Dictionary<string, string?>(), "--headless", "--server", server, "--settings", Path.Combine(folder, "settings.json"));
        Assert.True(run.ExitCode == 6, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var last = run.ErrorLines[^1];
        Assert.StartsWith(line, last);
        if (server.StartsWith("nosuch", StringComparison.Ordinal))
        {
            Assert.Contains("nosuch.invalid", last);
            Assert.DoesNotContain("ServerUnreachable", last);
        }
    }

    [Fact]
    public void Two_headless_players_meet_and_each_run_logs_the_other_joining_and_leaving()
    {
        var port = FreeUdpPort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Ana plays until Bea has come and gone, however long a busy machine takes to start Bea, then is stopped
        // the way a service manager stops a run: the run ends cleanly with its last lines and exit code.
        using var ana = DesktopProcess.Start("--headless", "--online", "--port", port, "--name", "Ana", "--frames", "10800", "--seed", "1",
            "--settings", Path.Combine(folder, "ana.json"));
        if (!ana.WaitForOutput("online: in room", TimeSpan.FromSeconds(60)))
        {
            var failed = ana.Finish();
            Assert.Fail($"the first game did not get into a room: exit {failed.ExitCode}\n{failed.Output}\n{failed.Errors}");
        }
        var bea = DesktopProcess.Run(new Dictionary<string, string?>(), "--headless", "--online", "--port", port, "--name", "Bea", "--frames", "240", "--seed", "2",
            "--settings", Path.Combine(folder, "bea.json"));
        Assert.True(bea.ExitCode == 0, $"exit {bea.ExitCode}\n{bea.Output}\n{bea.Errors}");
        ana.WaitForOutput("left the room", TimeSpan.FromSeconds(60));
        var first = ana.Terminate();
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Output}\n{first.Errors}");

        Assert.Matches(new Regex(@"online: Bea\d{3} joined the room \(2 players\)"), first.Output);
        Assert.Matches(new Regex(@"online: Bea\d{3} left the room \(1 player\)"), first.Output);
        Assert.Matches(new Regex(@"room \S+: 2 players \(Ana\d{3} \(master\), Bea\d{3}\)"), bea.Output);
        Assert.Single(Regex.Matches(first.Output, "joined the room"));
    }

    /// <summary>A port that is free for the room service, with the next one free for its chat.</summary>
    internal static int FreeUdpPort()
    {
        for (int attempt = 0; ; attempt++)
        {
            using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            probe.Bind(new IPEndPoint(IPAddress.Any, 0));
            int port = ((IPEndPoint)probe.LocalEndPoint!).Port;
            if (port >= 65535) continue;
            try
            {
                using var next = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                next.Bind(new IPEndPoint(IPAddress.Any, port + 1));
                return port;
            }
            catch (SocketException) when (attempt < 50)
            {
            }
        }
    }
}
