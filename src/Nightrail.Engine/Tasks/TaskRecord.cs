namespace Nightrail.Engine;

/// <summary>One running timed task: its routine, its owner and what it waits for.</summary>
public sealed class TaskRecord
{
    internal TaskRecord(Behaviour owner, string? name, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Name = name;
        Routine = routine;
    }

    public Behaviour Owner { get; }
    public string? Name { get; }
    internal IEnumerator<Wait> Routine { get; }
    public bool Running { get; internal set; } = true;

    internal Wait.Kind waitKind;
    internal int waitFrame;
    internal float resumeAt;
    internal Func<bool>? condition;
}
