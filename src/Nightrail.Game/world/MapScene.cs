namespace Nightrail.Game;

/// <summary>Where a player slot starts or rises: a place on the ground and the way it faces.</summary>
public readonly record struct SlotPlace(Vector3 position, float yaw);

/// <summary>The player slots' places a scene's world offers (four start points and four revival points), and the map built.</summary>
public sealed record MapSlots(SlotPlace[] starts, SlotPlace[] risings, GameMap map);

/// <summary>
/// The game scene's world: the night map from its file. A map file that cannot be used is reported in the
/// log with what is wrong, and a small stand-in map made here is built instead, so the game still starts.
/// </summary>
public static class MapScene
{
    public const int SlotCount = 4;

    /// <summary>The map file the game scene is built from.</summary>
    public static string MapPath => MapLoader.DefaultPath;

    private static readonly WorldStatic<MapData?> Chosen = new(null);

    /// <summary>
    /// The map this world's game scene is built from instead of the map file; null (the default) reads the
    /// file. Tests of features that need level ground and nothing else choose <see cref="StandInMap"/>.
    /// </summary>
    public static MapData? Override
    {
        get => Chosen.Value;
        set => Chosen.Value = value;
    }

    public static MapSlots Build(SceneBuilder b)
    {
        MapData map;
        if (Override is { } chosen) map = chosen;
        else
        {
            try
            {
                map = MapLoader.Load(MapPath);
                CheckSlots(map, MapPath);
            }
            catch (MapFormatException e)
            {
                Log.Error(e.Message + "; a stand-in map is used instead");
                map = StandInMap();
            }
        }
        var built = MapBuilder.Build(b, map);
        b.Create("Greeting").AddComponent<PlaceholderGreeting>();
        return new MapSlots(Set(built, "start"), Set(built, "rising"), built);
    }

    /// <summary>A game map needs a "start" and a "rising" place for each of slots 1 to 4.</summary>
    public static void CheckSlots(MapData map, string source)
    {
        foreach (var kind in (ReadOnlySpan<string>)["start", "rising"])
            for (int slot = 1; slot <= SlotCount; slot++)
                if (!map.places.Exists(p => p.kind == kind && p.id == slot))
                    throw new MapFormatException($"map {source}: no \"{kind}\" place for slot {slot}");
    }

    private static SlotPlace[] Set(GameMap map, string kind)
    {
        var set = new SlotPlace[SlotCount];
        foreach (var p in map.OfKind(kind))
            if (p.id is >= 1 and <= SlotCount)
                set[p.id - 1] = new SlotPlace(p.transform.position, p.transform.eulerAngles.Y);
        return set;
    }

    /// <summary>Level ground, a loop of rails, one lit house and the slots beside the rails.</summary>
    public static MapData StandInMap()
    {
        var map = new MapData { name = "Stand-in", size = 160f };
        map.rail.points = [[-40, -30], [40, -30], [40, 30], [-40, 30]];
        map.places.Add(new MapPlaceData { kind = "house", name = "House", at = [0, 0], yaw = 180 });
        map.places.Add(new MapPlaceData { kind = "lamp", name = "Lamp", at = [4, -12] });
        map.places.Add(new MapPlaceData { kind = "train", name = "Train", at = [0, -36] });
        for (int slot = 1; slot <= SlotCount; slot++)
        {
            map.places.Add(new MapPlaceData { kind = "start", name = $"start{slot}", id = slot, at = [slot * 2f - 5f, -18] });
            map.places.Add(new MapPlaceData { kind = "rising", name = $"rising{slot}", id = slot, at = [slot * 2f - 5f, -14] });
        }
        for (int i = 0; i < map.places.Count; i++) map.places[i].index = i;
        return map;
    }
}
