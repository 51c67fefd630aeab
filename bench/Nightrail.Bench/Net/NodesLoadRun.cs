/*
 * Measures a cluster of room servers end to end and prints the figures to the console. Run starts
 * Redis first and then the node processes, and takes them down in the reverse order; RunWith does
 * the measuring in between. One thread drives all the bots, which advance only while Pump or
 * PumpUntil steps them, so every wait passes the whole crowd along to keep the earlier connections
 * serviced. The phases build on each other: the lobby, metrics and hold figures need the rooms
 * filled first, and the bots stay connected until the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Nightrail.Bench.Net;

/// <summary>
/// Three server processes sharing one Redis on loopback: bots quick-match into rooms of four over real UDP until
/// the set number of players is in; then the lobby of every node is compared, the metrics endpoints are read
/// against the bots, and join-by-name probes measure what a redirect adds. Bounded in players and time.
/// </summary>
public static class NodesLoadRun
{
    private const int Nodes = 3;

    public static void Run(string[] args)
    {
        var perNode = Option(args, "--per-node", 200);
        var hold = Option(args, "--hold", 10);
        var probes = Option(args, "--probes", 20);
        // Looked up before anything is started, so a machine without the tool gets a message and
        // nothing to clean up.
        if (Find("redis-server") is not { } redisPath)
        {
            Console.WriteLine("nodes: redis-server is not installed (apt-get install redis-server); nothing run");
            return;
        }
        using var redis = StartRedis(redisPath, out var redisPort);
        var nodes = new List<NodeServer>();
        try
        {
            // Each constructor waits for its child's first answer, so the nodes come up one after
            // another. The player cap is twice the even share (400 for the default 200), which
            // leaves room for uneven matching, lobby clients and probes.
            for (var i = 0; i < Nodes; i++)
                nodes.Add(new NodeServer($"node{i}", FreeUdpPort(), $"redis://127.0.0.1:{redisPort}", FreeTcpPort(), perNode * 2));
            Console.WriteLine($"nodes: {Nodes} server processes ({string.Join(", ", nodes.Select(n => $"{n.NodeId} udp {n.Port} metrics {n.MetricsPort}"))}), redis on {redisPort}; {Nodes * perNode} bots in rooms of four, {Environment.ProcessorCount} cores");
            RunWith(nodes, perNode, hold, probes);
        }
        finally
        {
            // Also reached when a later node fails to start or the run times out. Redis is
            // disposed after this block, so the nodes stop while their directory is still there.
            foreach (var node in nodes) node.Dispose();
        }
    }

    private static void RunWith(List<NodeServer> nodes, int perNode, int hold, int probeCount)
    {
        var bots = new List<NodeBot>();
        // The counters run from each node's start, so a rate needs a reading before and after.
        // Both are taken outside the stopwatch, which keeps the time spent asking out of the
        // divisor.
        var opsBefore = nodes.Select(n => n.DirectoryOperations()).ToArray();
        var fill = Stopwatch.StartNew();
        var total = Nodes * perNode;
        // Bots arrive in waves, as players do, spread over the nodes they first reach.
        while (bots.Count < total || bots.Any(b => b.JoinTime is null && !b.Failed))
        {
            // Failed bots are not replaced and do not hold up the loop; only bots with neither a
            // room nor a failure can run it into this limit.
            if (fill.Elapsed > TimeSpan.FromSeconds(120)) throw new TimeoutException($"only {bots.Count(b => b.JoinTime is not null)} of {total} bots got into a room");
            // Up to 20 new bots a pass, dealt round-robin: bot 0 to node0, bot 1 to node1, bot 2
            // to node2, bot 3 to node0 again. The default 600 bots take 30 passes to create.
            for (var i = 0; i < 20 && bots.Count < total; i++) bots.Add(new NodeBot(nodes[bots.Count % Nodes].Endpoint));
            Pump(bots, TimeSpan.FromMilliseconds(5));
        }
        fill.Stop();
        var opsAfter = nodes.Select(n => n.DirectoryOperations()).ToArray();
        var joined = bots.Where(b => b.JoinTime is not null).ToList();
        Console.WriteLine($"nodes: {joined.Count} of {total} bots in rooms in {fill.Elapsed.TotalSeconds:0.0} s ({bots.Count(b => b.Failed)} failed), {joined.Count(b => b.Redirected)} of them by a redirect");
        var opsRate = (opsAfter.Sum() - opsBefore.Sum()) / fill.Elapsed.TotalSeconds;
        Console.WriteLine($"nodes: directory operations while filling {opsRate:0} /s over all nodes ({string.Join(", ", nodes.Select((n, i) => $"{n.NodeId} {(opsAfter[i] - opsBefore[i]) / fill.Elapsed.TotalSeconds:0}"))})");

        // What every node's lobby shows.
        var lobbies = nodes.Select(n => new NodeBot(n.Endpoint, roomName: "")).ToList();
        var lobbyRun = Stopwatch.StartNew();
        while (lobbies.Any(l => !l.Client.IsConnected) && lobbyRun.Elapsed < TimeSpan.FromSeconds(10)) Pump([.. bots, .. lobbies], TimeSpan.FromMilliseconds(5));
        foreach (var l in lobbies) l.Client.JoinLobby();
        // Time for the room lists to arrive before they are read.
        Pump([.. bots, .. lobbies], TimeSpan.FromSeconds(2.5));
        // Each list becomes one string such as "A=3/4;B=4/4", sorted by name so that a different
        // order of arrival does not pass for a different list.
        var views = lobbies.Select(l => string.Join(";", l.Client.RoomList.OrderBy(r => r.Name, StringComparer.Ordinal).Select(r => $"{r.Name}={r.PlayerCount}/{r.MaxPlayers}"))).ToArray();
        var roomsByBots = joined.Select(b => b.Client.Room!.Name).Distinct().Count();
        Console.WriteLine($"nodes: lobby lists {string.Join(", ", lobbies.Select(l => l.Client.RoomList.Count))} rooms (the bots are in {roomsByBots}); " +
                          (views.Distinct().Count() == 1 ? "every node shows the same list" : "THE NODES' LISTS DIFFER"));

        // The metrics endpoints against the bots: each lobby client is a player of its node too.
        foreach (var node in nodes)
        {
            // Grouped by the server a bot is on now, since a redirect moves it away from the node
            // it was first given.
            var onNode = joined.Where(b => b.Client.ServerAddress == node.Endpoint).ToList();
            var players = onNode.Count + lobbies.Count(l => l.Client.ServerAddress == node.Endpoint);
            var rooms = onNode.Select(b => b.Client.Room!.Name).Distinct().Count();
            var metrics = Get(node.MetricsPort, "/metrics");
            var (mPlayers, mRooms) = (Metric(metrics, "nightrail_players"), Metric(metrics, "nightrail_rooms"));
            Console.WriteLine($"nodes: {node.NodeId} holds {onNode.Count} bots in {rooms} rooms; its metrics say players {mPlayers} rooms {mRooms} " +
                              (mPlayers == players && mRooms == rooms ? "(matching)" : $"(EXPECTED players {players} rooms {rooms})") +
                              $"; health: {Get(node.MetricsPort, "/health").Trim()}");
        }

        // A hold of zero skips the phase, and with it the division by hold below.
        if (hold > 0)
        {
            Console.WriteLine($"nodes: holding {hold} s; read the metrics with: {string.Join("  ", nodes.Select(n => $"curl -s http://127.0.0.1:{n.MetricsPort}/metrics"))}");
            // Read afresh, so the work of filling, the lobby and the metrics requests stays out of
            // the steady rate.
            var opsHold = nodes.Select(n => n.DirectoryOperations()).ToArray();
            Pump([.. bots, .. lobbies], TimeSpan.FromSeconds(hold));
            // The cast keeps the fraction: 19 operations in 10 s print as 2, where integer
            // division would give 1.
            var steady = (nodes.Select(n => n.DirectoryOperations()).Sum() - opsHold.Sum()) / (double)hold;
            Console.WriteLine($"nodes: directory operations while holding (refreshes and list reads) {steady:0} /s over all nodes");
        }

        // Join-by-name probes: the same room joined from its own node and from another (through a redirect).
        var local = new List<double>();
        var redirected = new List<double>();
        for (var p = 0; p < probeCount; p++)
        {
            // The creator only connects, because its bot has no room to ask for; the room is made
            // by hand below. Its first node rotates with the probe number.
            var creator = new NodeBot(nodes[p % Nodes].Endpoint, roomName: "");
            var set = new List<NodeBot> { creator };
            PumpUntil([.. bots, .. lobbies, .. set], () => creator.Client.State == Nightrail.Net.Client.ClientState.ConnectedToMaster);
            // Four places hold the creator and both joiners.
            creator.Client.CreateRoom($"probe-{p}", new Nightrail.Net.Protocol.RoomOptions { MaxPlayers = 4, IsVisible = false });
            PumpUntil([.. bots, .. lobbies, .. set], () => creator.Client.InRoom);
            var home = creator.Client.ServerAddress;
            // The first node that is not the room's own: node1 when the room is on node0,
            // otherwise node0.
            var away = nodes.First(n => n.Endpoint != home).Endpoint;
            var near = new NodeBot(home, $"probe-{p}");
            var far = new NodeBot(away, $"probe-{p}");
            set.AddRange([near, far]);
            // Ends when both are in or either has failed. A joiner without a time then simply adds
            // no sample.
            PumpUntil([.. bots, .. lobbies, .. set], () => near.JoinTime is not null && far.JoinTime is not null || near.Failed || far.Failed);
            if (near.JoinTime is { } n) local.Add(n.TotalMilliseconds);
            // Counted only if a redirect really happened, so a direct join cannot pull the
            // redirected median down.
            if (far.JoinTime is { } f && far.Redirected) redirected.Add(f.TotalMilliseconds);
            foreach (var b in set) b.Client.Dispose();
        }
        if (local.Count > 0 && redirected.Count > 0)
        {
            var (ln, rn) = (Median(local), Median(redirected));
            Console.WriteLine($"nodes: join by name from the room's node median {ln:0.0} ms, from another node (redirected) median {rn:0.0} ms: a redirect adds {rn - ln:0.0} ms ({local.Count}/{redirected.Count} probes)");
        }
        // A bot's clock starts at its one request and is not restarted by a redirect, so the times
        // of redirected bots include the move.
        var quickLocal = joined.Where(b => !b.Redirected).Select(b => b.JoinTime!.Value.TotalMilliseconds).ToList();
        var quickFar = joined.Where(b => b.Redirected).Select(b => b.JoinTime!.Value.TotalMilliseconds).ToList();
        if (quickLocal.Count > 0 && quickFar.Count > 0)
            Console.WriteLine($"nodes: quick match while filling: median {Median(quickLocal):0.0} ms without a redirect, {Median(quickFar):0.0} ms with one");
        foreach (var b in bots.Concat(lobbies)) b.Client.Dispose();
    }

    /// <summary>
    /// Steps every bot at least once, even for a time of zero, then about once a millisecond until
    /// the time is up.
    /// </summary>
    private static void Pump(List<NodeBot> bots, TimeSpan time)
    {
        var clock = Stopwatch.StartNew();
        do
        {
            foreach (var b in bots) b.Step();
            Thread.Sleep(1);
        }
        while (clock.Elapsed < time);
    }

    /// <summary>
    /// Checks the condition before each pass and throws after ten seconds without it.
    /// </summary>
    private static void PumpUntil(List<NodeBot> bots, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("a probe got no answer");
            foreach (var b in bots) b.Step();
            // Yields instead of sleeping a millisecond, which would add to the join times being
            // measured.
            Thread.Sleep(0);
        }
    }

    /// <summary>
    /// Takes the upper middle value of an even count: 1, 2, 3, 4 gives 3. The list must not be
    /// empty, which the callers check.
    /// </summary>
    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    /// <summary>
    /// Takes the argument after the name: "--hold 5" gives 5. A missing name, or one with nothing
    /// after it, gives the fallback; a value that is not an integer throws. Evaluation is lazy, so
    /// later arguments are not parsed.
    /// </summary>
    private static int Option(string[] args, string name, int fallback) =>
        args.SkipWhile(a => a != name).Skip(1).Select(int.Parse).FirstOrDefault(fallback);

    /// <summary>
    /// Splits on colons, so it expects a Unix-style PATH; null when no directory holds the tool.
    /// </summary>
    private static string? Find(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    /// <summary>
    /// Returns only once the server accepts connections; the caller then owns the process through
    /// the returned object.
    /// </summary>
    private static RedisProcess StartRedis(string path, out int port)
    {
        port = FreeTcpPort();
        var start = new ProcessStartInfo(path) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" }) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        // Its start-up chatter is not wanted on the run's report; the last of it is kept to say why a start failed.
        var chatter = new Queue<string>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { Length: > 0 } line) return;
            // Output arrives on other threads, while the failure path below reads the same queue.
            lock (chatter)
            {
                chatter.Enqueue(line);
                if (chatter.Count > 20) chatter.Dequeue();
            }
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 } line) Console.Error.WriteLine("redis-server: " + line); };
        // Both redirected streams must be drained, or a full pipe could block the server.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            try
            {
                // A successful connection is the sign of readiness. Until the server listens, the
                // attempt is refused and tried again 20 ms later.
                using var tcp = new TcpClient();
                tcp.Connect(IPAddress.Loopback, port);
                return new RedisProcess(process);
            }
            catch (SocketException)
            {
                Thread.Sleep(20);
            }
        }
        process.Kill();
        lock (chatter) throw new InvalidOperationException("redis-server did not start; it said:\n" + string.Join("\n", chatter));
    }

    /// <summary>The run's own redis-server, stopped by its process id when the run ends.</summary>
    private sealed class RedisProcess(Process process) : IDisposable
    {
        public void Dispose()
        {
            // Killing a process that has already ended is avoided; otherwise the wait gives it up
            // to five seconds to be gone.
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
            process.Dispose();
        }
    }

    /// <summary>
    /// Blocks the calling thread, so no bot is stepped meanwhile. An error status or a timeout
    /// throws.
    /// </summary>
    private static string Get(int port, string path)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        return http.GetStringAsync($"http://127.0.0.1:{port}{path}").GetAwaiter().GetResult();
    }

    /// <summary>
    /// The space after the name keeps out comment lines, labelled series and longer names with the
    /// same start. Single throws unless exactly one line matches, so an absent metric does not read
    /// as zero.
    /// </summary>
    private static double Metric(string text, string name) =>
        text.Split('\n').Where(l => l.StartsWith(name + " ", StringComparison.Ordinal)).Select(l => double.Parse(l[(name.Length + 1)..], CultureInfo.InvariantCulture)).Single();

    /// <summary>
    /// Port 0 lets the system choose; the port is released on return so that the server process can
    /// bind it.
    /// </summary>
    private static int FreeTcpPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// Asks with a UDP socket because UDP and TCP ports are separate: a port free for one may be
    /// taken for the other.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }
}
