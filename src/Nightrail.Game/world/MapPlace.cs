namespace Nightrail.Game;

/// <summary>
/// A named place of the map, kept on its own object in the scene so that features find their places by
/// kind and name (the generators their sites, the monster its waypoints) whether or not the builder draws them.
/// </summary>
public sealed class MapPlace : Component
{
    public string kind = "";
    public string placeName = "";

    /// <summary>Slot number, layout variant or order, as the file gives it.</summary>
    public int id;

    public float radius;
    public string? placeTag;
}
