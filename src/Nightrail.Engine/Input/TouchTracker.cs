using System.Numerics;

namespace Nightrail.Engine;

/// <summary>
/// Turns what a platform reports each frame (the points that are down, by the platform's own ids)
/// into touches with phases and deltas. Each press gets the smallest free finger id and keeps it
/// until it ends; a point that is no longer reported ends (reported once as Ended, then dropped).
/// The mouse is reported as one more point while its button is held.
/// </summary>
public sealed class TouchTracker
{
    /// <summary>The platform id the mouse reports under.</summary>
    public const int MouseSource = int.MinValue;

    private readonly List<Tracked> tracked = new();
    private readonly List<Touch> output = new();
    private int frame;

    private struct Tracked
    {
        public int source, fingerId, seenFrame;
        public Vector2 position, previous;
        public bool began, cancel;
    }

    /// <summary>The touches of the last finished frame.</summary>
    public List<Touch> Touches => output;

    /// <summary>Starts a frame's report.</summary>
    public void BeginFrame() => frame++;

    /// <summary>A point that is down this frame, at a position in bottom-left-origin pixels.</summary>
    public void Report(int source, Vector2 position)
    {
        for (int i = 0; i < tracked.Count; i++)
        {
            if (tracked[i].source != source) continue;
            var t = tracked[i];
            t.previous = t.position;
            t.position = position;
            t.seenFrame = frame;
            tracked[i] = t;
            return;
        }
        tracked.Add(new Tracked { source = source, fingerId = FreeFingerId(), seenFrame = frame, position = position, previous = position, began = true });
    }

    /// <summary>Ends every press as cancelled (the window lost focus, the platform gave up on them).</summary>
    public void CancelAll()
    {
        for (int i = 0; i < tracked.Count; i++)
        {
            var t = tracked[i];
            t.cancel = true;
            tracked[i] = t;
        }
    }

    /// <summary>Finishes the frame: every tracked point becomes a touch in <see cref="Touches"/>.</summary>
    public void EndFrame()
    {
        output.Clear();
        for (int i = 0; i < tracked.Count; i++)
        {
            var t = tracked[i];
            TouchPhase phase;
            if (t.cancel) phase = TouchPhase.Canceled;
            else if (t.seenFrame != frame) phase = TouchPhase.Ended;
            else if (t.began) phase = TouchPhase.Began;
            else phase = t.position != t.previous ? TouchPhase.Moved : TouchPhase.Stationary;
            var delta = phase == TouchPhase.Began || t.seenFrame != frame ? Vector2.Zero : t.position - t.previous;
            output.Add(new Touch(t.fingerId, phase, t.position, delta));
            t.began = false;
            t.previous = t.position;
            tracked[i] = t;
        }
        // Ended and cancelled presses have been reported; their finger ids are free again.
        for (int i = tracked.Count - 1; i >= 0; i--)
            if (tracked[i].cancel || tracked[i].seenFrame != frame) tracked.RemoveAt(i);
        output.Sort(static (a, b) => a.fingerId.CompareTo(b.fingerId));
    }

    private int FreeFingerId()
    {
        for (int id = 0; ; id++)
        {
            bool used = false;
            for (int i = 0; i < tracked.Count && !used; i++) used = tracked[i].fingerId == id;
            if (!used) return id;
        }
    }
}
