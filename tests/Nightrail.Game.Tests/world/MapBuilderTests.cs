namespace Nightrail.Game.Tests.world;

public class MapBuilderTests
{
    [Fact]
    public void Every_place_is_kept_by_name_and_kind_even_of_kinds_the_builder_does_not_draw()
    {
        using var w = MapFixtures.Build();
        var wisp = Assert.Single(w.Map.OfKind("ghost_light"));
        Assert.Equal("Will-o'-wisp", wisp.placeName);
        Assert.Equal(3f, wisp.radius);
        Assert.Equal("blue", wisp.placeTag);
        // An unknown kind keeps its name, radius and tag as data for later lookups but gets
        // nothing to see, and the last assertion shows that it causes no warning either.
        Assert.Empty(wisp.GetComponentsInChildren<MeshRenderer>());
        Assert.Same(w.Map, GameMap.Current);
        // The house brings its door and its window light as places of their own.
        Assert.NotNull(w.Map.Named("Cottage"));
        Assert.Single(w.Map.OfKind("house"));
        Assert.Contains(w.Map.places, p => p.kind == "start");
        Assert.DoesNotContain(w.Log.Entries, e => e.Level >= LogLevel.Warn);
    }

    [Fact]
    public void Vaultable_props_carry_the_obstacle_tag_and_layer()
    {
        using var w = MapFixtures.Build();
        // The collider may sit on the place itself or on a child, so tag and layer are checked on
        // the object that holds it.
        var crate = w.Map.Named("Crate")!.GetComponentInChildren<BoxCollider>()!;
        Assert.Equal(MapBuilder.ObstacleTag, crate.gameObject.tag);
        Assert.Equal(Layers.Obstacle, crate.gameObject.layer);
    }

    [Fact]
    public void The_ground_stays_level_on_the_rail_bed_and_paths_and_rises_into_hills()
    {
        using var w = MapFixtures.Build();
        var t = w.Map.terrain;
        Assert.Equal(0f, t.GroundAt(0, -25), 3);      // on the rail
        Assert.Equal(0f, t.GroundAt(0, 10), 3);       // on the lane
        // The hill is centred on (-26, -26) with radius 6 and height 5, so this point lies about
        // 1.4 m from its top.
        Assert.True(t.GroundAt(-27, -27) > 2f, $"hill top at {t.GroundAt(-27, -27)}");
        // Things placed on the ground stand on it.
        var start = w.Map.OfKind("start")[0];
        // The lane is 3 m wide about x = 0, so a start at x = 2 stands beside it, where the ground
        // need not be level; hence the comparison with GroundAt instead of 0.
        Assert.Equal(t.GroundAt(2, 10), start.transform.position.Y, 3);
    }

    [Fact]
    public void The_navigation_grid_walks_the_rail_bed_and_into_the_house_through_its_door()
    {
        using var w = MapFixtures.Build();
        var nav = w.World.Navigation;
        Assert.True(nav.SamplePosition(new Vector3(0, 0, -25), 0.5f, out _), "the rail bed is walkable");
        var path = new NavPath();
        // From the rail, round the house and in through the door gap in its north wall.
        Assert.True(nav.CalculatePath(new Vector3(0, 0, -25), new Vector3(0, 0, -1), path));
        Assert.Equal(NavPathStatus.Complete, path.status);
        // The straight line from z = -25 to z = -1 is only 24 m and would pass through the south
        // wall at z = -2.5, so more than 30 m shows a way round the house.
        Assert.True(path.Length > 30f, $"a path of {path.Length} m cannot have gone round to the door");
        bool enteredByTheDoor = false;
        for (int i = 1; i < path.cornerCount; i++)
        {
            var a = path.Corners[i - 1];
            var b = path.Corners[i];
            // A leg that crosses the north wall (x within ±3 on z = 2.5) does so within the door's gap.
            if ((a.Z - 2.5f) * (b.Z - 2.5f) >= 0f) continue;
            // Interpolates x where the leg meets z = 2.5: from (1, 4) to (0, 1) it is 1 - 1 *
            // (-1.5 / -3) = 0.5. The divisor cannot be zero, because the check above leaves only
            // legs with ends on opposite sides of the wall.
            float x = a.X + (b.X - a.X) * (2.5f - a.Z) / (b.Z - a.Z);
            // The house is 6 m wide, so a crossing beyond 3 m, plus a little slack, passes beside
            // it and says nothing about the door.
            if (MathF.Abs(x) > 3.2f) continue;
            Assert.InRange(x, -1f, 1f);
            enteredByTheDoor = true;
        }
        // Without this flag a path that never crossed the north wall would pass the loop
        // unchecked.
        Assert.True(enteredByTheDoor);
    }

    [Fact]
    public void The_train_stands_on_the_rails_where_the_map_puts_it()
    {
        using var w = MapFixtures.Build();
        var loco = w.Map.locomotive;
        Assert.Equal(3, loco.cars.Count);
        // The first car is the reference for the others: car 1 must be more than 7 m from it and
        // car 2 more than 15 m, measured in a straight line.
        var head = loco.cars[0].transform.position;
        Assert.InRange(Vector2.Distance(new(head.X, head.Z), new(0, -25)), 0f, 1.5f);
        // Each car further back along the loop.
        for (int i = 1; i < loco.cars.Count; i++)
            Assert.True(Vector3.Distance(loco.cars[i].transform.position, head) > 8f * i - 1f);
        Assert.All(loco.cars, c => Assert.Equal(Layers.Train, c.gameObject.layer));
    }

    [Fact]
    public void The_stand_in_for_an_unusable_map_file_has_every_slot_and_a_train()
    {
        var map = MapScene.StandInMap();
        // Throws when a slot lacks its place, so the call is itself an assertion, made before the
        // map is built.
        MapScene.CheckSlots(map, "stand-in");
        using var w = new TestMapWorld(map);
        Assert.Equal(3, w.Map.locomotive.cars.Count);
        Assert.Equal(4, w.Map.OfKind("rising").Count);
    }
}
