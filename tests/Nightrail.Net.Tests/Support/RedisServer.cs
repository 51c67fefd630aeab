using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Nightrail.Net.Tests.Support;

/// <summary>
/// A real redis-server for the directory tests: started once on a free loopback port with nothing saved to
/// disk, stopped when the tests are done. Tests share it and keep apart by key prefix.
/// </summary>
public sealed class RedisServer : IDisposable
{
    private readonly Process? _process;

    public RedisServer()
    {
        // Where it is missing every test of the collection is skipped; the fixture is still made.
        if (Unavailable is not null) return;
        Port = FreePort();
        var info = new ProcessStartInfo(Path!)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var arg in new[] { "--port", Port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--daemonize", "no", "--protected-mode", "yes" })
            info.ArgumentList.Add(arg);
        _process = Process.Start(info)!;
        // What it prints is kept (the last lines) to say why it did not start.
        _process.OutputDataReceived += (_, e) => Keep(e.Data);
        _process.ErrorDataReceived += (_, e) => Keep(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var deadline = Stopwatch.StartNew();
        while (!Answers())
        {
            if (_process.HasExited || deadline.Elapsed > TimeSpan.FromSeconds(10))
                throw new InvalidOperationException($"redis-server did not start on port {Port}: {Printed()}");
            Thread.Sleep(20);
        }
    }

    public int Port { get; }

    private readonly Queue<string> printed = new();

    private void Keep(string? line)
    {
        if (line is null) return;
        lock (printed)
        {
            printed.Enqueue(line);
            if (printed.Count > 20) printed.Dequeue();
        }
    }

    private string Printed()
    {
        lock (printed) return string.Join("\n", printed);
    }

    public string Address => $"127.0.0.1:{Port}";

    private static string? Path =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => System.IO.Path.Combine(dir, "redis-server")).FirstOrDefault(File.Exists);

    /// <summary>Why the directory tests cannot run here, or null.</summary>
    public static string? Unavailable => Path is null ? "redis-server is not installed (apt-get install redis-server); the directory tests need a real one" : null;

    private bool Answers()
    {
        try
        {
            using var socket = new TcpClient();
            socket.Connect(IPAddress.Loopback, Port);
            var stream = socket.GetStream();
            stream.Write("PING\r\n"u8);
            var buffer = new byte[16];
            var n = stream.Read(buffer);
            return n > 0 && buffer[0] == (byte)'+';
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        if (_process is null || _process.HasExited) return;
        _process.Kill();
        _process.WaitForExit(5000);
        _process.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class RedisCollection : ICollectionFixture<RedisServer>
{
    public const string Name = "redis";
}

/// <summary>A test that needs redis-server; skipped, with the reason, where it is not installed.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (RedisServer.Unavailable is { } why) Skip = why;
    }
}
