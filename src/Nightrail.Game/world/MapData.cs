using System.Text.Json.Serialization;

namespace Nightrail.Game;

/// <summary>
/// A map as its file describes it: the ground, the rail loop, the paths and every named place. Positions
/// are in metres, x to the east and z to the north; a place without a height stands on the ground.
/// </summary>
public sealed class MapData
{
    public string name { get; set; } = "";

    /// <summary>Side of the square the map covers, centred on the origin.</summary>
    public float size { get; set; } = 400f;

    public MapTerrainData terrain { get; set; } = new();
    public MapRailData rail { get; set; } = new();
    public List<MapPathData> paths { get; set; } = new();
    public MapSkyData sky { get; set; } = new();
    public List<MapPlaceData> places { get; set; } = new();
}

public sealed class MapTerrainData
{
    /// <summary>Distance between height samples, in metres.</summary>
    public float cell { get; set; } = 2f;

    /// <summary>Height of the level ground where the rail bed, the paths and the settlements lie.</summary>
    public float baseHeight { get; set; }

    /// <summary>Gentle rolling of the open ground, in metres, before the hills are added.</summary>
    public float roll { get; set; } = 0.6f;

    public List<MapHillData> hills { get; set; } = new();

    /// <summary>Round level areas (settlement squares, yards) the hills do not rise into.</summary>
    public List<MapFlatData> flats { get; set; } = new();
}

public sealed class MapHillData
{
    public float x { get; set; }
    public float z { get; set; }
    public float radius { get; set; } = 40f;
    public float height { get; set; } = 10f;
}

public sealed class MapFlatData
{
    public float x { get; set; }
    public float z { get; set; }
    public float radius { get; set; } = 20f;
}

public sealed class MapRailData
{
    /// <summary>Control points of the closed loop, [x, z] each, in driving order.</summary>
    public List<float[]> points { get; set; } = new();

    /// <summary>Width of the level bed the rails lie on.</summary>
    public float bedWidth { get; set; } = 7f;

    /// <summary>Distance between the two rails.</summary>
    public float gauge { get; set; } = 1.44f;
}

public sealed class MapPathData
{
    public string name { get; set; } = "";
    public float width { get; set; } = 3f;
    public List<float[]> points { get; set; } = new();
}

public sealed class MapSkyData
{
    public float fogDensity { get; set; } = 0.018f;
    public float[] fogColour { get; set; } = [0.055f, 0.075f, 0.12f];
    public float[] ambient { get; set; } = [0.16f, 0.17f, 0.23f];
    public float[] moonDirection { get; set; } = [38f, -35f];
    public float moonIntensity { get; set; } = 0.75f;
}

/// <summary>
/// One place on the map: its kind says what it is ("house", "lever", "start", ...), its name is how the
/// game finds it. Kinds the builder does not draw are still kept as named places for the features that
/// read them.
/// </summary>
public sealed class MapPlaceData
{
    public string kind { get; set; } = "";
    public string name { get; set; } = "";

    /// <summary>[x, z] on the ground or [x, y, z].</summary>
    public float[] at { get; set; } = [];

    /// <summary>Bearing in degrees: 0 faces north (+z), 90 east.</summary>
    public float yaw { get; set; }

    /// <summary>Width, height and depth, for kinds that have a size.</summary>
    public float[]? size { get; set; }

    /// <summary>Slot number (start and revival points), layout variant (item spawns), or order (waypoints).</summary>
    public int id { get; set; }

    /// <summary>Area radius (lightning, ambient sound, hold-out).</summary>
    public float radius { get; set; }

    /// <summary>Free words for later features (a sound's name, a route's name).</summary>
    public string? tag { get; set; }

    [JsonIgnore] public int index { get; set; }
}
