/*
 * Raises the same fault twice through each of two routes, a hub event and a remote call, and reads
 * the reports from the world's log. Both routes end in one throwing method, so one set of checks
 * fits both.
 */
namespace Nightrail.Game.Tests.core;

/// <summary>A failing event handler or remote-call handler is reported with the stack of the handler's own fault.</summary>
public class HandlerFaultTests
{
    private sealed class Lamp : Behaviour
    {
        public void BreakRpc(int times) => Fall(times);

        public static void Fall(int times) => throw new InvalidOperationException($"fell {times} times");
    }

    public static TheoryData<string, string> Sites => new()
    {
        { "hub", "event handler" },
        { "remote call", "remote call BreakRpc on 'lamp'" },
    };

    [Theory]
    [MemberData(nameof(Sites))]
    public void The_report_carries_the_handlers_exception_and_stack_once(string site, string place)
    {
        using var t = new GameTestWorld();
        var lamp = new GameObject("lamp");
        lamp.AddComponent<Lamp>();
        var hub = new GameObject("hub").AddComponent<ManageEvent>();
        hub.PlayerCounter.AddListener(Lamp.Fall);

        // The second raise matters: a repeated fault must be reported again, but on a single line
        // without the stack, which the last assertion checks.
        for (int i = 0; i < 2; i++)
        {
            if (site == "hub") hub.PlayerCounter.Invoke(2);
            else RpcDispatcher.Invoke(lamp, "BreakRpc", [2]);
        }

        var reports = t.Log.Entries.Where(e => e.Message.StartsWith(place, StringComparison.Ordinal)).ToList();
        Assert.Equal(2, reports.Count);
        Assert.Contains("System.InvalidOperationException: fell 2 times", reports[0].Message);
        Assert.Contains("Lamp.Fall", reports[0].Message);
        // Reflection wraps a callee's exception in this type, so its absence shows that the
        // handler's own fault is reported.
        Assert.DoesNotContain("TargetInvocationException", reports[0].Message);
        Assert.DoesNotContain("\n", reports[1].Message);
    }
}
