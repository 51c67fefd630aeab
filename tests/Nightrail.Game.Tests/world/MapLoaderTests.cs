/*
 * Checks which map files the loader accepts and how it words a refusal. Broken JSON goes straight
 * to MapLoader.Parse and a missing path to MapLoader.Load, and both must end in a
 * MapFormatException that says what is wrong. MapScene.CheckSlots is a separate, later check: a
 * map can parse well and still lack the start places that the game needs. The last test loads the
 * game's default map from disk and holds it to the least number of places its features need.
 */
namespace Nightrail.Game.Tests.world;

public class MapLoaderTests
{
    /// <summary>
    /// A valid rail, spliced into the cases below so that a missing rail is not what gets them
    /// refused.
    /// </summary>
    private const string Rail = "\"rail\": { \"points\": [[-20, -20], [20, -20], [20, 20], [-20, 20]] }";

    /// <summary>
    /// Each row pairs a broken map with a part of the message that locates the fault, by index and,
    /// for places, by kind and name. A size of 60 reaches 30 m each way from the centre, so (10,
    /// 90) lies outside. In the size 5 row the rail's corners at 20 would not fit either, yet the
    /// message must name the size.
    /// </summary>
    [Theory]
    [InlineData("", "not a map file")]
    [InlineData("{ \"name\": ", "not a map file")]
    [InlineData("null", "empty")]
    [InlineData("{ \"size\": \"big\" }", "not a map file")]
    [InlineData("{ \"size\": 5, " + Rail + " }", "size 5")]
    [InlineData("{ \"size\": 60, \"rail\": { \"points\": [[0, 0], [1, 1]] } }", "at least 4")]
    [InlineData("{ \"size\": 60, \"rail\": { \"points\": [[0, 0], [10, 0], [10, 10], [0]] } }", "rail.points[3] needs [x, z]")]
    [InlineData("{ \"size\": 60, \"rail\": { \"points\": [[0, 0], [10, 0], [10, 90], [0, 10]] } }", "rail.points[2] (10, 90) lies outside the map")]
    [InlineData("{ \"size\": 60, \"terrain\": { \"cell\": 0 }, " + Rail + " }", "terrain.cell 0")]
    [InlineData("{ \"size\": 60, \"terrain\": { \"hills\": [ { \"x\": 0, \"z\": 0, \"radius\": -1 } ] }, " + Rail + " }", "terrain.hills[0]")]
    [InlineData("{ \"size\": 60, " + Rail + ", \"places\": [ { \"name\": \"nobody\", \"at\": [0, 0] } ] }", "places[0] (no kind \"nobody\"): needs a kind")]
    [InlineData("{ \"size\": 60, " + Rail + ", \"places\": [ { \"kind\": \"house\", \"name\": \"A\", \"at\": [0] } ] }", "places[0] (house \"A\"): at needs")]
    [InlineData("{ \"size\": 60, " + Rail + ", \"places\": [ { \"kind\": \"house\", \"name\": \"A\", \"at\": [0, 0], \"size\": [1, -2, 1] } ] }", "size needs")]
    [InlineData("{ \"size\": 60, " + Rail + ", \"places\": [ { \"kind\": \"lamp\", \"at\": [0, 1, 300] } ] }", "lies outside the map")]
    [InlineData("{ \"size\": 60, " + Rail + ", \"places\": [ null ] }", "places[0] is empty")]
    [InlineData("{ \"size\": 60, " + Rail + ", \"paths\": [ { \"points\": [[0, 0]] } ] }", "paths[0] needs at least 2 points")]
    [InlineData("{ \"size\": 60, " + Rail + ", \"sky\": { \"fogColour\": [1, 1] } }", "sky.fogColour")]
    public void A_map_that_cannot_be_used_is_refused_with_what_and_where(string json, string expected)
    {
        var e = Assert.Throws<MapFormatException>(() => MapLoader.Parse(json, "broken.json"));
        // The prefix carries the source name handed to Parse, so a player or map maker can tell
        // which file was refused.
        Assert.StartsWith("map broken.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_missing_file_is_refused_naming_the_path()
    {
        // The fresh GUID makes sure that no such file exists.
        var path = Path.Combine(Path.GetTempPath(), "no-such-map-" + Guid.NewGuid() + ".json");
        // A failed read must surface as the same exception type as bad content, so a caller has
        // one type to catch for an unusable map.
        var e = Assert.Throws<MapFormatException>(() => MapLoader.Load(path));
        Assert.Contains(path, e.Message);
        Assert.Contains("cannot be read", e.Message);
    }

    [Fact]
    public void A_game_map_without_every_slot_is_refused()
    {
        // Hamlet parses without error but has one start, with id 1, so slot 2 is the first one
        // found missing.
        var map = MapFixtures.Load(MapFixtures.Hamlet);
        var e = Assert.Throws<MapFormatException>(() => MapScene.CheckSlots(map, "hamlet.json"));
        Assert.Contains("no \"start\" place for slot 2", e.Message);
    }

    [Fact]
    public void The_night_map_gives_every_feature_its_places()
    {
        var map = MapLoader.Load(MapLoader.DefaultPath);
        MapScene.CheckSlots(map, MapLoader.DefaultPath);
        Assert.Equal(400f, map.size);
        // Without an id it counts a kind across all ids; with one it counts a single layout, since
        // scrap and fuel places carry their layout number as id.
        int Count(string kind, int? id = null) => map.places.Count(p => p.kind == kind && (id is null || p.id == id));
        // The numbers are lower bounds, so the map can gain places without breaking the test, but
        // removing some may fail it.
        foreach (var (kind, least) in new[]
        {
            ("house", 10), ("station", 2), ("bell_tower", 1), ("workshop", 1), ("mine", 1), ("generator", 2),
            ("generator_panel", 2), ("lever", 2), ("fence", 4), ("crate", 4), ("waypoint", 8), ("holdout", 1),
            ("lamp", 8), ("lightning", 1), ("ambient_sound", 2), ("train", 1), ("door_bell", 1), ("monster_spawn", 1),
        })
            Assert.True(Count(kind) >= least, $"{Count(kind)} places of kind {kind}, expected at least {least}");
        foreach (var kind in new[] { "scrap", "fuel" })
            foreach (int variant in new[] { 1, 2 })
                Assert.True(Count(kind, variant) >= 4, $"{kind} layout {variant} has {Count(kind, variant)} spawns");
        // Names must be unique across the whole map, whatever the kind; two places sharing one
        // would make the distinct count smaller.
        Assert.Equal(map.places.Count, map.places.Select(p => p.name).Distinct().Count());

        // The first station's start and revival points lie within a stone's throw of it.
        var station = map.places.First(p => p.kind == "station");
        // A position has two numbers (x, z) or three with the height in the middle, so at[^1] is z
        // in both: 10 in [2, 10] and 300 in [0, 1, 300]. Height is left out of the distance.
        foreach (var p in map.places.Where(p => p.kind is "start" or "rising"))
            Assert.InRange(Vector2.Distance(new(p.at[0], p.at[^1]), new(station.at[0], station.at[^1])), 0f, 40f);
    }
}
