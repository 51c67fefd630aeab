/*
 * Provokes the same exception in four places of a frame and reads the log it leaves. Failing
 * chooses its fault site from Where, which the test sets as the component is added. Update and
 * LateUpdate throw by themselves on each frame, while the two task sites are launched from Start
 * and relaunch themselves before throwing. The tests then compare the first report with the
 * repeats, and one world with the next.
 */
namespace Nightrail.Engine.Tests.Frame;

/// <summary>What the frame's catch-all guards write when game code throws: the stack once, then one line.</summary>
public sealed class FaultReportTests
{
    public enum Site { Update, TaskStep, WaitCondition, LateUpdate }

    private sealed class Failing : Behaviour
    {
        /// <summary>
        /// Set through the AddComponent callback, and it must be in place before Start, which reads
        /// it to decide whether to launch a task.
        /// </summary>
        public Site Where;

        protected internal override void Start()
        {
            if (Where == Site.TaskStep) StartTask("patrol", Step());
            if (Where == Site.WaitCondition) StartTask("watch", Watch());
        }

        protected internal override void Update()
        {
            if (Where == Site.Update) Explode();
        }

        protected internal override void LateUpdate()
        {
            if (Where == Site.LateUpdate) Explode();
        }

        private IEnumerator<Wait> Step()
        {
            // A task dies with its fault, so it is started again to fail a second time.
            yield return Wait.NextFrame;
            // The replacement has to be started before Explode, as nothing after the throw runs.
            // It waits a frame of its own, so the faults come in successive frames instead of
            // recursing.
            StartTask("patrol", Step());
            Explode();
        }

        private IEnumerator<Wait> Watch()
        {
            // The throw happens while the condition is evaluated, not in the task body, so it
            // reaches a different guard. The return true is not reached, but it gives the lambda
            // its bool result.
            yield return Wait.Until(() => { StartTask("watch", Watch()); Explode(); return true; });
        }

        private static void Explode() => throw new InvalidOperationException("the lamp fell over");
    }

    [Theory]
    [InlineData(Site.Update, "Failing on 'lamp'")]
    [InlineData(Site.LateUpdate, "Failing on 'lamp'")]
    [InlineData(Site.TaskStep, "task 'patrol' of Failing")]
    [InlineData(Site.WaitCondition, "task 'watch' of Failing: wait condition failed")]
    public void A_fault_is_reported_with_its_stack_once_and_in_one_line_when_it_repeats(Site where, string place)
    {
        using var t = new TestWorld();
        new GameObject("lamp").AddComponent<Failing>(f => f.Where = where);
        // Six frames are enough for each site to fail at least twice, counting the frames that
        // tasks spend waiting.
        t.Step(6);

        // The prefix says who failed and separates these reports from other log entries.
        var reports = t.Log.Entries.Where(e => e.Message.StartsWith(place, StringComparison.Ordinal)).ToList();
        // The whole log is the failure message, so a changed prefix can be seen at once.
        Assert.True(reports.Count >= 2, string.Join("\n", t.Log.Entries));
        Assert.All(reports, r => Assert.Equal(LogLevel.Error, r.Level));
        var first = reports[0].Message;
        Assert.Contains("System.InvalidOperationException: the lamp fell over", first);
        Assert.Contains(nameof(Failing) + ".Explode", first); // the stack names where it was thrown
        Assert.All(reports.Skip(1), r =>
        {
            // Repeats are matched without the namespace, so the short and the full type name both
            // pass. The ban on line breaks is what proves that the stack is left out.
            Assert.Contains("InvalidOperationException: the lamp fell over", r.Message);
            Assert.DoesNotContain("\n", r.Message);
        });
    }

    [Fact]
    public void Each_world_hears_the_full_report_of_its_own_faults()
    {
        // The second pass throws the same exception from the same place in a new world. If repeats
        // were remembered for the whole process, it would get the short line and fail here.
        for (int i = 0; i < 2; i++)
        {
            using var t = new TestWorld();
            new GameObject("lamp").AddComponent<Failing>(f => f.Where = Site.Update);
            t.Step();
            // The text is how .NET starts a stack frame line. Single also shows that one fault
            // gives one log entry.
            Assert.Contains("   at ", Assert.Single(t.Log.Entries).Message);
        }
    }
}
