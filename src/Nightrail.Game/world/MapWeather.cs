namespace Nightrail.Game;

/// <summary>The map's weather and far-off sounds: storms over their places, ambience at theirs.</summary>
public static partial class MapBuilder
{
    /// <summary>A storm that flashes around its place, within its radius.</summary>
    private static void Lightning(Context c, MapPlaceData p, Transform at)
    {
        var storm = LightningRig.Build(c.B, at, "Storm", at, p.radius > 0f ? p.radius : 60f);
        // One debug key for all the map's storms, on the places' root.
        var places = at.parent?.gameObject ?? at.gameObject;
        var key = places.GetComponent<StormDevKey>() ?? places.AddComponent<StormDevKey>();
        key.storms.Add(storm);
    }

    /// <summary>A far-off sound that comes back now and then from its place; the tag names which.</summary>
    private static void Ambience(Context c, MapPlaceData p, Transform at) => AmbienceRig.Build(c.B, at, p.tag ?? "", p.radius);
}
