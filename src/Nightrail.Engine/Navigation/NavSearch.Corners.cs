using System.Numerics;

namespace Nightrail.Engine;

/// <summary>Straightening a route over the spans into the corners of a path.</summary>
internal sealed partial class NavSearch
{
    // A corner moves a cell a pass; a few cells bring it to the obstacle it bends around.
    private const int MaxTightenPasses = 16;
    private List<int> cornerSpans = new(64), otherSpans = new(64);

    /// <summary>The corners of the route that ends at <paramref name="end"/>, from <paramref name="startPoint"/> to <paramref name="endPoint"/>.</summary>
    public void Corners(int end, Vector3 startPoint, Vector3 endPoint, List<Vector3> corners)
    {
        route.Clear();
        for (int sp = end; sp >= 0; sp = nodes[sp].Parent) route.Add(sp);
        route.Reverse();
        if (jumpParents) FillBetweenJumps();
        Pull(cornerSpans, 1);
        if (jumpParents)
        {
            // Pulled from the far end, the corners land elsewhere; whichever way is shorter goes on to be tightened.
            Pull(otherSpans, -1);
            if (Length(otherSpans, startPoint, endPoint) < Length(cornerSpans, startPoint, endPoint)) (cornerSpans, otherSpans) = (otherSpans, cornerSpans);
            Tighten(startPoint, endPoint);
        }
        corners.Clear();
        corners.Add(startPoint);
        for (int i = 1; i < cornerSpans.Count - 1; i++) corners.Add(grid.SpanPosition(cornerSpans[i]));
        corners.Add(endPoint);
    }

    /// <summary>
    /// Pulls the corners of a jumped route toward the obstacles they turn around. A jumped route runs diagonally
    /// first and straight after, so its corners often stand off the obstacle where the way really bends. Each
    /// pass drops the corners no longer needed and moves every other one to the neighbouring span that shortens
    /// the way most while both legs stay walkable.
    /// </summary>
    private void Tighten(Vector3 startPoint, Vector3 endPoint)
    {
        var links = grid.links;
        for (int pass = 0; pass < MaxTightenPasses; pass++)
        {
            bool moved = false;
            for (int i = 1; i < cornerSpans.Count - 1; i++)
            {
                int a = cornerSpans[i - 1], b = cornerSpans[i], c = cornerSpans[i + 1];
                if (grid.LineOfSight(a, c))
                {
                    cornerSpans.RemoveAt(i--);
                    moved = true;
                    continue;
                }
                var pa = i == 1 ? startPoint : grid.SpanPosition(a);
                var pc = i == cornerSpans.Count - 2 ? endPoint : grid.SpanPosition(c);
                var pb = grid.SpanPosition(b);
                float best = Vector3.Distance(pa, pb) + Vector3.Distance(pb, pc) - 1e-4f;
                int bestSpan = b;
                for (int d = 0; d < 8; d++)
                {
                    int o = links[b * 8 + d];
                    if (o < 0) continue;
                    var po = grid.SpanPosition(o);
                    float length = Vector3.Distance(pa, po) + Vector3.Distance(po, pc);
                    if (length >= best || !grid.LineOfSight(a, o) || !grid.LineOfSight(o, c)) continue;
                    best = length;
                    bestSpan = o;
                }
                if (bestSpan == b) continue;
                cornerSpans[i] = bestSpan;
                moved = true;
            }
            if (!moved) break;
        }
    }

    /// <summary>
    /// The route's corners by line of sight: from one end (<paramref name="dir"/> 1 the start, -1 the goal), each
    /// corner is the farthest span of the route seen from the one before. Start first either way.
    /// </summary>
    private void Pull(List<int> spans, int dir)
    {
        spans.Clear();
        int limit = dir > 0 ? route.Count - 1 : 0;
        int anchor = route.Count - 1 - limit;
        spans.Add(route[anchor]);
        while (anchor != limit)
        {
            int next = FarthestVisible(anchor, dir);
            if (next == limit) break;
            spans.Add(route[next]);
            anchor = next;
        }
        spans.Add(route[limit]);
        if (dir < 0) spans.Reverse();
    }

    private float Length(List<int> spans, Vector3 startPoint, Vector3 endPoint)
    {
        float sum = 0f;
        var prev = startPoint;
        for (int i = 1; i < spans.Count; i++)
        {
            var at = i == spans.Count - 1 ? endPoint : grid.SpanPosition(spans[i]);
            sum += Vector3.Distance(prev, at);
            prev = at;
        }
        return sum;
    }

    /// <summary>
    /// The farthest route index seen in a straight line from <paramref name="anchor"/> toward the end that
    /// <paramref name="dir"/> points to: doubling steps, then halving. Sight is always taken in the walking direction.
    /// </summary>
    private int FarthestVisible(int anchor, int dir)
    {
        int room = dir > 0 ? route.Count - 1 - anchor : anchor;
        int good = 1, step = 2;
        while (good < room)
        {
            int probe = Math.Min(room, step);
            if (!Visible(anchor, anchor + dir * probe, dir)) break;
            good = probe;
            step *= 2;
        }
        if (good >= room) return anchor + dir * room;
        int bad = Math.Min(room, step);
        while (bad - good > 1)
        {
            int mid = (good + bad) >> 1;
            if (Visible(anchor, anchor + dir * mid, dir)) good = mid;
            else bad = mid;
        }
        return anchor + dir * good;
    }

    private bool Visible(int anchor, int other, int dir) =>
        dir > 0 ? grid.LineOfSight(route[anchor], route[other]) : grid.LineOfSight(route[other], route[anchor]);
}
