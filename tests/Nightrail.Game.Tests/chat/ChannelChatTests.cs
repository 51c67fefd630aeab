/*
 * Runs the menu's channel chat against a ChatServer over an in-memory network, with one world for
 * each panel. Bed.Open makes a panel, and Bed.Steps moves the network clock, the server and the
 * panels on together, so a message travels only while steps are run. The tests send with SendMsm,
 * step, and compare the text of the panels' areas. The last test needs no Bed: it opens a world
 * with no chat endpoint and looks at the log.
 */
using Nightrail.Net.Chat;
using Nightrail.Net.Transport;

namespace Nightrail.Game.Tests.chat;

public class ChannelChatTests
{
    private const string Address = "chat";

    /// <summary>A chat server and menu panels on one in-memory network, stepped in turn.</summary>
    private sealed class Bed
    {
        public readonly InMemoryNetwork Network = new(3);
        public readonly ChatServer Server;
        public readonly List<(World world, ManagerChat chat)> Panels = new();

        /// <summary>
        /// The server reads the network's clock, so its time stands still between steps.
        /// </summary>
        public Bed() => Server = new ChatServer(Network.Listen(Address), new ChatServerOptions { Clock = Network.Clock });

        /// <summary>
        /// Name and endpoint are set before the component is added, so they are in place when the
        /// panel connects. Returning leaves the new world, and Steps runs it from then on.
        /// </summary>
        public ManagerChat Open(string name)
        {
            var world = new World(new WorldOptions { Seed = 7, Log = new ListLogSink() });
            using var _ = world.Enter();
            ChatEndpoint.Current = new ChatEndpoint(Address, () => Network.CreateClient(), OnlineDefaults.AppId, OnlineDefaults.AppVersion);
            SaveLoad.nombre = name;
            var go = new GameObject("ManagerChat");
            var area = new GameObject("area").AddComponent<Text>();
            var field = new GameObject("field").AddComponent<InputField>();
            var chat = go.AddComponent<ManagerChat>(c => { c.areaMsm = area; c.inputFieldChat = field; });
            Panels.Add((world, chat));
            return chat;
        }

        /// <summary>
        /// The clock goes first, so that what is due can be delivered, then the server works, then
        /// the panels. 20 steps are 320 ms of network time.
        /// </summary>
        public void Steps(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Network.Advance(TimeSpan.FromMilliseconds(16));
                Server.Service();
                foreach (var (world, _) in Panels) world.Run(1, 1f / 60f);
            }
        }

        public string Area(ManagerChat chat) => chat.areaMsm!.text;
    }

    /// <summary>
    /// The panel keeps one growing text, hence the line break in front of each line.
    /// </summary>
    private static string Line(string who, string text) => $"\n <color=#00ffffff>{who}</color>: {text}";

    [Fact]
    public void Lines_published_on_the_channel_reach_every_panel_under_the_stamped_sender_with_markup_escaped()
    {
        var bed = new Bed();
        var ana = bed.Open("Ana");
        var bea = bed.Open("Bea");
        bed.Steps(20);
        Assert.True(ana.chatClient!.IsConnected);
        Assert.Equal("Ana", ana.playerName);

        ana.SendMsm("hello");
        // The empty message adds no line: only two are expected below.
        ana.SendMsm("");
        bea.SendMsm("<b>hi</b>");
        bed.Steps(20);
        var expected = Line("Ana", "hello") + Line("Bea", "&lt;b&gt;hi&lt;/b&gt;");
        Assert.Equal(expected, bed.Area(ana));
        Assert.Equal(expected, bed.Area(bea));
    }

    [Fact]
    public void A_new_panel_gets_the_channels_history_after_the_last_line_it_counts_as_seen()
    {
        var bed = new Bed();
        var ana = bed.Open("Ana");
        bed.Steps(20);
        for (int i = 1; i <= 12; i++) ana.SendMsm($"n{i}");
        bed.Steps(20);
        var cid = bed.Open("Cid");
        bed.Steps(20);
        // Of the twelve lines in the history the first ten count as seen, so only the last two
        // show.
        Assert.Equal(Line("Ana", "n11") + Line("Ana", "n12"), bed.Area(cid));
        // Lines after the subscription all show, whatever their number.
        cid.SendMsm("late");
        bed.Steps(20);
        Assert.EndsWith(Line("Cid", "late"), bed.Area(cid));
    }

    [Fact]
    public void Without_a_chat_service_the_panel_stays_offline_and_says_so()
    {
        var log = new ListLogSink();
        var world = new World(new WorldOptions { Seed = 7, Log = log });
        using var _ = world.Enter();
        var chat = new GameObject("ManagerChat").AddComponent<ManagerChat>();
        world.Run(3, 1f / 60f);
        Assert.Null(chat.chatClient);
        chat.SendMsm("nobody hears");
        Assert.True(log.Contains("no chat service"));
    }
}
