/*
 * Checks how RpcDispatcher finds a handler by name among an object's components and fits the given
 * values to its parameters. Make builds one object with two handler components, Invoke is called
 * on it directly with no network, and the handlers' own records show what arrived. Invoke returns
 * true when a handler ran, and false, with nothing run, when the name or the values do not fit.
 */
namespace Nightrail.Game.Tests.online;

public class RpcDispatcherTests
{
    /// <summary>
    /// Has one handler for each parameter shape under test. Each writes a line to Calls, so a wrong
    /// fit shows up as different text or as a missing line.
    /// </summary>
    private sealed class Avatar : Behaviour
    {
        public readonly List<string> Calls = new();
        public void GroundRpc(bool grounded) => Calls.Add($"ground {grounded}");
        public void LeaveRpc(object[] data) => Calls.Add($"leave {data.Length}:{string.Join(",", data)}");
        public void PickUpDataRpc(int[] ids, object[] data) => Calls.Add($"data {ids.Length}+{data.Length}");
        public void SetDamageRpc(float amount) => Calls.Add($"damage {amount}");
        /// <summary>
        /// Private on purpose of the test data: the dispatcher has to find handlers that are not
        /// public too.
        /// </summary>
        private void ChatRpc(string line) => Calls.Add($"chat {line}");
        public void DeadRpc() => Calls.Add("dead");

        // A handler that runs another call on its own object at once, as a ToAll call does.
        public void ReviveRpc()
        {
            // SetStateRpc is on the other component, so the inner call searches the same object
            // while the outer one is still running.
            RpcDispatcher.Invoke(gameObject, "SetStateRpc", [7]);
            Calls.Add("revive");
        }
        /// <summary>
        /// RpcInfo is not among the values the caller passes; the dispatcher adds it last. A null
        /// sender is written as "me".
        /// </summary>
        public void PickupRpc(int[] ids, RpcInfo info) => Calls.Add($"pickup {ids.Length} by {info.Sender?.NickName ?? "me"} {info.SentByMe}");
        public void LeaveObjectRpc(object[] data, RpcInfo info) => Calls.Add($"leave {data.Length} {info.SentByMe}");
    }

    private sealed class Other : Behaviour
    {
        public int Seen;
        public void SetStateRpc(int state) => Seen = state;
    }

    /// <summary>
    /// Avatar is added before Other, so a search that stopped at the first component would miss
    /// SetStateRpc.
    /// </summary>
    private static (GameObject go, Avatar a, Other o) Make()
    {
        var go = new GameObject("avatar");
        return (go, go.AddComponent<Avatar>(), go.AddComponent<Other>());
    }

    /// <summary>
    /// Each row holds the method, the values passed and the line expected in Calls. The two
    /// LeaveRpc rows differ only in wrapping: three loose values are gathered into one array, while
    /// a single array is passed on without being wrapped again.
    /// </summary>
    public static TheoryData<string, object?[], string> Shapes => new()
    {
        { "GroundRpc", [true], "ground True" },
        { "LeaveRpc", [4, 12, true], "leave 3:4,12,True" },      // three values arrive as one array
        { "LeaveRpc", [new object[] { 1, 2 }], "leave 2:1,2" },  // an array stays the array
        { "PickUpDataRpc", [new[] { 3, 40 }, new object[] { -1 }], "data 2+1" },
        { "SetDamageRpc", [5], "damage 5" },                      // an int widens to a float
        { "ChatRpc", ["hola"], "chat hola" },
        { "DeadRpc", [], "dead" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Handlers_receive_the_arguments_in_their_shape(string method, object?[] args, string expected)
    {
        using var t = new GameTestWorld();
        var (go, avatar, _) = Make();
        Assert.True(RpcDispatcher.Invoke(go, method, args));
        Assert.Equal(new[] { expected }, avatar.Calls);
    }

    [Fact]
    public void The_handler_is_found_on_whichever_component_has_it()
    {
        using var t = new GameTestWorld();
        var (go, _, other) = Make();
        Assert.True(RpcDispatcher.Invoke(go, "SetStateRpc", [3]));
        Assert.Equal(3, other.Seen);
    }

    [Fact]
    public void A_handler_may_run_another_call_on_the_same_object_before_it_returns()
    {
        using var t = new GameTestWorld();
        var (go, avatar, other) = Make();
        Assert.True(RpcDispatcher.Invoke(go, "ReviveRpc", []));
        // A second call after the nested one shows that the dispatcher is still usable, here with
        // a handler that takes no values.
        Assert.True(RpcDispatcher.Invoke(go, "DeadRpc", []));
        // The nested call delivered its 7 before the outer handler wrote "revive".
        Assert.Equal(7, other.Seen);
        Assert.Equal(new[] { "revive", "dead" }, avatar.Calls);
    }

    [Theory]
    [InlineData("NoSuchRpc")]
    [InlineData("GroundRpc")]
    public void An_unknown_name_or_unfit_arguments_are_logged_and_ignored(string method)
    {
        using var t = new GameTestWorld();
        var (go, avatar, _) = Make();
        // The same two values fail for different reasons: NoSuchRpc has no handler, and GroundRpc
        // takes a single bool.
        Assert.False(RpcDispatcher.Invoke(go, method, ["not a bool", 1]));
        Assert.Empty(avatar.Calls);
        Assert.True(t.Log.Contains(method));
    }

    [Fact]
    public void A_handler_that_asks_who_sent_the_call_gets_it_after_the_arguments_in_their_shape()
    {
        using var t = new GameTestWorld();
        var (go, avatar, _) = Make();
        // No RpcInfo is given, so the handler sees a call from this client itself: no sender, and
        // SentByMe true.
        Assert.True(RpcDispatcher.Invoke(go, "PickupRpc", [new[] { 1, 2 }]));
        // The three values still become one array although the handler has a second parameter,
        // because RpcInfo is left out when the values are fitted.
        Assert.True(RpcDispatcher.Invoke(go, "LeaveObjectRpc", [1, 2, true], new RpcInfo(null, SentByMe: false)));
        // The extra 3 does not fit and must not be taken for the RpcInfo. The call is refused and
        // adds no line, so Calls holds two entries.
        Assert.False(RpcDispatcher.Invoke(go, "PickupRpc", [new[] { 1, 2 }, 3]));
        Assert.Equal(new[] { "pickup 2 by me True", "leave 3 False" }, avatar.Calls);
    }
}
