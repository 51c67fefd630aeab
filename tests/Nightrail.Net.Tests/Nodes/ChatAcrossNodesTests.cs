/*
 * Runs chat servers on a simulated network and joins them through a relay in a real Redis, to
 * check that a channel behaves as one across nodes. Join starts a node on first use, connects a
 * user to it and subscribes; Step then moves everything by hand, since servers and clients only
 * work when serviced. Two clocks are in play: the network's, advanced by Step, and real time,
 * which Redis needs and which RunUntil and Run measure.
 */
using System.Diagnostics;
using Nightrail.Net.Chat;
using Nightrail.Net.Directory;
using Nightrail.Net.Tests.Support;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Tests.Nodes;

/// <summary>Two chat nodes whose channels meet in one real Redis.</summary>
[Collection(RedisCollection.Name)]
public class ChatAcrossNodesTests(RedisServer redis) : IDisposable
{
    private const string Channel = "Ombrevalenet";

    private sealed class User : ChatCallbacks
    {
        /// <summary>
        /// Callbacks are set before Connect, so nothing that arrives on the new connection can miss
        /// them.
        /// </summary>
        public User(InMemoryNetwork network, string node, string userId)
        {
            Client = new ChatClient(network.CreateClient()) { Callbacks = this };
            Client.Connect(node, "nightrail", "1.0", userId);
        }

        public ChatClient Client { get; }
        public List<string> Lines { get; } = [];

        /// <summary>
        /// The id is part of the recorded text, so the tests check the channel's numbering along
        /// with sender and message.
        /// </summary>
        public override void OnGetMessages(string channel, IReadOnlyList<ChatLine> lines) =>
            Lines.AddRange(lines.Select(l => $"{l.Id} {l.Sender}: {l.Message}"));
    }

    private readonly InMemoryNetwork _network = new(5);
    private readonly Dictionary<string, ChatServer> _nodes = [];
    private readonly List<User> _users = [];
    /// <summary>
    /// Both nodes use the same prefix and so meet in Redis, while the fresh Guid keeps other runs
    /// on the same server out of their channels.
    /// </summary>
    private readonly string _prefix = $"chat{Guid.NewGuid():N}:";

    private ChatServer Node(string id)
    {
        // A node is created once per id; a second user on the same node gets the server already
        // running.
        if (_nodes.TryGetValue(id, out var server)) return server;
        var relay = RedisChatRelay.Connect(new RedisDirectoryOptions { Address = redis.Address, NodeId = id, PublicEndpoint = id, KeyPrefix = _prefix });
        return _nodes[id] = new ChatServer(_network.Listen(id), new ChatServerOptions { HistoryLength = 3, Clock = _network.Clock, Relay = relay });
    }

    private User Join(string node, string userId)
    {
        Node(node);
        var user = new User(_network, node, userId);
        _users.Add(user);
        RunUntil(() => user.Client.IsConnected);
        user.Client.Subscribe(Channel);
        // Nothing here reports that the subscription has taken effect, so it is given a fixed time
        // before the caller publishes.
        Run(TimeSpan.FromMilliseconds(100));
        return user;
    }

    /// <summary>
    /// One round: network time moves 10 ms, then the servers run, then the clients, whose queued
    /// callbacks are drained until none is left.
    /// </summary>
    private void Step()
    {
        _network.Advance(TimeSpan.FromMilliseconds(10));
        foreach (var node in _nodes.Values) node.Service();
        foreach (var user in _users)
        {
            user.Client.Service();
            while (user.Client.TryDispatchNext()) { }
        }
        // Redis answers in real time, which the simulated clock does not move, so a little real
        // time has to pass in each round.
        Thread.Sleep(2);
    }

    private void RunUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(5)) throw new TimeoutException("condition not met within 5 s");
            Step();
        }
    }

    /// <summary>
    /// Keeps stepping for a stretch of real time, for checks that something does not happen.
    /// </summary>
    private void Run(TimeSpan time)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < time) Step();
    }

    [RedisFact]
    public void A_line_published_on_one_node_reaches_subscribers_on_both_once_and_stays_in_the_shared_history()
    {
        var ana = Join("chat-a", "Ana");
        var bruno = Join("chat-b", "Bruno");
        ana.Client.Publish(Channel, "hello from a");
        RunUntil(() => bruno.Lines.Count > 0 && ana.Lines.Count > 0);
        // Both have the line by now; the extra time is there so that a second copy, should the
        // relay send one back, would show up in the lists.
        Run(TimeSpan.FromMilliseconds(200));
        Assert.Equal(["1 Ana: hello from a"], bruno.Lines);
        Assert.Equal(["1 Ana: hello from a"], ana.Lines);

        bruno.Client.Publish(Channel, "and from b");
        RunUntil(() => ana.Lines.Count == 2);
        Run(TimeSpan.FromMilliseconds(200));
        // The second line gets id 2 although it came in through the other node, so the numbering
        // belongs to the channel and not to a node.
        Assert.Equal(["1 Ana: hello from a", "2 Bruno: and from b"], ana.Lines);
        Assert.Equal(2, bruno.Lines.Count);

        // A newcomer on either node is given the channel's history, capped at its length.
        for (var i = 3; i <= 4; i++) ana.Client.Publish(Channel, $"line {i}");
        // Bruno having all four lines shows that the last two have crossed to the node Clara is
        // about to join.
        RunUntil(() => bruno.Lines.Count == 4);
        var late = Join("chat-b", "Clara");
        RunUntil(() => late.Lines.Count == 3);
        Assert.Equal(["2 Bruno: and from b", "3 Ana: line 3", "4 Ana: line 4"], late.Lines);
    }

    public void Dispose()
    {
        foreach (var user in _users) user.Client.Dispose();
        foreach (var node in _nodes.Values) node.Dispose();
    }
}
