namespace Nightrail.Engine;

/// <summary>
/// The components visited by one phase of the frame, in registration order. Removal leaves a hole
/// that is compacted after the phase, so the list can change while it is being walked.
/// </summary>
internal sealed class PhaseList
{
    private Component?[] items = new Component?[16];
    private int holes;

    public int Count { get; private set; }

    public Component? this[int index] => items[index];

    public int Add(Component c)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count] = c;
        return Count++;
    }

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)Count || items[index] is null) return;
        items[index] = null;
        holes++;
    }

    /// <summary>Closes the holes; <paramref name="reindex"/> tells each moved component its new slot.</summary>
    public void Compact(Action<Component, int> reindex)
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            var c = items[r];
            if (c is null) continue;
            if (w != r) { items[w] = c; reindex(c, w); }
            w++;
        }
        Array.Clear(items, w, Count - w);
        Count = w;
        holes = 0;
    }
}
