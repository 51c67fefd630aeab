/*
 * Gives game code static access to physics queries by passing each call to the physics world of
 * World.Current. It holds no state of its own, and the world is looked up at each call, so
 * switching the current world redirects later calls. ClosestPoint is the exception, as it asks the
 * collider directly.
 */
using System.Numerics;

namespace Nightrail.Engine;

/// <summary>The current world's physics queries, as the game calls them.</summary>
public static class Physics
{
    /// <summary>
    /// All 32 bits set, so a collider passes on whatever layer it is.
    /// </summary>
    public const int AllLayers = PhysicsWorld.AllLayers;

    /// <summary>
    /// Not cached, because a stored reference would keep pointing at the earlier world after a
    /// switch.
    /// </summary>
    private static PhysicsWorld W => World.Current.PhysicsWorld;

    /// <summary>
    /// Read from and written to the current world, so a value set here does not carry over to
    /// another one.
    /// </summary>
    public static Vector3 gravity { get => W.gravity; set => W.gravity = value; }
    public static bool queriesHitTriggers { get => W.queriesHitTriggers; set => W.queriesHitTriggers = value; }

    /// <summary>
    /// Does the same search as the overload with a hit and throws the details away, so it is no
    /// cheaper.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(ray, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Allocates a new array on each call. Code that runs every frame can use the list overload and
    /// reuse its list.
    /// </summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.RaycastAll(ray, maxDistance, layerMask, triggers);

    /// <summary>
    /// The list is emptied first, and the return value is the number of hits now in it.
    /// </summary>
    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.RaycastAll(ray, results, maxDistance, layerMask, triggers);

    /// <summary>
    /// The length of the segment is the limit, so nothing beyond the end point is reported.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.Linecast(start, end, out _, layerMask, triggers);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.Linecast(start, end, out hit, layerMask, triggers);

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.CheckSphere(position, radius, layerMask, triggers);

    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.CheckCapsule(start, end, radius, layerMask, triggers);

    /// <summary>
    /// Returns a fresh array that the caller may keep. The list overload avoids that allocation.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.OverlapSphere(position, radius, layerMask, triggers);

    public static int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.OverlapSphere(position, radius, results, layerMask, triggers);

    /// <summary>
    /// No layer mask or trigger setting applies, since the collider is already chosen.
    /// </summary>
    public static Vector3 ClosestPoint(Vector3 point, Collider collider) => collider.ClosestPoint(point);

    public static void SyncTransforms() => W.SyncTransforms();
}
