namespace Nightrail.Net.Protocol;

/// <summary>
/// View ids 1..999 are fixed by the scene and identical on every client. A network-created object's views take
/// ids from its creator's block (actor × 1000 + 1..999), so two clients never hand out the same id and the server
/// can check a creator's claim without a round trip.
/// </summary>
public static class ViewIds
{
    public const int PerActor = 1000;
    public const int MaxSceneViewId = PerActor - 1;

    public static bool IsSceneView(int viewId) => viewId is > 0 and <= MaxSceneViewId;

    public static bool BelongsTo(int viewId, int actor) =>
        actor > 0 && viewId > 0 && viewId / PerActor == actor && viewId % PerActor != 0;
}
