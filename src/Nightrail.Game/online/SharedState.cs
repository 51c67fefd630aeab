namespace Nightrail.Game;

/// <summary>
/// A piece of the match's shared state that a player who rejoins must be given: the train, a generator, a
/// door, the missions, the monster. The master writes every registered part into one table; the rejoiner
/// reads each part back from the entry of the same key. A part writes values the room's codec carries
/// (numbers, strings, arrays of them, object arrays) and reads them without trusting their shape.
/// </summary>
public interface ISharedStatePart
{
    /// <summary>Unique in the scene and the same on every client (kind plus the object's fixed ids).</summary>
    string SharedStateKey { get; }

    object? WriteSharedState();

    /// <summary>Takes the master's state. Called once the scene has started, so Start has already run.</summary>
    void ReadSharedState(object? state);
}

/// <summary>
/// The parts of the running scene, registered by their components from creation to destruction (a taken
/// item is hidden, not gone, and still has state to tell), and the one table they make together.
/// </summary>
public static class SharedState
{
    private static readonly WorldStatic<List<ISharedStatePart>?> Parts = new(null);

    private static List<ISharedStatePart> List => Parts.Value ??= new List<ISharedStatePart>();

    public static void Register(ISharedStatePart part)
    {
        if (!List.Contains(part)) List.Add(part);
    }

    public static void Unregister(ISharedStatePart part) => Parts.Value?.Remove(part);

    public static int Count => Parts.Value?.Count ?? 0;

    /// <summary>Every part's state under its key; a second part with a key already written is logged and left out.</summary>
    public static PropertyTable Build()
    {
        var table = new PropertyTable();
        foreach (var part in List)
        {
            var key = part.SharedStateKey;
            if (table.ContainsKey(key))
            {
                Log.Warn($"shared state: two parts use the key {key}; the second is left out");
                continue;
            }
            try { table[key] = part.WriteSharedState(); }
            catch (Exception e) { Log.Fault($"shared state: writing {key}", e); }
        }
        return table;
    }

    /// <summary>Gives every registered part its entry; parts the table does not mention keep what they have.</summary>
    public static int Apply(PropertyTable table)
    {
        int applied = 0;
        // A part's read may create or remove objects; walk a copy.
        foreach (var part in List.ToArray())
        {
            if (!table.TryGetValue(part.SharedStateKey, out var state)) continue;
            try
            {
                part.ReadSharedState(state);
                applied++;
            }
            catch (Exception e) { Log.Fault($"shared state: reading {part.SharedStateKey}", e); }
        }
        return applied;
    }
}

/// <summary>Reading helpers for parts: a value of the wrong kind reads as the fallback.</summary>
public static class SharedValues
{
    public static object?[] Fields(object? state, int count) =>
        state is object?[] a && a.Length >= count ? a : new object?[count];

    public static int Int(object? v, int fallback = 0) => v is int i ? i : fallback;

    public static float Float(object? v, float fallback = 0f) => v is float f && float.IsFinite(f) ? f : v is int i ? i : fallback;

    public static bool Bool(object? v, bool fallback = false) => v is bool b ? b : fallback;

    public static string String(object? v, string fallback = "") => v as string ?? fallback;

    /// <summary>Stands a walker where the master's stands (through its agent when it has one), if the values are sound.</summary>
    public static void Place(Transform t, NavAgent? agent, object? at, object? facing)
    {
        if (at is Vector3 p && float.IsFinite(p.X + p.Y + p.Z) && (agent is null || !agent.Warp(p))) t.position = p;
        if (facing is Quaternion q && float.IsFinite(q.X + q.Y + q.Z + q.W)) t.rotation = q;
    }
}
