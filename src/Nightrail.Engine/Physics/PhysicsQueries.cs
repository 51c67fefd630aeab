/*
 * Answers ray, overlap, sweep and penetration queries against the world's dynamic tree. Most
 * queries call BeginQuery, which brings moved transforms up to date and stores the filter settings
 * in fields. Rays then go through the tree with the two filter callbacks, while shape queries
 * gather proxies by bounding box and test each exactly. The filter fields, candidate list and hit
 * buffers are shared by all queries, so one must finish before another begins, and they cannot run
 * on several threads at once.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Nightrail.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Every bit set, so the layer test in Accepts passes for any layer.
    /// </summary>
    public const int AllLayers = ~0;

    // The tree's filters are bound once; the query in progress is described by these fields, so a
    // query allocates nothing.
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    /// <summary>
    /// From here to queryStaticOnly, the settings that Accepts reads. BeginQuery rewrites them all.
    /// </summary>
    private int queryMask;
    private bool queryTriggers;
    private Collider? ignoreCollider;
    private IPhysicsBody? ignoreBody;
    /// <summary>
    /// When set, only colliders without a body pass.
    /// </summary>
    private bool queryStaticOnly;
    /// <summary>
    /// Chooses the mode of RayPostFilter: null means find the nearest hit, a list means collect
    /// them all. It is non-null only while RaycastAll is searching.
    /// </summary>
    private List<RaycastHit>? collectHits;
    private float collectMaxDistance;
    /// <summary>
    /// Refilled by each Gather, so its contents last only until the next shape query.
    /// </summary>
    private readonly List<ShapeProxy> candidates = new();
    private readonly List<RaycastHit> hitBuffer = new();
    private readonly List<Collider> colliderBuffer = new();
    /// <summary>
    /// Raised once per query that must report a collider only once. A collider whose queryStamp
    /// equals it has already been reported, which saves keeping a set and clearing marks.
    /// </summary>
    private int overlapStamp;

    /// <summary>
    /// A struct handed to the tree by reference, so gathering needs no delegate or boxing. The cast
    /// requires everything in the tree to be a ShapeProxy.
    /// </summary>
    private struct CandidateSink(List<ShapeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add((ShapeProxy)item);
    }

    private bool HitsTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    /// <summary>
    /// Syncing comes first so that the tree matches the current transforms. The ignore fields and
    /// the static flag are reset as well, or they would leak from the previous query. collectHits
    /// is not touched here, so ray queries set it themselves.
    /// </summary>
    private void BeginQuery(int mask, bool triggers, Collider? ignore = null, IPhysicsBody? ignoredBody = null)
    {
        SyncIfMoved();
        queryMask = mask;
        queryTriggers = triggers;
        ignoreCollider = ignore;
        ignoreBody = ignoredBody;
        queryStaticOnly = false;
    }

    /// <summary>
    /// Layer 3 is tested as bit 8, so a mask of 8 accepts that layer alone. The null check on
    /// ignoreBody matters: static colliders have a null body, and without it they would all equal a
    /// null ignoreBody and be refused.
    /// </summary>
    private bool Accepts(Collider c) =>
        ((1 << c.gameObject.layer) & queryMask) != 0
        && (queryTriggers || !c.isTrigger)
        && c != ignoreCollider
        && (ignoreBody is null || c.body != ignoreBody)
        && (!queryStaticOnly || c.body is null);

    /// <summary>
    /// Runs before the proxy's own ray test, so refused colliders cost no geometry work.
    /// </summary>
    private bool RayPreFilter(IDynamicTreeProxy proxy) => Accepts(((ShapeProxy)proxy).Owner);

    private bool RayPostFilter(DynamicTree.RayCastResult result)
    {
        // A ray that starts inside a solid shape does not report it.
        if (result.Lambda <= 0f) return false;
        // Accepting the hit lets the tree keep the nearest one.
        if (collectHits is null) return true;
        // RaycastAll gives the tree no practical limit, so its distance limit is applied here.
        if (result.Lambda <= collectMaxDistance)
        {
            var c = ((ShapeProxy)result.Entity!).Owner;
            // The point is left unset, because this callback does not know the ray. RaycastAll
            // fills it in for the hits it keeps.
            collectHits.Add(new RaycastHit { collider = c, distance = result.Lambda, normal = result.Normal.ToV() });
        }
        // Refusing every hit makes the tree visit all of them.
        return false;
    }

    // ---------------------------------------------------------------- rays

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        float len = direction.Length();
        // Written as a negation so that NaN is refused along with zero and negative distances.
        if (len < 1e-9f || !(maxDistance > 0f)) return false;
        // With a unit direction, lambda is a distance in world units: (0, 0, 5) becomes (0, 0, 1),
        // and a lambda of 3 means 3 units away.
        var dir = direction / len;
        BeginQuery(layerMask, HitsTriggers(triggers));
        // Puts the post filter in nearest-hit mode.
        collectHits = null;
        // Gives the tree a finite limit in place of infinity.
        float limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!tree.RayCast(origin.ToJ(), dir.ToJ(), limit, rayPre, rayPost, out var proxy, out var normal, out float lambda))
            return false;
        hit = new RaycastHit
        {
            collider = ((ShapeProxy)proxy!).Owner,
            distance = lambda,
            point = origin + dir * lambda,
            normal = normal.ToV(),
        };
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider along the ray, nearest first, written to <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Cleared before the checks, so a refused ray leaves an empty list and not the previous
        // results.
        results.Clear();
        var dir = ray.direction.Normalized();
        if (!(maxDistance > 0f) || dir == Vector3.Zero) return 0;
        ray = new Ray(ray.origin, dir);
        BeginQuery(layerMask, HitsTriggers(triggers));
        hitBuffer.Clear();
        collectHits = hitBuffer;
        collectMaxDistance = maxDistance;
        // The finally block ends collecting even if the search throws. Otherwise the filter would
        // stay in the mode that refuses every hit.
        try
        {
            tree.RayCast(ray.origin.ToJ(), ray.direction.ToJ(), float.MaxValue, rayPre, rayPost, out _, out _, out _);
        }
        finally
        {
            collectHits = null;
        }
        // One hit per collider (a mesh has many triangles), the nearest.
        hitBuffer.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        // Because the hits are sorted, the first one seen for a collider is its nearest. Mesh hits
        // at 4 and 9 with a box at 6 sort to 4, 6, 9 and give the mesh at 4 and the box at 6.
        overlapStamp++;
        foreach (var h in hitBuffer)
        {
            if (h.collider.queryStamp == overlapStamp) continue;
            h.collider.queryStamp = overlapStamp;
            // The loop variable is read-only, so the point is set on a copy.
            var full = h;
            full.point = ray.GetPoint(h.distance);
            results.Add(full);
        }
        return results.Count;
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        RaycastAll(ray, list, maxDistance, layerMask, triggers);
        return list.ToArray();
    }

    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        float len = d.Length();
        // Points that coincide give no direction, so nothing is hit.
        if (len < 1e-9f) { hit = default; return false; }
        // The segment from (0, 0, 0) to (0, 0, 4) becomes direction (0, 0, 1) with a limit of 4,
        // so hit distances are measured from the start.
        return Raycast(start, d / len, out hit, len, layerMask, triggers);
    }

    /// <summary>A ray against solid colliders other than the ignored ones.</summary>
    internal bool RaycastSolid(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Collider? ignore, IPhysicsBody? ignoredBody, out RaycastHit hit)
    {
        hit = default;
        BeginQuery(layerMask, false, ignore, ignoredBody);
        collectHits = null;
        // The direction is used as given, unlike in Raycast, so the caller must pass a unit vector
        // for the distances to be world units.
        if (!tree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, rayPre, rayPost, out var proxy, out var normal, out float lambda))
            return false;
        hit = new RaycastHit { collider = ((ShapeProxy)proxy!).Owner, distance = lambda, point = origin + direction * lambda, normal = normal.ToV() };
        return true;
    }

    /// <summary>A ray against solid static scenery only (no bodies, no triggers), as the navigation bake sees the world.</summary>
    internal bool RaycastStatic(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        BeginQuery(layerMask, false);
        // Must come after BeginQuery, which switches it off.
        queryStaticOnly = true;
        collectHits = null;
        if (!tree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, rayPre, rayPost, out var proxy, out var normal, out float lambda))
            return false;
        hit = new RaycastHit { collider = ((ShapeProxy)proxy!).Owner, distance = lambda, point = origin + direction * lambda, normal = normal.ToV() };
        return true;
    }

    /// <summary>Whether a box overlaps solid static scenery.</summary>
    internal bool CheckBoxStatic(Vector3 center, Vector3 halfExtents, int layerMask)
    {
        BeginQuery(layerMask, false);
        queryStaticOnly = true;
        // A minimum half extent keeps a flat or empty box from becoming a shape without volume.
        var shape = ConvexSupport.Box(Vector3.Max(halfExtents, new Vector3(1e-4f)).ToJ());
        var rot = Jitter2.LinearMath.JQuaternion.Identity;
        var pos = center.ToJ();
        // The box is not rotated, so its exact bounds can be used in place of the wider ones from
        // the bounding radius.
        var box = new JBoundingBox((center - halfExtents).ToJ(), (center + halfExtents).ToJ());
        return AnyOverlap(shape, rot, pos, box);
    }

    /// <summary>
    /// Asks one collider directly, without the tree, so layers, triggers and ignore settings play
    /// no part. The sync is still needed, since proxies hold world positions.
    /// </summary>
    internal bool RaycastCollider(Collider c, Ray ray, float maxDistance, out RaycastHit hit)
    {
        SyncIfMoved();
        hit = default;
        ray = new Ray(ray.origin, ray.direction.Normalized());
        // A hit at or behind the origin is refused, matching the rule in RayPostFilter.
        if (!c.RaycastProxies(ray.origin.ToJ(), ray.direction.ToJ(), maxDistance, out float t, out var n) || t <= 0f) return false;
        hit = new RaycastHit { collider = c, distance = t, point = ray.GetPoint(t), normal = n.ToV() };
        return true;
    }

    // ---------------------------------------------------------------- overlaps

    private void Gather(in JBoundingBox box)
    {
        // The result is only a box test and is unfiltered. A collider made of several proxies can
        // appear more than once, so callers apply Accepts and the exact test themselves.
        candidates.Clear();
        var sink = new CandidateSink(candidates);
        tree.Query(ref sink, box);
    }

    private static JBoundingBox SphereBox(Vector3 center, float radius) =>
        new((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());

    public bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        BeginQuery(layerMask, HitsTriggers(triggers));
        // A radius of zero still gives a tiny sphere, so the call works as a point test.
        var shape = ConvexSupport.Sphere(MathF.Max(radius, 1e-4f));
        return AnyOverlap(shape, JQuaternion.Identity, position.ToJ(), SphereBox(position, radius));
    }

    /// <summary>Whether an upright capsule from <paramref name="bottom"/> to <paramref name="top"/> (sphere centres) touches anything.</summary>
    public bool CheckCapsule(Vector3 bottom, Vector3 top, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        BeginQuery(layerMask, HitsTriggers(triggers));
        return CapsuleOverlap(bottom, top, radius);
    }

    /// <summary>
    /// Uses the filter set by the caller's BeginQuery. The axis may point in any direction, not
    /// just up.
    /// </summary>
    private bool CapsuleOverlap(Vector3 bottom, Vector3 top, float radius)
    {
        var axis = top - bottom;
        float len = axis.Length();
        // The capsule shape lies along y, so it is turned from y onto the axis. When the two
        // centres coincide there is no axis, and without rotation the capsule is simply a sphere.
        var rot = len > 1e-6f ? Rotation.FromToRotation(Vector3.UnitY, axis / len) : Quaternion.Identity;
        // Takes half the distance between the centres. Centres at y = 0.5 and 1.5 with radius 0.5
        // give a half length of 0.5 about y = 1, and a search box from y = 0 to 2.
        var shape = ConvexSupport.Capsule(MathF.Max(radius, 1e-4f), len * 0.5f);
        var center = (bottom + top) * 0.5f;
        var box = new JBoundingBox((Vector3.Min(bottom, top) - new Vector3(radius)).ToJ(), (Vector3.Max(bottom, top) + new Vector3(radius)).ToJ());
        return AnyOverlap(shape, rot.ToJ(), center.ToJ(), box);
    }

    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        BeginQuery(layerMask, HitsTriggers(triggers));
        var shape = ConvexSupport.Box(Vector3.Max(halfExtents, new Vector3(1e-4f)).ToJ());
        var rot = orientation.ToJ();
        var pos = center.ToJ();
        return AnyOverlap(shape, rot, pos, ShapeProxyBounds(shape, rot, pos));
    }

    /// <summary>
    /// A cube around the bounding radius holds the shape at any rotation, so rot is not read. It
    /// may gather proxies that the exact test then rejects.
    /// </summary>
    private static JBoundingBox ShapeProxyBounds(in ConvexSupport shape, in JQuaternion rot, in JVector pos)
    {
        float r = shape.BoundingRadius;
        return new JBoundingBox(pos - new JVector(r), pos + new JVector(r));
    }

    /// <summary>
    /// BeginQuery must have run, since Accepts reads its fields. The cheap filter goes before the
    /// exact test, and the search ends at the first overlap.
    /// </summary>
    private bool AnyOverlap(in ConvexSupport shape, in JQuaternion rot, in JVector pos, in JBoundingBox box)
    {
        Gather(box);
        foreach (var p in candidates)
            if (Accepts(p.Owner) && p.Overlaps(shape, rot, pos)) return true;
        return false;
    }

    /// <summary>Every collider touching the sphere, triggers included unless told otherwise, written to <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        BeginQuery(layerMask, HitsTriggers(triggers));
        var shape = ConvexSupport.Sphere(MathF.Max(radius, 1e-4f));
        var pos = position.ToJ();
        var rot = JQuaternion.Identity;
        Gather(SphereBox(position, radius));
        overlapStamp++;
        foreach (var p in candidates)
        {
            var c = p.Owner;
            // Skips the remaining proxies of a collider that is already in the results.
            if (c.queryStamp == overlapStamp || !Accepts(c)) continue;
            if (!p.Overlaps(shape, rot, pos)) continue;
            // Stamped only after a real overlap. Stamping earlier would drop a mesh whose first
            // gathered triangle misses the sphere while a later one touches it.
            c.queryStamp = overlapStamp;
            results.Add(c);
        }
        return results.Count;
    }

    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // The shared buffer is only a work area. The caller gets a copy that later queries do not
        // change.
        OverlapSphere(position, radius, colliderBuffer, layerMask, triggers);
        return colliderBuffer.ToArray();
    }

    /// <summary>The point of <paramref name="collider"/> nearest to <paramref name="point"/>; a point inside is returned unchanged.</summary>
    public Vector3 ClosestPoint(Vector3 point, Collider collider) => collider.ClosestPoint(point);

    // ---------------------------------------------------------------- what the movers use

    // Shapes this close count as touching when a sweep starts against them.
    private const float TouchTolerance = 1e-3f;

    /// <summary>The first solid surface that a convex shape meets when moved by <paramref name="motion"/>.</summary>
    internal bool Sweep(in ConvexSupport shape, Quaternion orientation, Vector3 position, Vector3 motion, int layerMask,
        Collider? ignore, IPhysicsBody? ignoredBody, out float fraction, out Vector3 normal, out Collider? hitCollider)
    {
        fraction = 1f;
        normal = default;
        hitCollider = null;
        float len = motion.Length();
        // A motion this short has no usable direction and counts as meeting nothing.
        if (len < 1e-7f) return false;
        BeginQuery(layerMask, false, ignore, ignoredBody);
        var rot = orientation.ToJ();
        var pos = position.ToJ();
        var mot = motion.ToJ();
        var a = ShapeProxyBounds(shape, rot, pos);
        var b = ShapeProxyBounds(shape, rot, pos + mot);
        // Covers the start, the end and the straight path between them.
        Gather(JBoundingBox.CreateMerged(a, b));
        // A unit vector, so the test against the surface normal below depends on the angle and not
        // on the length of the move.
        var dir = motion / len;
        bool any = false;
        foreach (var p in candidates)
        {
            if (!Accepts(p.Owner)) continue;
            // The strict limit drops contacts at the very end of the motion and candidates no
            // nearer than the best so far.
            if (!p.Sweep(shape, rot, pos, mot, out float f, out var n) || f >= fraction) continue;
            var nv = n.ToV();
            if (nv == Vector3.Zero)
            {
                // Touching or overlapping at the start: the shape is stopped only if the move goes deeper in.
                if (!p.Penetration(shape, rot, pos, TouchTolerance, out var push, out _)) continue;
                nv = push.ToV();
                // The contact is already there, so no part of the motion is free.
                f = 0f;
            }
            // Only surfaces the shape moves into stop it; touching ones it slides along or leaves.
            if (Vector3.Dot(nv, dir) > -1e-4f) continue;
            fraction = f;
            normal = nv;
            hitCollider = p.Owner;
            any = true;
        }
        return any;
    }

    /// <summary>The deepest overlap of a convex shape with solid colliders, as a push out of it.</summary>
    internal bool Penetration(in ConvexSupport shape, Quaternion orientation, Vector3 position, int layerMask,
        Collider? ignore, IPhysicsBody? ignoredBody, out Vector3 push, out float depth)
    {
        push = default;
        depth = 0f;
        BeginQuery(layerMask, false, ignore, ignoredBody);
        var rot = orientation.ToJ();
        var pos = position.ToJ();
        Gather(ShapeProxyBounds(shape, rot, pos));
        foreach (var p in candidates)
        {
            if (!Accepts(p.Owner)) continue;
            // Starting from a depth of 0 means that mere contact is not reported. Only the single
            // deepest candidate is kept and pushes are not added up, so one push may leave the
            // shape inside another collider.
            if (p.Penetration(shape, rot, pos, 0f, out var n, out float d) && d > depth)
            {
                depth = d;
                // This is the direction only; the distance to move along it is in depth.
                push = n.ToV();
            }
        }
        return depth > 0f;
    }

    /// <summary>Whether a shape overlaps solid colliders other than the ignored ones.</summary>
    internal bool Blocked(in ConvexSupport shape, Quaternion orientation, Vector3 position, int layerMask,
        Collider? ignore, IPhysicsBody? ignoredBody)
    {
        // Triggers are off, so they do not block.
        BeginQuery(layerMask, false, ignore, ignoredBody);
        var rot = orientation.ToJ();
        var pos = position.ToJ();
        return AnyOverlap(shape, rot, pos, ShapeProxyBounds(shape, rot, pos));
    }

    /// <summary>Candidates of the trigger pass: solid or trigger colliders whose boxes touch <paramref name="box"/>.</summary>
    internal List<ShapeProxy> CandidatesIn(in JBoundingBox box)
    {
        // BeginQuery is not used, as no filter applies here: the caller gets each proxy whose box
        // matches and must sort them out itself.
        SyncIfMoved();
        Gather(box);
        // This is the shared list itself, not a copy. Another shape query made while the caller is
        // looping over it would refill it.
        return candidates;
    }
}
