using System.Net.Sockets;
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
    var stop = new ManualResetEventSlim();
    Console.CancelKeyPress += (_, e) =>
    {
        e.Cancel = true;
        stop.Set();
    };
    AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
    Console.WriteLine(
        $"Nightrail server listening on udp port {host.RoomPort} (rooms, regions {string.Join(",", options.Room.Regions)}) " +
        $"and udp port {host.ChatPort} (chat); app {options.Room.AppId} {string.Join("/", options.Room.AppVersions)}");
    stop.Wait();
    host.Dispose();
    return 0;
}
