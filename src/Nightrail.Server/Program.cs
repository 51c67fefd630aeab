/*
 * Runs the server process: ServerCommand turns the arguments into options and hands them to Serve,
 * whose result becomes the exit code. Serve starts the host, prints where it listens, then blocks
 * the main thread until Ctrl+C or SIGTERM sets a shared event, and finally disposes the host. A
 * socket, Redis or HTTP listener failure during startup prints one line to the error stream and
 * returns 1; an ordinary stop returns 0.
 */
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Nightrail.Net.Hosting;
using Nightrail.Server;

return ServerCommand.Run(args, Serve);

static int Serve(RoomServiceHostOptions options)
{
    RoomServiceHost host;
    try
    {
        host = RoomServiceHost.Start(options);
    }
    catch (SocketException e)
    {
        Console.Error.WriteLine($"cannot listen on UDP port {options.Port}: {e.Message}");
        return 1;
    }
    catch (StackExchange.Redis.RedisException e)
    {
        Console.Error.WriteLine($"cannot reach the room directory at {options.Redis?.Address}: {e.Message}");
        return 1;
    }
    catch (System.Net.HttpListenerException e)
    {
        Console.Error.WriteLine($"cannot serve metrics on TCP port {options.MetricsPort}: {e.Message}");
        return 1;
    }
    var stop = new ManualResetEventSlim();
    Console.CancelKeyPress += (_, e) =>
    {
        // Cancelling the default action keeps the process alive, so the main thread can wake from
        // Wait and dispose the host.
        e.Cancel = true;
        stop.Set();
    };
    // A service manager stops the server with SIGTERM: it ends like Ctrl+C, with goodbyes to the players and the summary line.
    using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
    {
        context.Cancel = true;
        stop.Set();
    });
    Console.WriteLine(
        $"Nightrail server listening on udp port {host.RoomPort} (rooms, regions {string.Join(",", options.Room.Regions)}) " +
        $"and udp port {host.ChatPort} (chat); app {options.Room.AppId} {string.Join("/", options.Room.AppVersions)}");
    if (options.Redis is { } redis)
        Console.WriteLine($"node {redis.NodeId} in the room directory at {redis.Address}, reached by players at {redis.PublicEndpoint}");
    if (options.MetricsPort is { } metrics) Console.WriteLine($"metrics on http://{options.MetricsHost}:{metrics}/metrics, health on /health");
    stop.Wait();
    host.Dispose();
    return 0;
}
