namespace Nightrail.Engine;

public abstract partial class Behaviour
{
    private List<TaskRecord>? ownTasks;

    /// <summary>
    /// Starts a task by name, stopping the running task of that name first. The routine runs at once
    /// up to its first wait. Returns null (and starts nothing) when the object is inactive.
    /// </summary>
    public TaskRecord? StartTask(string name, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Begin(name, routine);
    }

    /// <summary>Starts an unnamed task; several may run side by side.</summary>
    public TaskRecord? StartTask(IEnumerator<Wait> routine) => Begin(null, routine);

    private TaskRecord? Begin(string? name, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsAlive || !gameObject.activeInHierarchy)
        {
            World.Log.Write(LogLevel.Warn, $"task '{name ?? "(unnamed)"}' not started: '{(IsAlive ? gameObject.name : this.name)}' is inactive");
            return null;
        }
        if (name is not null) StopTask(name);
        var task = new TaskRecord(this, name, routine);
        (ownTasks ??= new List<TaskRecord>(2)).Add(task);
        World.Tasks.Start(task);
        return task;
    }

    public void StopTask(string name)
    {
        if (ownTasks is null) return;
        for (int i = ownTasks.Count - 1; i >= 0; i--)
        {
            var t = ownTasks[i];
            if (t.Name == name) { ownTasks.RemoveAt(i); World.Tasks.Stop(t); }
        }
    }

    public void StopTask(TaskRecord? task)
    {
        if (task is null || task.Owner != this || !task.Running) return;
        ownTasks?.Remove(task);
        World.Tasks.Stop(task);
    }

    public void StopAllTasks()
    {
        if (ownTasks is null || ownTasks.Count == 0) return;
        var all = ownTasks.ToArray();
        ownTasks.Clear();
        foreach (var t in all) World.Tasks.Stop(t);
    }

    public bool IsTaskRunning(string name)
    {
        if (ownTasks is null) return false;
        foreach (var t in ownTasks)
            if (t.Running && t.Name == name) return true;
        return false;
    }

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delaySeconds"/> of scaled time.</summary>
    public TaskRecord? Invoke(Action action, float delaySeconds) => StartTask(InvokeRoutine(action, delaySeconds));

    private static IEnumerator<Wait> InvokeRoutine(Action action, float delay)
    {
        yield return Wait.Seconds(delay);
        action();
    }

    internal void EndTask(TaskRecord t)
    {
        ownTasks?.Remove(t);
        World.Tasks.Stop(t);
    }
}
