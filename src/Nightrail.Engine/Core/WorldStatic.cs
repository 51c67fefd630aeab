namespace Nightrail.Engine;

/// <summary>
/// A static field whose value lives in the current world, so that the game's singletons
/// (<c>ManageGame.mg</c>, the settings mirrors) are per world while the game reads them as statics.
/// </summary>
public sealed class WorldStatic<T>
{
    private readonly int slot;
    private readonly T initial;

    public WorldStatic(T initial = default!)
    {
        slot = WorldStaticSlots.Next();
        this.initial = initial;
    }

    public T Value
    {
        get => Box(World.Current).Value;
        set => Box(World.Current).Value = value;
    }

    private StaticBox<T> Box(World world)
    {
        var slots = world.StaticSlots;
        if (slot < slots.Count && slots[slot] is StaticBox<T> box) return box;
        while (slots.Count <= slot) slots.Add(null);
        box = new StaticBox<T> { Value = initial };
        slots[slot] = box;
        return box;
    }
}

// Outside the generic class: a static there would be one counter per T, and slots would collide.
internal static class WorldStaticSlots
{
    private static int next;
    public static int Next() => Interlocked.Increment(ref next) - 1;
}

internal sealed class StaticBox<T>
{
    public T Value = default!;
}

public sealed partial class World
{
    internal readonly List<object?> StaticSlots = new();
}
