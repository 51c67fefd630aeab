namespace Nightrail.Net.Directory;

/// <summary>
/// The directory's atomic steps, run inside Redis so that nodes placing players at the same moment see each
/// other's placements. Keys: PREFIX node:ID (hash: endpoint, players, rooms, p99; expires), PREFIX nodes (set),
/// PREFIX rooms:REGION (sorted set of names by creation time), PREFIX room:REGION:NAME (hash: node, vis, open,
/// members, max; expires), PREFIX resv:REGION:NAME (sorted set of held places by expiry time).
/// </summary>
internal static class RedisScripts
{
    // ARGV[1] prefix, ARGV[2] this node. Picks the live node with the fewest players (this one on a tie) and
    // counts the placement on it until that node's next refresh reports its real load.
    private const string Common = """
        local p, self = ARGV[1], ARGV[2]
        local function now_ms()
          local t = redis.call('TIME')
          return tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000)
        end
        local function endpoint(id)
          return redis.call('HGET', p .. 'node:' .. id, 'endpoint')
        end
        local function least_loaded()
          local best, best_load = self, nil
          local own = redis.call('HGET', p .. 'node:' .. self, 'players')
          if own then best_load = tonumber(own) end
          for _, id in ipairs(redis.call('SMEMBERS', p .. 'nodes')) do
            local load = redis.call('HGET', p .. 'node:' .. id, 'players')
            if not load then
              redis.call('SREM', p .. 'nodes', id)
            elseif best_load == nil or tonumber(load) < best_load then
              best, best_load = id, tonumber(load)
            end
          end
          redis.call('HINCRBY', p .. 'node:' .. best, 'players', 1)
          return best
        end
        """;

    /// <summary>ARGV: prefix, node, region, name, max, ttl ms. Returns {node, endpoint, created}, or 'taken'.</summary>
    public const string PlaceNewRoom = Common + "\n" + """
        local region, name, max, ttl = ARGV[3], ARGV[4], ARGV[5], tonumber(ARGV[6])
        local rkey = p .. 'room:' .. region .. ':' .. name
        local owner = redis.call('HGET', rkey, 'node')
        if owner and endpoint(owner) then
          if owner == self and redis.call('HGET', rkey, 'members') == '0' then return {owner, endpoint(owner), 0} end
          return 'taken'
        end
        local target = least_loaded()
        redis.call('DEL', rkey)
        redis.call('HSET', rkey, 'node', target, 'vis', '0', 'open', '0', 'members', '0', 'max', max)
        redis.call('PEXPIRE', rkey, ttl)
        redis.call('ZADD', p .. 'rooms:' .. region, now_ms(), name)
        return {target, endpoint(target) or '', 1}
        """;

    /// <summary>
    /// ARGV: prefix, node, region, new name, max, ttl ms, hold ms. Returns {name, node, endpoint, created}: the oldest
    /// open visible room of a live node with a free place (players plus places held), else a new room, with a place held.
    /// </summary>
    public const string QuickMatch = Common + "\n" + """
        local region, new_name, max, ttl, hold = ARGV[3], ARGV[4], ARGV[5], tonumber(ARGV[6]), tonumber(ARGV[7])
        local zkey = p .. 'rooms:' .. region
        local now = now_ms()
        local function hold_place(name)
          local vkey = p .. 'resv:' .. region .. ':' .. name
          redis.call('ZADD', vkey, now + hold, redis.call('INCR', p .. 'seq'))
          redis.call('PEXPIRE', vkey, hold)
        end
        for _, name in ipairs(redis.call('ZRANGE', zkey, 0, -1)) do
          local rkey = p .. 'room:' .. region .. ':' .. name
          local h = redis.call('HMGET', rkey, 'node', 'vis', 'open', 'members', 'max')
          if not h[1] then
            redis.call('ZREM', zkey, name)
          elseif not endpoint(h[1]) then
            redis.call('DEL', rkey)
            redis.call('ZREM', zkey, name)
          elseif h[2] == '1' and h[3] == '1' then
            local vkey = p .. 'resv:' .. region .. ':' .. name
            redis.call('ZREMRANGEBYSCORE', vkey, '-inf', now)
            if tonumber(h[4]) + redis.call('ZCARD', vkey) < tonumber(h[5]) then
              hold_place(name)
              redis.call('HINCRBY', p .. 'node:' .. h[1], 'players', 1)
              return {name, h[1], endpoint(h[1]), 0}
            end
          end
        end
        local rkey = p .. 'room:' .. region .. ':' .. new_name
        local owner = redis.call('HGET', rkey, 'node')
        if owner and endpoint(owner) then
          new_name = new_name .. '-' .. redis.call('INCR', p .. 'seq')
          rkey = p .. 'room:' .. region .. ':' .. new_name
        end
        local target = least_loaded()
        redis.call('DEL', rkey)
        redis.call('HSET', rkey, 'node', target, 'vis', '1', 'open', '1', 'members', '0', 'max', max)
        redis.call('PEXPIRE', rkey, ttl)
        redis.call('ZADD', zkey, now, new_name)
        hold_place(new_name)
        return {new_name, target, endpoint(target) or '', 1}
        """;

    /// <summary>ARGV: prefix, node, region, name, ttl ms, arrivals, vis, open, members, max. A local room's listing, with the places its arrivals held released.</summary>
    public const string Publish = """
        local p, self, region, name, ttl, arrivals = ARGV[1], ARGV[2], ARGV[3], ARGV[4], tonumber(ARGV[5]), tonumber(ARGV[6])
        local rkey = p .. 'room:' .. region .. ':' .. name
        local zkey = p .. 'rooms:' .. region
        redis.call('HSET', rkey, 'node', self, 'vis', ARGV[7], 'open', ARGV[8], 'members', ARGV[9], 'max', ARGV[10])
        redis.call('PEXPIRE', rkey, ttl)
        if not redis.call('ZSCORE', zkey, name) then
          local t = redis.call('TIME')
          redis.call('ZADD', zkey, tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000), name)
        end
        if arrivals > 0 then redis.call('ZPOPMIN', p .. 'resv:' .. region .. ':' .. name, arrivals) end
        return 1
        """;
}
