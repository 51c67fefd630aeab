/*
 * Runs a real ChatServer and its clients over an in-memory network and checks delivery, history,
 * status, refusals and flood control. Join creates a user, lets the connection settle and normally
 * subscribes it to the one test channel. Steps drives everything by hand: it moves the clock,
 * serves the server, then serves each user in the list and delivers its callbacks. Nothing arrives
 * between calls to Steps, so a test acts, steps, and then reads what the ChatUser objects have
 * recorded.
 */
using Nightrail.Net.Chat;
using Nightrail.Net.Protocol;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Tests.Chat;

public class ChatServiceTests
{
    private const string Channel = "Ombrevalenet";

    /// <summary>
    /// A chat client that records what its callbacks bring, in order of arrival, for the tests to
    /// compare.
    /// </summary>
    private sealed class ChatUser : ChatCallbacks
    {
        public ChatUser(InMemoryNetwork network, string userId)
        {
            Transport = network.CreateClient();
            // The callbacks are set before connecting, so that even a refused connection is
            // recorded.
            Client = new ChatClient(Transport) { Callbacks = this };
            Client.Connect("chat", "nightrail", "1.0", userId);
        }

        public InMemoryClientTransport Transport { get; }
        public ChatClient Client { get; }
        public List<string> Lines { get; } = [];
        public List<string> Statuses { get; } = [];
        public List<string> Notices { get; } = [];
        /// <summary>
        /// Stays null until the client is told it was disconnected.
        /// </summary>
        public DisconnectCause? Gone { get; private set; }

        public override void OnGetMessages(string channel, IReadOnlyList<ChatLine> lines) =>
            Lines.AddRange(lines.Select(l => $"{channel} {l.Id} {l.Sender}: {l.Message}"));
        public override void OnStatusUpdate(string user, int status) => Statuses.Add($"{user} {status}");
        public override void OnChatNotice(string text) => Notices.Add(text);
        public override void OnChatDisconnected(DisconnectCause cause) => Gone = cause;
    }

    private readonly InMemoryNetwork _network = new(3);
    private readonly ChatServer _server;
    private readonly List<ChatUser> _users = [];

    /// <summary>
    /// The server keeps three lines of history and uses the network's clock, so its time moves only
    /// when Steps advances it.
    /// </summary>
    public ChatServiceTests() => _server = new ChatServer(_network.Listen("chat"), new ChatServerOptions { HistoryLength = 3, Clock = _network.Clock });

    /// <summary>
    /// A refused user is not connected and skips the subscription, so callers can still read its
    /// Gone. A history of −1 asks for all the lines kept, 1 for just the last.
    /// </summary>
    private ChatUser Join(string userId, bool subscribe = true, int history = -1)
    {
        var user = new ChatUser(_network, userId);
        _users.Add(user);
        Steps();
        if (subscribe && user.Client.IsConnected)
        {
            user.Client.Subscribe(Channel, history);
            Steps();
        }
        return user;
    }

    /// <summary>
    /// The server is served before the clients, so what a client sends while being served is
    /// handled a round later at the earliest. That is why one exchange gets three rounds.
    /// </summary>
    private void Steps(int count = 3)
    {
        for (var i = 0; i < count; i++)
        {
            _network.Advance(TimeSpan.FromMilliseconds(10));
            _server.Service();
            foreach (var u in _users)
            {
                u.Client.Service();
                // Drains all waiting callbacks, so none is left over for a later round.
                while (u.Client.TryDispatchNext()) { }
            }
        }
    }

    [Fact]
    public void Published_lines_reach_every_subscriber_with_the_real_sender_and_new_ones_get_the_last_lines()
    {
        var ana = Join("Ana");
        var leo = Join("Leo");
        for (var i = 1; i <= 5; i++) ana.Client.Publish(Channel, $"hello {i}");
        Steps();
        Assert.Equal(5, leo.Lines.Count);
        Assert.Equal($"{Channel} 5 Ana: hello 5", ana.Lines[^1]);

        // Five lines were published but three are kept, so Mia gets 3 to 5 and Ivo, asking for
        // one, gets only 5. The ids run on from the channel's start.
        Assert.Equal([$"{Channel} 3 Ana: hello 3", $"{Channel} 4 Ana: hello 4", $"{Channel} 5 Ana: hello 5"], Join("Mia").Lines);
        Assert.Equal([$"{Channel} 5 Ana: hello 5"], Join("Ivo", history: 1).Lines);
    }

    [Fact]
    public void A_sender_name_inside_the_packet_is_ignored()
    {
        var ana = Join("Ana");
        var raw = _network.CreateClient();
        var rawListener = new RawChat();
        raw.Connect("chat");
        Steps();
        // This transport is not in the user list, so Steps does not serve it and the test polls it
        // by hand before sending.
        raw.Poll(rawListener);
        raw.Send(ChatPacket.Hello("nightrail", "1.0", "Cheat").ToBytes(), NetChannel.ReliableOrdered);
        raw.Send(new ChatPacket(ChatKind.Subscribe, Channel: Channel).ToBytes(), NetChannel.ReliableOrdered);
        // The packet claims Ana as its sender, but the connection said hello as Cheat, and that is
        // the name the line must carry.
        raw.Send(new ChatPacket(ChatKind.Publish, "Ana", Channel, Value: "I am Ana").ToBytes(), NetChannel.ReliableOrdered);
        Steps();
        Assert.Equal($"{Channel} 1 Cheat: I am Ana", Assert.Single(ana.Lines));
    }

    [Fact]
    public void Online_status_reaches_channel_peers_and_leaving_reads_as_offline()
    {
        var ana = Join("Ana");
        var leo = Join("Leo");
        var loner = Join("Solo", subscribe: false);
        ana.Client.SetOnlineStatus(ChatStatus.Online);
        Steps();
        // Online is sent as 2 and a departure arrives as 0. The sender gets its own status too, a
        // user outside the channel gets none.
        Assert.Equal(["Ana 2"], leo.Statuses);
        Assert.Equal(["Ana 2"], ana.Statuses);
        Assert.Empty(loner.Statuses);
        ana.Client.Disconnect();
        Steps();
        Assert.Equal(["Ana 2", "Ana 0"], leo.Statuses);
        Assert.Equal(DisconnectCause.DisconnectByClient, ana.Gone);
    }

    [Theory]
    [InlineData("bell\u0007", "control characters")]
    [InlineData(null, "too long")]
    public void Unacceptable_lines_are_refused_and_never_published(string? text, string reason)
    {
        var ana = Join("Ana");
        var leo = Join("Leo");
        // A null text stands for a line of 501 characters, as an attribute cannot build the string
        // itself.
        ana.Client.Publish(Channel, text ?? new string('x', 501));
        // This refusal must come second, because the notices are checked by position.
        ana.Client.Publish("never-joined", "hi");
        Steps();
        Assert.Empty(leo.Lines);
        Assert.Contains(reason, ana.Notices[0]);
        Assert.Contains("not subscribed", ana.Notices[1]);
    }

    [Fact]
    public void A_bad_user_id_or_application_is_refused_with_its_cause()
    {
        Assert.Equal(DisconnectCause.InvalidNickName, Join("").Gone);
        var stranger = new ChatUser(_network, "Ana");
        // The stranger is made without Join, so it has to be added by hand to be served by the
        // steps of the next Join.
        _users.Add(stranger);
        Assert.Equal(DisconnectCause.InvalidNickName, Join("\tAna").Gone);
        Steps();
        // Refusing the ids around it must not disturb the plain Ana, who stays connected.
        Assert.True(stranger.Client.IsConnected);
    }

    [Fact]
    public void A_chat_flooder_is_disconnected_and_the_channel_keeps_working()
    {
        var ana = Join("Ana");
        var spam = Join("Spam");
        // No step runs between the publishes, so the clock stands still during the whole burst.
        for (var i = 0; i < 300; i++) spam.Client.Publish(Channel, "spam");
        Steps();
        Assert.Equal(DisconnectCause.RateLimitExceeded, spam.Gone);
        // Some spam may arrive before the limit cuts in, so a range is accepted, far below the 300
        // sent.
        Assert.InRange(ana.Lines.Count, 1, 40);
        var before = ana.Lines.Count;
        ana.Client.Publish(Channel, "still here");
        Steps();
        Assert.Equal(before + 1, ana.Lines.Count);
        Assert.Equal(0, _server.InternalErrors);
    }

    /// <summary>
    /// Polling needs a listener, but the raw client's events do not matter: the test looks at what
    /// Ana receives.
    /// </summary>
    private sealed class RawChat : ITransportListener
    {
        public void OnConnected(int connectionId) { }
        public void OnReceived(int connectionId, ReadOnlySpan<byte> data, NetChannel channel) { }
        public void OnDisconnected(int connectionId, ReadOnlySpan<byte> farewell) { }
    }
}
