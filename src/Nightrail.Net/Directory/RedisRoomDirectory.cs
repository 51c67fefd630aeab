using System.Collections.Concurrent;
using StackExchange.Redis;

namespace Nightrail.Net.Directory;

/// <summary>
/// The room directory of a service of several nodes, kept in Redis. The node's registration and its rooms are
/// refreshed on a timer of this object's own; a node that stops (or dies) drops out with its rooms once their
/// time-to-live runs out. Lookups made while placing a player are synchronous round trips to Redis (a fraction
/// of a millisecond on a local network); listings are sent without waiting; every node's listed rooms are read on
/// the timer and served from memory.
/// </summary>
public sealed class RedisRoomDirectory : IRoomDirectory
{
    private const string WithdrawScript = """
        local rkey = ARGV[1] .. 'room:' .. ARGV[3] .. ':' .. ARGV[4]
        if redis.call('HGET', rkey, 'node') == ARGV[2] then
          redis.call('DEL', rkey, ARGV[1] .. 'resv:' .. ARGV[3] .. ':' .. ARGV[4])
          redis.call('ZREM', ARGV[1] .. 'rooms:' .. ARGV[3], ARGV[4])
        end
        return 1
        """;

    private readonly RedisDirectoryOptions _options;
    private readonly ConnectionMultiplexer _redis;
    private readonly IDatabase _db;
    private readonly ConcurrentDictionary<(string Region, string Name), DirectoryRoom> _published = new();
    private readonly Dictionary<(string Region, string Name), int> _arrivals = [];
    private readonly Thread _timer;
    private readonly ManualResetEventSlim _stop = new();
    private volatile IReadOnlyDictionary<string, DirectoryRoom[]> _listed = new Dictionary<string, DirectoryRoom[]>();
    private long _listVersion;
    private long _operations;
    private NodeLoad _load;
    private volatile bool _abandoned;

    private RedisRoomDirectory(RedisDirectoryOptions options, ConnectionMultiplexer redis)
    {
        _options = options;
        _redis = redis;
        _db = redis.GetDatabase();
        Register();
        ReadListedRooms();
        _timer = new Thread(Run) { IsBackground = true, Name = $"Nightrail directory {options.NodeId}" };
        _timer.Start();
    }

    /// <summary>Connects and registers the node; throws when Redis cannot be reached.</summary>
    public static RedisRoomDirectory Connect(RedisDirectoryOptions options)
    {
        if (options.TimeToLive < TimeSpan.FromMilliseconds(300)) throw new ArgumentOutOfRangeException(nameof(options), "the time-to-live must be at least 300 ms");
        if (options.NodeId.Length == 0 || options.NodeId.IndexOfAny([':', ' ']) >= 0) throw new ArgumentException("a node id is a non-empty name without ':' or spaces", nameof(options));
        var config = ConfigurationOptions.Parse(RedisDirectoryOptions.ParseAddress(options.Address));
        config.AbortOnConnectFail = true;
        config.ConnectTimeout = 3000;
        config.ClientName = $"nightrail-{options.NodeId}";
        return new RedisRoomDirectory(options, ConnectionMultiplexer.Connect(config));
    }

    public string NodeId => _options.NodeId;

    public bool SpansNodes => true;

    public long ListVersion => Interlocked.Read(ref _listVersion);

    /// <summary>Redis commands this node has issued for the directory (lookups, listings, refreshes); safe to read from any thread.</summary>
    public long Operations => Interlocked.Read(ref _operations);

    private string P => _options.KeyPrefix;
    private long TtlMs => (long)_options.TimeToLive.TotalMilliseconds;

    public void Publish(DirectoryRoom room)
    {
        var key = (room.Region, room.Name);
        _published[key] = room;
        _arrivals.Remove(key, out var arrivals);
        Count(1);
        Guard(() => _db.ScriptEvaluate(RedisScripts.Publish, values:
        [
            P, NodeId, room.Region, room.Name, TtlMs, arrivals, room.IsVisible ? "1" : "0", room.IsOpen ? "1" : "0", room.PlayerCount, room.MaxPlayers,
        ], flags: CommandFlags.FireAndForget));
    }

    public void Withdraw(string region, string name)
    {
        _published.TryRemove((region, name), out _);
        _arrivals.Remove((region, name));
        Count(1);
        Guard(() => _db.ScriptEvaluate(WithdrawScript, values: [P, NodeId, region, name], flags: CommandFlags.FireAndForget));
    }

    public void ReportLoad(NodeLoad load) => _load = load;

    public IReadOnlyList<DirectoryRoom> ListedRooms(string region) => _listed.TryGetValue(region, out var rooms) ? rooms : [];

    public DirectoryRoom? FindRemote(string region, string name)
    {
        Count(2);
        return Guard(() =>
        {
            var h = _db.HashGet($"{P}room:{region}:{name}", ["node", "vis", "open", "members", "max"]);
            if (h[0].IsNull || h[0] == NodeId) return null;
            var endpoint = _db.HashGet($"{P}node:{h[0]}", "endpoint");
            if (endpoint.IsNull) return null;
            return new DirectoryRoom(region, name, h[0]!, endpoint!, h[1] == "1", h[2] == "1", (int)h[3], (int)h[4]);
        });
    }

    public RoomPlacement? PlaceNewRoom(string region, string name, int maxPlayers)
    {
        Count(1);
        var result = Guard(() => _db.ScriptEvaluate(RedisScripts.PlaceNewRoom, values: [P, NodeId, region, name, maxPlayers, TtlMs]));
        if (result is null) return Local(name, created: true);  // Redis is away: the room opens here, as on a single node
        if (result.Resp2Type != ResultType.Array) return null;
        var r = (RedisResult[])result!;
        return Placement(name, (string)r[0]!, (string)r[1]!, (int)r[2] == 1);
    }

    public RoomPlacement QuickMatch(string region, string newName, int maxPlayers)
    {
        Count(1);
        var result = Guard(() => _db.ScriptEvaluate(RedisScripts.QuickMatch, values:
            [P, NodeId, region, newName, maxPlayers, TtlMs, (long)_options.ReservationTime.TotalMilliseconds]));
        if (result is null || result.IsNull) return Local(newName, created: true);
        var r = (RedisResult[])result!;
        var placement = Placement((string)r[0]!, (string)r[1]!, (string)r[2]!, (int)r[3] == 1);
        return placement;
    }

    public bool IsReservedHere(string region, string name)
    {
        Count(1);
        return Guard(() =>
        {
            var h = _db.HashGet($"{P}room:{region}:{name}", ["node", "members"]);
            return h[0] == NodeId && h[1] == "0";
        });
    }

    /// <summary>The place is released with the room's next listing, which already counts the player, so it is never counted twice or not at all.</summary>
    public void Arrived(string region, string name) =>
        _arrivals[(region, name)] = _arrivals.GetValueOrDefault((region, name)) + 1;

    /// <summary>Stops refreshing without a word, as a node that died would; its keys run out on their own. For tests and drills.</summary>
    public void Abandon()
    {
        _abandoned = true;
        _stop.Set();
        if (_timer.IsAlive) _timer.Join(TimeSpan.FromSeconds(5));
        _redis.Dispose();
    }

    /// <summary>A node that stops in order takes itself and its rooms out of the directory at once.</summary>
    public void Dispose()
    {
        if (_abandoned) return;
        _abandoned = true;
        _stop.Set();
        if (_timer.IsAlive) _timer.Join(TimeSpan.FromSeconds(5));
        try
        {
            foreach (var (region, name) in _published.Keys) _db.ScriptEvaluate(WithdrawScript, values: [P, NodeId, region, name]);
            _db.KeyDelete($"{P}node:{NodeId}");
            _db.SetRemove($"{P}nodes", NodeId);
        }
        catch (RedisException e)
        {
            Log(NetLogLevel.Warning, $"directory: could not take node {NodeId} out of Redis ({e.Message}); it drops out when its time-to-live ends");
        }
        _redis.Dispose();
        _stop.Dispose();
    }

    private RoomPlacement Placement(string name, string node, string endpoint, bool created) =>
        node == NodeId ? new RoomPlacement(name, node, endpoint, IsLocal: true, created) : new RoomPlacement(name, node, endpoint, IsLocal: false, created);

    private RoomPlacement Local(string name, bool created) => new(name, NodeId, _options.PublicEndpoint, IsLocal: true, created);

    private void Run()
    {
        var refreshEvery = TimeSpan.FromTicks(_options.TimeToLive.Ticks / 3);
        var wake = refreshEvery < _options.ListInterval ? refreshEvery : _options.ListInterval;
        var lastRefresh = DateTime.UtcNow;
        while (!_stop.Wait(wake))
        {
            try
            {
                if (DateTime.UtcNow - lastRefresh >= refreshEvery)
                {
                    Register();
                    lastRefresh = DateTime.UtcNow;
                }
                ReadListedRooms();
            }
            catch (RedisException e)
            {
                Log(NetLogLevel.Warning, $"directory: Redis did not answer ({e.Message}); trying again");
            }
        }
    }

    /// <summary>The node's registration and its rooms' listings, with a fresh time-to-live.</summary>
    private void Register()
    {
        var load = _load;
        var batch = _db.CreateBatch();
        var node = $"{P}node:{NodeId}";
        _ = batch.HashSetAsync(node,
        [
            new("endpoint", _options.PublicEndpoint), new("players", load.Players), new("rooms", load.Rooms), new("p99", load.TickP99Milliseconds),
        ]);
        _ = batch.KeyExpireAsync(node, _options.TimeToLive);
        _ = batch.SetAddAsync($"{P}nodes", NodeId);
        foreach (var (region, name) in _published.Keys) _ = batch.KeyExpireAsync($"{P}room:{region}:{name}", _options.TimeToLive);
        batch.Execute();
        Count(3 + _published.Count);
        _db.Ping();
    }

    /// <summary>Reads the listed rooms of every live node, in every region this node lists.</summary>
    private void ReadListedRooms()
    {
        var next = new Dictionary<string, DirectoryRoom[]>();
        var endpoints = new Dictionary<string, string?>();
        foreach (var region in _options.Regions)
        {
            var names = _db.SortedSetRangeByRank($"{P}rooms:{region}");
            Count(1 + names.Length);
            if (names.Length == 0) continue;
            var batch = _db.CreateBatch();
            var reads = names.Select(n => batch.HashGetAsync($"{P}room:{region}:{n}", ["node", "vis", "open", "members", "max"])).ToArray();
            batch.Execute();
            var rooms = new List<DirectoryRoom>();
            for (var i = 0; i < names.Length; i++)
            {
                var h = reads[i].Result;
                if (h[0].IsNull || h[1] != "1" || (int)h[3] == 0) continue;
                var node = (string)h[0]!;
                if (!endpoints.TryGetValue(node, out var endpoint))
                {
                    Count(1);
                    endpoints[node] = endpoint = _db.HashGet($"{P}node:{node}", "endpoint");
                }
                if (endpoint is null) continue;
                rooms.Add(new DirectoryRoom(region, names[i]!, node, endpoint, true, h[2] == "1", (int)h[3], (int)h[4]));
            }
            if (rooms.Count > 0) next[region] = [.. rooms];
        }
        if (!Same(next, _listed))
        {
            _listed = next;
            Interlocked.Increment(ref _listVersion);
        }
    }

    private static bool Same(IReadOnlyDictionary<string, DirectoryRoom[]> a, IReadOnlyDictionary<string, DirectoryRoom[]> b) =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var other) && kv.Value.SequenceEqual(other));

    private void Count(int operations) => Interlocked.Add(ref _operations, operations);

    private void Log(NetLogLevel level, string line) => _options.Log?.Invoke(level, line);

    /// <summary>A directory lookup that Redis cannot answer fails as "not found" here, logged, rather than failing the player's request.</summary>
    private T? Guard<T>(Func<T> lookup)
    {
        if (_abandoned) return default;
        try
        {
            return lookup();
        }
        catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException)
        {
            Log(NetLogLevel.Warning, $"directory: Redis did not answer ({e.Message})");
            return default;
        }
    }

    private void Guard(Action write)
    {
        if (_abandoned) return;
        try
        {
            write();
        }
        catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException)
        {
            Log(NetLogLevel.Warning, $"directory: Redis did not take a listing ({e.Message})");
        }
    }
}
