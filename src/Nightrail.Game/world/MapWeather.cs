namespace Nightrail.Game;

/// <summary>The map's weather and far-off sounds: storms over their places, ambience at theirs.</summary>
public static partial class MapBuilder
{
    /// <summary>A storm that flashes around its place, within its radius.</summary>
    private static void Lightning(Context c, MapPlaceData p, Transform at) =>
        LightningRig.Build(c.B, at, "Storm", at, p.radius > 0f ? p.radius : 60f);

    /// <summary>A far-off sound that comes back now and then from its place; the tag names which.</summary>
    private static void Ambience(Context c, MapPlaceData p, Transform at) => AmbienceRig.Build(c.B, at, p.tag ?? "", p.radius);
}
