namespace Nightrail.Game;

/// <summary>
/// A typed multicast event of the hub. Handlers run synchronously, in the order they were added;
/// adding or removing during a raise affects the next raise only.
/// </summary>
public abstract class HubEventBase<THandler> where THandler : Delegate
{
    private THandler[] handlers = [];

    public int HandlerCount => handlers.Length;

    public void AddListener(THandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var next = new THandler[handlers.Length + 1];
        handlers.CopyTo(next, 0);
        next[^1] = handler;
        handlers = next;
    }

    /// <summary>Removes the most recently added equal handler (same target and method); absent handlers are ignored.</summary>
    public void RemoveListener(THandler handler)
    {
        int at = Array.LastIndexOf(handlers, handler);
        if (at < 0) return;
        var next = new THandler[handlers.Length - 1];
        Array.Copy(handlers, 0, next, 0, at);
        Array.Copy(handlers, at + 1, next, at, handlers.Length - at - 1);
        handlers = next;
    }

    public void RemoveAllListeners() => handlers = [];

    protected THandler[] Snapshot => handlers;

    /// <summary>A failing handler is logged; the others still hear the event.</summary>
    protected static void Report(Exception e, THandler handler) =>
        Log.Fault($"event handler {handler.Method.DeclaringType?.Name}.{handler.Method.Name}", e);
}

public abstract class HubEvent : HubEventBase<Action>
{
    public void Invoke()
    {
        foreach (var h in Snapshot) { try { h(); } catch (Exception e) { Report(e, h); } }
    }
}

public abstract class HubEvent<T> : HubEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var h in Snapshot) { try { h(value); } catch (Exception e) { Report(e, h); } }
    }
}

public abstract class HubEvent<T1, T2> : HubEventBase<Action<T1, T2>>
{
    public void Invoke(T1 first, T2 second)
    {
        foreach (var h in Snapshot) { try { h(first, second); } catch (Exception e) { Report(e, h); } }
    }
}

// The payload kinds, each a class of its own.
public sealed class OnlyEvent : HubEvent;
public sealed class OnlyBool : HubEvent<bool>;
public sealed class OnlyInt : HubEvent<int>;
public sealed class OnlyFloat : HubEvent<float>;
public sealed class OnlyString : HubEvent<string>;
public sealed class TwoString : HubEvent<string, string>;

/// <summary>Camera-shake parameters (boxed, in the preset's order) and the shake's id.</summary>
public sealed class Shake : HubEvent<IReadOnlyList<object>, int>;

/// <summary>An amount and a direction (damage to the player and the monster's forward).</summary>
public sealed class Vector3Float : HubEvent<float, Vector3>;

/// <summary>A room member and the player properties that changed.</summary>
public sealed class PlayerProperties : HubEvent<NetPlayer, PropertyTable>;

public sealed class PlayerStatus : HubEvent<NetPlayer>;

/// <summary>The room properties that changed.</summary>
public sealed class RoomProperties : HubEvent<PropertyTable>;

/// <summary>A scene object's transform (pointers compare its location).</summary>
public sealed class OnlyTransform : HubEvent<Transform>;
