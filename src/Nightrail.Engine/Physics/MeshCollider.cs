/*
 * Turns an indexed triangle mesh into static collision geometry. CollisionMesh checks the indices
 * once, and MeshCollider keeps one proxy per triangle. SyncProxies moves the corners into world
 * space and places the proxies in the physics world, so it has to run before the other methods can
 * give current answers. Those methods go through all the proxies in turn, without the world's
 * tree.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Nightrail.Engine;

/// <summary>Triangles for a <see cref="MeshCollider"/>: vertex positions and three indices per triangle.</summary>
public sealed class CollisionMesh
{
    /// <summary>
    /// The arrays are kept, not copied, so changes made to them later are not checked.
    /// </summary>
    public CollisionMesh(Vector3[] vertices, int[] indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("three indices per triangle", nameof(indices));
        // The unsigned comparison catches negative indices too: -1 becomes 4294967295, which is
        // beyond any array length.
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"index {i} is outside the {vertices.Length} vertices", nameof(indices));
        this.vertices = vertices;
        this.indices = indices;
    }

    public Vector3[] vertices { get; }
    public int[] indices { get; }
    public int triangleCount => indices.Length / 3;
}

/// <summary>Static triangle geometry (buildings, rails, props). Each triangle is its own broad-phase entry.</summary>
public sealed class MeshCollider : Collider
{
    private CollisionMesh? meshValue;
    private TriangleProxy[] proxies = [];

    /// <summary>
    /// Assigning a mesh reports the shape change. Editing the vertices of the assigned mesh in
    /// place does not.
    /// </summary>
    public CollisionMesh? sharedMesh { get => meshValue; set { meshValue = value; ShapeChanged(); } }

    internal override void SyncProxies(PhysicsWorld world)
    {
        int count = meshValue?.triangleCount ?? 0;
        // Proxies are reused while the triangle count stays the same. Otherwise the old ones must
        // leave the world before the array is replaced, since nothing here would refer to them
        // afterwards. A null mesh counts as zero triangles and so clears them all.
        if (proxies.Length != count)
        {
            RemoveProxies(world);
            proxies = new TriangleProxy[count];
            for (int i = 0; i < count; i++) proxies[i] = new TriangleProxy(this);
        }
        if (meshValue is null) return;
        var m = transform.localToWorldMatrix;
        var v = meshValue.vertices;
        var idx = meshValue.indices;
        for (int i = 0; i < count; i++)
        {
            // Corners are stored in world space, so a moved, turned or scaled object needs another
            // sync.
            proxies[i].Set(Vector3.Transform(v[idx[3 * i]], m), Vector3.Transform(v[idx[3 * i + 1]], m), Vector3.Transform(v[idx[3 * i + 2]], m));
            world.Place(proxies[i]);
        }
    }

    internal bool AnyTriangleOverlaps(ConvexProxy other)
    {
        foreach (var p in proxies)
            if (p.Overlaps(other.Shape, other.Orientation, other.Position)) return true;
        return false;
    }

    internal override void RemoveProxies(PhysicsWorld world)
    {
        // The array itself is kept, so a later sync with the same triangle count can place the
        // same proxies again.
        foreach (var p in proxies) world.Remove(p);
    }

    internal override Bounds WorldBounds() => ShapeProxy.MergedBounds(proxies);

    internal override Vector3 ClosestPointOnProxies(Vector3 point)
    {
        // A mesh has no inside; the nearest surface point is always the answer.
        var best = point;
        // With no triangles the loop does not run and the query point itself is returned.
        float bestSq = float.PositiveInfinity;
        foreach (var p in proxies)
        {
            var q = p.ClosestPoint(point);
            float d = Vector3.DistanceSquared(q, point);
            if (d < bestSq) { bestSq = d; best = q; }
        }
        return best;
    }

    internal override bool RaycastProxies(JVector origin, JVector direction, float maxDistance, out float distance, out JVector normal)
    {
        distance = float.PositiveInfinity;
        normal = JVector.Zero;
        foreach (var p in proxies)
        {
            // Keeps the nearest triangle within maxDistance. Distances are in multiples of the
            // direction's length, so they are world units only for a unit direction.
            if (p.RayCast(origin, direction, out var n, out float t) && t <= maxDistance && t < distance)
            {
                distance = t;
                normal = n;
            }
        }
        return distance <= maxDistance;
    }
}
