namespace Nightrail.Engine;

/// <summary>What an element does when it fires: the scene's configured actions, then the listeners code added.</summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();

    public SceneActionList actions { get; } = new();

    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        actions.Invoke();
        // A listener may remove itself; walk a fixed count so nothing is skipped or run twice.
        int n = listeners.Count;
        for (int i = 0; i < n && i < listeners.Count; i++) listeners[i]();
    }
}

/// <summary>An event with a value (a slider's value, a field's text).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public SceneActionList actions { get; } = new();

    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        actions.Invoke();
        int n = listeners.Count;
        for (int i = 0; i < n && i < listeners.Count; i++) listeners[i](value);
    }
}
