/*
 * Turns the command line into a RoomServiceHostOptions and passes it to the delegate that serves.
 * Build declares the options, then adds one validator for rules that span several of them, then an
 * action that converts the parsed values. Rules on the port pair, directory and node id fail
 * during parsing, while region codes are checked in the action, which returns 1 without calling
 * the delegate. Otherwise the delegate's return value is the exit code.
 */
using System.CommandLine;
using Nightrail.Net;
using Nightrail.Net.Chat;
using Nightrail.Net.Hosting;
using Nightrail.Net.Protocol;
using Nightrail.Net.Server;

namespace Nightrail.Server;

/// <summary>The command line of the standalone room and chat server.</summary>
internal static class ServerCommand
{
    public static RootCommand Build(Func<RoomServiceHostOptions, int> run)
    {
        var port = new Option<int>("--port") { Description = "UDP port of the room service", DefaultValueFactory = _ => 5055 }.Range(1, 65535);
        // Stays null when not given, and is passed on as null; the validator below reads null as
        // "the port after --port".
        var chatPort = new Option<int?>("--chat-port") { Description = "UDP port of the chat service (default: port + 1)" }.Range(1, 65535);
        var regions = new Option<string[]>("--regions")
        {
            Description = $"Regions this server hosts, comma or space separated ({string.Join(", ", Regions.All)}); the first is the best region",
            DefaultValueFactory = _ => [.. Regions.All],
            AllowMultipleArgumentsPerToken = true,
        };
        var appId = new Option<string>("--app-id") { Description = "Application id clients must present", DefaultValueFactory = _ => "nightrail" };
        var versions = new Option<string[]>("--app-version")
        {
            Description = "Client versions served (repeat for several)", DefaultValueFactory = _ => ["1.0"], AllowMultipleArgumentsPerToken = true,
        };
        // The default is read from a fresh RoomServerOptions, so changing it there changes it here
        // too.
        var maxPlayers = new Option<int>("--max-players-per-server") { Description = "Connected players allowed at once", DefaultValueFactory = _ => new RoomServerOptions().MaxPlayersPerServer }.Range(1, int.MaxValue);
        var maxConnections = new Option<int>("--max-connections")
        {
            Description = "UDP connections each service accepts at once, handshakes included", DefaultValueFactory = _ => Nightrail.Net.Transport.UdpServerTransport.DefaultMaxConnections,
        }.Range(1, int.MaxValue);
        var messageRate = new Option<double>("--messages-per-second") { Description = "Sustained messages per client per second", DefaultValueFactory = _ => 200 }.Range(1, double.MaxValue);
        var messageBurst = new Option<double>("--message-burst") { Description = "Messages a client may send in one burst", DefaultValueFactory = _ => 400 }.Range(1, double.MaxValue);
        var byteRate = new Option<double>("--bytes-per-second") { Description = "Sustained bytes per client per second", DefaultValueFactory = _ => 64 * 1024 }.Range(1, double.MaxValue);
        var logLevel = new Option<NetLogLevel>("--log-level") { Description = "Least severe log lines shown", DefaultValueFactory = _ => NetLogLevel.Info }.OneOf();
        // The option wins, then the environment variable, then the built-in constant. An empty
        // variable counts as unset.
        var key = new Option<string>("--connection-key")
        {
            Description = "Handshake key clients must present (or set NIGHTRAIL_CONNECTION_KEY)",
            DefaultValueFactory = _ => Environment.GetEnvironmentVariable("NIGHTRAIL_CONNECTION_KEY") is { Length: > 0 } k ? k : Nightrail.Net.Transport.UdpServerTransport.ConnectionKey,
        };
        var directory = new Option<string?>("--directory")
        {
            Description = "Room directory shared with other nodes, redis://HOST:PORT (default: this process alone)",
        };
        var publicEndpoint = new Option<string?>("--public-endpoint") { Description = "HOST:PORT where players reach this node's room service; needed with --directory" };
        var nodeId = new Option<string?>("--node-id") { Description = "This node's unique name among the nodes (default: host name and port)" };
        var ttl = new Option<double>("--directory-ttl") { Description = "Seconds a node and its rooms stay listed without a refresh", DefaultValueFactory = _ => 10 }.Range(0.5, 3600);
        var metricsPort = new Option<int?>("--metrics-port") { Description = "TCP port of the HTTP endpoint with /metrics (Prometheus) and /health" }.Range(1, 65535);
        var metricsHost = new Option<string>("--metrics-host") { Description = "Address the metrics endpoint listens on (0.0.0.0 for all)", DefaultValueFactory = _ => "127.0.0.1" };
        var health = new Option<int>("--health-seconds") { Description = "Seconds between health lines", DefaultValueFactory = _ => 10 }.Range(1, 86400);

        var command = new RootCommand("Nightrail room and chat server")
        {
            port, chatPort, regions, appId, versions, maxPlayers, maxConnections, messageRate, messageBurst, byteRate, logLevel, health, key,
            directory, publicEndpoint, nodeId, ttl, metricsPort, metricsHost,
        };
        // Errors are added without stopping, so one run can report several mistakes at once.
        command.Validators.Add(r =>
        {
            // The chat service takes the next port unless told otherwise.
            int room = r.GetResult(port) is null ? 5055 : r.ValueOrDefault(port);
            int? chat = r.ValueOrDefault(chatPort);
            // With --port 65535 alone, chat would need 65536, which is out of range. With --port
            // 5055 --chat-port 5055 the next branch reports the clash; --port 5055 alone passes
            // both.
            if (chat is null && room == 65535) r.AddError("--port 65535 leaves no next port for chat; give --chat-port too");
            else if (chat is { } c && c == room) r.AddError($"--chat-port must differ from --port (both {c})");
            if (r.ValueOrDefault(directory) is { } d)
            {
                try
                {
                    // Called only for its FormatException, which becomes a parse error; the parsed
                    // result is dropped here and the raw text goes into the options later.
                    Net.Directory.RedisDirectoryOptions.ParseAddress(d);
                }
                catch (FormatException e)
                {
                    r.AddError($"--directory: {e.Message}");
                }
                if (!d.StartsWith("redis://", StringComparison.OrdinalIgnoreCase)) r.AddError("--directory takes redis://HOST:PORT");
                // Players are sent to this endpoint, so a directory without one is refused. It
                // must also parse: a bare host name fails because it has no colon and port.
                if (r.ValueOrDefault(publicEndpoint) is not { } pe) r.AddError("--directory needs --public-endpoint HOST:PORT, where players reach this node");
                else if (!Net.Transport.UdpAddress.TryParse(pe, out _)) r.AddError($"--public-endpoint must be HOST:PORT, not \"{pe}\"");
            }
            else if (r.ValueOrDefault(publicEndpoint) is not null || r.ValueOrDefault(nodeId) is not null)
                r.AddError("--public-endpoint and --node-id only go with --directory");
            // Checked whether or not --directory is given, and skipped when the id is null, since
            // the action then builds one. "room 1" fails for its space, "room:1" for its colon,
            // and a tab fails as a control character.
            if (r.ValueOrDefault(nodeId) is { } n && (n.Length == 0 || n.Length > 64 || n.Any(ch => ch is ':' or ' ' || char.IsControl(ch))))
                r.AddError("--node-id must be 1 to 64 characters without ':', spaces or control characters");
        });
        command.SetAction(result =>
        {
            // The parser splits on spaces and this splits on commas, so "a,b c" arrives as two
            // values and becomes a, b, c. Order is kept, which matters because the first region is
            // the best one. Blank pieces are dropped, so a lone "," leaves an empty list, refused
            // below.
            var hosted = result.GetValue(regions)!.SelectMany(r => r.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)).ToArray();
            var unknown = hosted.Where(r => r.Length == 0 || !Regions.IsKnown(r)).ToArray();
            if (hosted.Length == 0 || unknown.Length > 0)
            {
                Console.Error.WriteLine($"--regions must be region codes from {string.Join(", ", Regions.All)}, not \"{string.Join(",", unknown)}\"");
                return 1;
            }
            var least = result.GetValue(logLevel);
            // One logger serves the room service, the chat service and the health lines. The
            // comparison relies on NetLogLevel values rising with severity, so a level above Info
            // also hides the health lines. Times are UTC.
            NetLogger log = (level, line) =>
            {
                if (level >= least) Console.WriteLine($"{DateTime.UtcNow:HH:mm:ss} {level,-7} {line}");
            };
            // The byte burst has no option of its own: it is two seconds' worth of the sustained
            // rate, so the default of 65536 bytes per second allows 131072.
            var traffic = new TrafficLimits
            {
                MessagesPerSecond = result.GetValue(messageRate),
                MessageBurst = result.GetValue(messageBurst),
                BytesPerSecond = result.GetValue(byteRate),
                ByteBurst = result.GetValue(byteRate) * 2,
            };
            // Read once and given to both Room and Chat, so the two services accept the same
            // application id and client versions.
            var id = result.GetValue(appId)!;
            var served = result.GetValue(versions)!;
            // Redis stays null without --directory, which leaves the node on its own. With it, a
            // missing node id becomes machine name and port, such as "myhost-5055", so two nodes
            // on one machine differ by port. The null-forgiving PublicEndpoint relies on the
            // validator having required it.
            return run(new RoomServiceHostOptions
            {
                Port = result.GetValue(port),
                ChatPort = result.GetValue(chatPort),
                ConnectionKey = result.GetValue(key)!,
                MaxConnections = result.GetValue(maxConnections),
                HealthInterval = TimeSpan.FromSeconds(result.GetValue(health)),
                MetricsPort = result.GetValue(metricsPort),
                MetricsHost = result.GetValue(metricsHost)!,
                Redis = result.GetValue(directory) is { } redis
                    ? new Net.Directory.RedisDirectoryOptions
                    {
                        Address = redis,
                        PublicEndpoint = result.GetValue(publicEndpoint)!,
                        NodeId = result.GetValue(nodeId) ?? $"{Environment.MachineName}-{result.GetValue(port)}",
                        TimeToLive = TimeSpan.FromSeconds(result.GetValue(ttl)),
                    }
                    : null,
                Room = new RoomServerOptions
                {
                    AppId = id, AppVersions = served, Regions = hosted, MaxPlayersPerServer = result.GetValue(maxPlayers), Traffic = traffic, Log = log,
                },
                Chat = new ChatServerOptions { AppId = id, AppVersions = served, Log = log },
                OnHealth = h => log(NetLogLevel.Info, $"health: {h}"),
            });
        });
        return command;
    }

    /// <summary>Parses and serves; a refused command line prints its error lines only and exits 1.</summary>
    public static int Run(string[] args, Func<RoomServiceHostOptions, int> serve) => Build(serve).Parse(args).InvokeOrRefuse();
}
