namespace Nightrail.Game;

/// <summary>
/// A typed multicast event of the hub. Handlers run synchronously, in the order they were added;
/// adding or removing during a raise affects the next raise only.
/// </summary>
public abstract class HubEvent<THandler> where THandler : Delegate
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
        Log.Error($"event handler {handler.Method.DeclaringType?.Name}.{handler.Method.Name}: {e.GetType().Name}: {e.Message}");
}

public sealed class OnlyEvent : HubEvent<Action>
{
    public void Invoke()
    {
        foreach (var h in Snapshot) { try { h(); } catch (Exception e) { Report(e, h); } }
    }
}

public sealed class OnlyBool : HubEvent<Action<bool>>
{
    public void Invoke(bool value)
    {
        foreach (var h in Snapshot) { try { h(value); } catch (Exception e) { Report(e, h); } }
    }
}

public sealed class OnlyInt : HubEvent<Action<int>>
{
    public void Invoke(int value)
    {
        foreach (var h in Snapshot) { try { h(value); } catch (Exception e) { Report(e, h); } }
    }
}

public sealed class OnlyFloat : HubEvent<Action<float>>
{
    public void Invoke(float value)
    {
        foreach (var h in Snapshot) { try { h(value); } catch (Exception e) { Report(e, h); } }
    }
}

public sealed class OnlyString : HubEvent<Action<string>>
{
    public void Invoke(string value)
    {
        foreach (var h in Snapshot) { try { h(value); } catch (Exception e) { Report(e, h); } }
    }
}

public sealed class TwoString : HubEvent<Action<string, string>>
{
    public void Invoke(string first, string second)
    {
        foreach (var h in Snapshot) { try { h(first, second); } catch (Exception e) { Report(e, h); } }
    }
}

/// <summary>Camera-shake parameters (boxed, in the preset's order) and the shake's id.</summary>
public sealed class Shake : HubEvent<Action<List<object>, int>>
{
    public void Invoke(List<object> parameters, int shakeId)
    {
        foreach (var h in Snapshot) { try { h(parameters, shakeId); } catch (Exception e) { Report(e, h); } }
    }
}

public sealed class Vector3Float : HubEvent<Action<float, Vector3>>
{
    public void Invoke(float value, Vector3 direction)
    {
        foreach (var h in Snapshot) { try { h(value, direction); } catch (Exception e) { Report(e, h); } }
    }
}

/// <summary>A room member and the player properties that changed.</summary>
public sealed class PlayerProperties : HubEvent<Action<RoomMember, PropertyTable>>
{
    public void Invoke(RoomMember player, PropertyTable changed)
    {
        foreach (var h in Snapshot) { try { h(player, changed); } catch (Exception e) { Report(e, h); } }
    }
}

public sealed class PlayerStatus : HubEvent<Action<RoomMember>>
{
    public void Invoke(RoomMember player)
    {
        foreach (var h in Snapshot) { try { h(player); } catch (Exception e) { Report(e, h); } }
    }
}

/// <summary>The room properties that changed.</summary>
public sealed class RoomProperties : HubEvent<Action<PropertyTable>>
{
    public void Invoke(PropertyTable changed)
    {
        foreach (var h in Snapshot) { try { h(changed); } catch (Exception e) { Report(e, h); } }
    }
}

public sealed class OnlyTransform : HubEvent<Action<Transform>>
{
    public void Invoke(Transform location)
    {
        foreach (var h in Snapshot) { try { h(location); } catch (Exception e) { Report(e, h); } }
    }
}
