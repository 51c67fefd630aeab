/*
 * Advances iterator-based tasks: Start runs a routine to its first wait, and ResumeAll later steps
 * the tasks whose wait is over. Step stores what the routine yielded in its TaskRecord, which
 * ResumeAll checks against the world's clock. A finished or failed task ends through its owner's
 * EndTask, which calls back into Stop. Stop only marks the task and Compact drops it after the
 * pass, so list indexes hold while routines stop one another.
 */
namespace Nightrail.Engine;

/// <summary>Resumes a world's timed tasks once per frame, after the per-frame calls, in the order they were started.</summary>
internal sealed class TaskScheduler
{
    private readonly World world;
    private readonly List<TaskRecord> tasks = new();
    /// <summary>
    /// Stopped tasks still in the list: with 5 listed and 2 stopped, RunningCount is 3.
    /// </summary>
    private int stopped;

    public TaskScheduler(World world) => this.world = world;

    public int RunningCount => tasks.Count - stopped;

    /// <summary>Runs the routine to its first wait; keeps it if it did not finish.</summary>
    public void Start(TaskRecord task)
    {
        // Added before stepping, since a routine that ends in its first step raises stopped and
        // must be in the list to match.
        tasks.Add(task);
        Step(task);
    }

    public void Stop(TaskRecord task)
    {
        // A second stop would count the task twice.
        if (!task.Running) return;
        task.Running = false;
        stopped++;
        (task.Routine as IDisposable)?.Dispose();
    }

    public void ResumeAll()
    {
        var clock = world.Clock;
        // Fixed before the loop: a task started during the pass has already taken its first step.
        int count = tasks.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tasks[i];
            if (!t.Running) continue;
            bool due = t.waitKind switch
            {
                Wait.Kind.NextFrame => clock.FrameCount > t.waitFrame,
                Wait.Kind.Seconds => clock.FrameCount > t.waitFrame && clock.Time >= t.resumeAt,
                Wait.Kind.RealSeconds => clock.FrameCount > t.waitFrame && clock.RealtimeSinceStartup >= t.resumeAt,
                _ => clock.FrameCount > t.waitFrame && Check(t),
            };
            if (due) Step(t);
        }
        Compact();
    }

    private bool Check(TaskRecord t)
    {
        try { return t.condition!(); }
        catch (Exception e)
        {
            world.Log.WriteFault($"task '{t.Name ?? "(unnamed)"}' of {t.Owner.GetType().Name}: wait condition failed", e);
            // EndTask disposes the routine, so false keeps ResumeAll from stepping it.
            t.Owner.EndTask(t);
            return false;
        }
    }

    private void Step(TaskRecord t)
    {
        bool more;
        try { more = t.Routine.MoveNext(); }
        catch (Exception e)
        {
            world.Log.WriteFault($"task '{t.Name ?? "(unnamed)"}' of {t.Owner.GetType().Name}", e);
            more = false;
        }
        if (!t.Running) return; // stopped from inside its own step
        if (!more) { t.Owner.EndTask(t); return; }
        var w = t.Routine.Current;
        var clock = world.Clock;
        t.waitKind = w.kind;
        t.waitFrame = clock.FrameCount;
        t.condition = w.condition;
        // Seconds(0.5) yielded at time 10 gives 10.5.
        t.resumeAt = w.kind switch
        {
            Wait.Kind.Seconds => clock.Time + w.seconds,
            Wait.Kind.RealSeconds => clock.RealtimeSinceStartup + w.seconds,
            _ => 0f,
        };
    }

    private void Compact()
    {
        if (stopped == 0) return;
        tasks.RemoveAll(static t => !t.Running);
        stopped = 0;
    }
}

public sealed partial class World
{
    private TaskScheduler? tasks;
    internal TaskScheduler Tasks => tasks ??= new TaskScheduler(this);
}
