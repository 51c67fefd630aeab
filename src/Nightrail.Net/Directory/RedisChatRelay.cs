using System.Collections.Concurrent;
using System.Text;
using Nightrail.Net.Chat;
using StackExchange.Redis;

namespace Nightrail.Net.Directory;

/// <summary>
/// Chat channels across nodes through Redis: a line is published on the channel's Redis channel with the
/// publishing node's name in front, so each node passes on only the lines of the others (its own it has
/// delivered already); each channel's history is a capped Redis list.
/// </summary>
public sealed class RedisChatRelay : IChatRelay
{
    private readonly ConnectionMultiplexer _redis;
    private readonly IDatabase _db;
    private readonly string _prefix;
    private readonly byte[] _origin;
    private readonly ConcurrentQueue<byte[]> _arrived = new();
    private readonly NetLogger? _log;

    private RedisChatRelay(ConnectionMultiplexer redis, string nodeId, string prefix, NetLogger? log)
    {
        _redis = redis;
        _db = redis.GetDatabase();
        _prefix = prefix;
        _log = log;
        _origin = Encoding.UTF8.GetBytes(nodeId + "\n");
        redis.GetSubscriber().Subscribe(RedisChannel.Pattern($"{prefix}chat:*"), (_, value) => Receive(value));
    }

    /// <summary>Connects with the directory's address, node name and key prefix.</summary>
    public static RedisChatRelay Connect(RedisDirectoryOptions options)
    {
        var config = ConfigurationOptions.Parse(RedisDirectoryOptions.ParseAddress(options.Address));
        config.AbortOnConnectFail = true;
        config.ClientName = $"nightrail-chat-{options.NodeId}";
        return new RedisChatRelay(ConnectionMultiplexer.Connect(config), options.NodeId, options.KeyPrefix, options.Log);
    }

    public long NextLineId(string channel) => _db.StringIncrement($"{_prefix}chatid:{channel}");

    public void Publish(string channel, byte[] messagePacket, int historyLength)
    {
        try
        {
            var history = $"{_prefix}chathistory:{channel}";
            var batch = _db.CreateBatch();
            _ = batch.ListRightPushAsync(history, messagePacket, flags: CommandFlags.FireAndForget);
            _ = batch.ListTrimAsync(history, -historyLength, -1, CommandFlags.FireAndForget);
            _ = batch.PublishAsync(RedisChannel.Literal($"{_prefix}chat:{channel}"), (byte[])[.. _origin, .. messagePacket], CommandFlags.FireAndForget);
            batch.Execute();
        }
        catch (RedisException e)
        {
            _log?.Invoke(NetLogLevel.Warning, $"chat: a line on {channel} did not reach the other nodes ({e.Message})");
        }
    }

    public IReadOnlyList<byte[]> History(string channel, int count)
    {
        var start = count < 0 ? 0 : -count;
        if (count == 0) return [];
        return [.. _db.ListRange($"{_prefix}chathistory:{channel}", start, -1).Select(v => (byte[])v!)];
    }

    public bool TryTake(out byte[] messagePacket) => _arrived.TryDequeue(out messagePacket!);

    private void Receive(RedisValue value)
    {
        var bytes = (byte[]?)value;
        if (bytes is null || bytes.AsSpan().StartsWith(_origin)) return;
        var end = Array.IndexOf(bytes, (byte)'\n');
        if (end < 0) return;
        _arrived.Enqueue(bytes[(end + 1)..]);
    }

    public void Dispose() => _redis.Dispose();
}
