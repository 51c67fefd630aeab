/*
 * Turns map data into the objects of a game scene. Build makes the route and terrain first,
 * because the rails, paths, places and train are all positioned from them. Rails and Paths don't
 * create renderers for their shapes but add them to a shared MeshCombiner, which Build turns into
 * one object per material after the places are drawn. The train follows, set on the loop near its
 * place, and navigation is registered last. The GameMap component that Build returns carries the
 * route, terrain, places and locomotive.
 */
namespace Nightrail.Game;

/// <summary>
/// Builds the game scene's world from a map: the sky and fog, the ground, the rail loop, the paths, every
/// named place (drawn when the builder knows its kind, kept as a place either way), the train, and the
/// navigation grid the monster walks.
/// </summary>
public static partial class MapBuilder
{
    public const string PlacesRoot = "Places";

    /// <summary>Where the train's cars wait at scene start: the first place of this kind.</summary>
    public const string TrainKind = "train";

    /// <summary>
    /// Anything meant for the combined scenery must be added before scenery.Build is called below;
    /// a mesh added later would not be among those given a renderer.
    /// </summary>
    public static GameMap Build(SceneBuilder b, MapData map)
    {
        var route = RailRoute.FromMap(map);
        var terrain = new MapTerrain(map, route);
        var kit = new MapKit();
        var scenery = new MeshCombiner();

        var root = b.Create("Map " + map.name);
        var gameMap = root.AddComponent<GameMap>(m =>
        {
            m.mapName = map.name;
            m.route = route;
            m.terrain = terrain;
        });
        Sky(b, root.transform, map.sky);
        Ground(b, root.transform, kit, terrain);
        var surfaces = b.Create(SurfacesRoot, root.transform);
        Rails(b, kit, map, route, scenery, surfaces.transform);
        Paths(b, kit, map, terrain, scenery, surfaces.transform);

        var places = b.Create(PlacesRoot, root.transform);
        var ctx = new Context(b, kit, terrain, route, scenery);
        // Each entry gets a marker before it is drawn, so a kind that draws nothing can still be
        // found through GameMap. The list keeps the map's order, which GameMap.OfKind passes on.
        foreach (var p in map.places)
        {
            var marker = Place(b, places.transform, p, terrain);
            gameMap.places.Add(marker);
            Draw(ctx, p, marker.transform);
        }

        // Everything that never moves, drawn as one mesh per material.
        foreach (var (mesh, material) in scenery.Build("scenery"))
        {
            var go = b.Create("Scenery " + material.name, root.transform);
            go.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = mesh;
                r.sharedMaterial = material;
            });
        }

        var trainPlace = map.places.Find(p => p.kind == TrainKind);
        // Projects the place onto the loop as a fraction of its length, so the place need not lie
        // exactly on the rails. Without such a place the train starts at fraction 0.
        float startProgress = trainPlace is null ? 0f : route.NearestFraction(PositionOf(trainPlace, terrain));
        gameMap.locomotive = TrainBuilder.Build(b, root.transform, kit, route, startProgress);

        BakeNavigation(b, map);
        return gameMap;
    }

    /// <summary>The world position a place stands at: its own height, or the ground's.</summary>
    public static Vector3 PositionOf(MapPlaceData p, MapTerrain terrain) =>
        p.at.Length == 3 ? new Vector3(p.at[0], p.at[1], p.at[2]) : new Vector3(p.at[0], terrain.GroundAt(p.at[0], p.at[1]), p.at[1]);

    private static MapPlace Place(SceneBuilder b, Transform parent, MapPlaceData p, MapTerrain terrain)
    {
        // A place without a name gets its kind and index, such as "train 2". The same text becomes
        // placeName below, so GameMap.Named finds unnamed places too. Names are not checked for
        // duplicates, and Named returns the first match.
        var go = b.Create(string.IsNullOrEmpty(p.name) ? $"{p.kind} {p.index}" : p.name, parent);
        go.transform.position = PositionOf(p, terrain);
        go.transform.eulerAngles = new Vector3(0, p.yaw, 0);
        return go.AddComponent<MapPlace>(m =>
        {
            m.kind = p.kind;
            m.placeName = go.name;
            m.id = p.id;
            m.radius = p.radius;
            m.placeTag = p.tag;
        });
    }

    private static void Sky(SceneBuilder b, Transform parent, MapSkyData sky)
    {
        // Fog and ambient light belong to the world's rendering environment, not to an object
        // under the map's root, so destroying that root does not undo them.
        var env = b.World.Rendering.Environment;
        env.fog = true;
        env.fogMode = FogMode.ExponentialSquared;
        env.fogColor = new Color(sky.fogColour[0], sky.fogColour[1], sky.fogColour[2]);
        env.fogDensity = sky.fogDensity;
        env.ambientLight = new Color(sky.ambient[0], sky.ambient[1], sky.ambient[2]);

        var moonlight = b.Create("Moonlight", parent);
        // The map gives pitch and then yaw, in degrees. This turns only the light: the visible
        // moon below has its own fixed direction, so changing moonDirection does not move it.
        moonlight.transform.eulerAngles = new Vector3(sky.moonDirection[0], sky.moonDirection[1], 0);
        moonlight.AddComponent<Light>(l =>
        {
            l.type = LightType.Directional;
            l.color = new Color(0.6f, 0.68f, 0.9f);
            l.intensity = sky.moonIntensity;
        });
        var disc = new Material("moon") { color = new Color(0.92f, 0.94f, 1f), shading = Shading.Smooth };
        // The disc shows its own colour instead of being lit, and opts out of the fog, which
        // thickens with distance and would otherwise tint something 260 units away.
        disc.SetFloat(Material.UnlitProperty, 1f);
        disc.SetFloat("_NoFog", 1f);
        disc.SetColor(Material.EmissionProperty, new Color(0.25f, 0.25f, 0.3f));
        // The moon follows the camera, so it hangs in the same place of the sky wherever the player walks.
        var moon = b.Create("Moon", parent);
        moon.AddComponent<SkyDisc>(s => s.offset = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(-16f, -12f, 0)) * 260f);
        moon.transform.localScale = new Vector3(9f, 9f, 9f);
        moon.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = MeshShapes.Sphere(0.5f, 20, 14);
            r.sharedMaterial = disc;
        });
    }

    private static void Ground(SceneBuilder b, Transform parent, MapKit kit, MapTerrain terrain)
    {
        var ground = b.Create("Ground", parent);
        ground.layer = Layers.Ground;
        ground.tag = FootstepSounds.Grass;
        ground.transform.position = terrain.Origin;
        var field = terrain.Field;
        // One collider on the parent covers the whole height field, while the blocks below are
        // only drawn. Changing the block size therefore leaves collision as it is.
        ground.AddComponent<TerrainCollider>(c => c.heightField = field);
        // Blocks of at most 250 cells a side keep each mesh's vertex count in 16-bit indices (a 400 m map at 2 m is one block).
        const int Block = 250;
        // The last sample of a row only closes a cell, hence the -1. With 601 samples, blocks
        // start at 0, 250 and 500, and the last ends at 600. Neighbours share their border
        // samples, so no gap opens between them. A full block has 251 * 251 = 63001 vertices,
        // under the 65536 that 16-bit indices can address.
        for (int z0 = 0; z0 < field.samplesZ - 1; z0 += Block)
            for (int x0 = 0; x0 < field.samplesX - 1; x0 += Block)
            {
                var mesh = MeshShapes.TerrainBlock(field, x0, z0, Math.Min(x0 + Block, field.samplesX - 1), Math.Min(z0 + Block, field.samplesZ - 1));
                var block = b.Create("Ground Block", ground.transform);
                block.layer = Layers.Ground;
                block.AddComponent<MeshRenderer>(r =>
                {
                    r.mesh = mesh;
                    r.sharedMaterial = kit.Grass;
                });
            }
    }

    private static void Rails(SceneBuilder b, MapKit kit, MapData map, RailRoute route, MeshCombiner scenery, Transform surfaces)
    {
        // The bed and both rails are extruded along this same line, so they bend at the same
        // points and stay aligned.
        var line = route.Sample(1.5f);
        // A bedWidth of 5 gives a half width of 1.7 at the foot and 1.1 at the crest. The map's
        // width must exceed 2.8, or the two crest points meet or cross.
        float half = map.rail.bedWidth * 0.5f - 0.8f;
        ReadOnlySpan<Vector2> bed = [new(half, 0.02f), new(half - 0.6f, 0.18f), new(-half + 0.6f, 0.18f), new(-half, 0.02f)];
        var bedMesh = MeshShapes.Extrude(bed, line, closedProfile: false, name: "rail bed");
        scenery.Add(bedMesh, kit.Gravel, Matrix4x4.Identity);
        // Only the bed becomes a surface with a footstep sound; the rails and sleepers are added
        // to the scenery alone.
        Surface(b, surfaces, "Rail Bed", bedMesh, FootstepSounds.Gravel);
        // The rail's foot at 0.28 matches the top of the sleepers, which are 0.12 high and centred
        // at 0.22. Change these heights together, or the rails float or sink.
        ReadOnlySpan<Vector2> rail = [new(-0.04f, 0.28f), new(0.04f, 0.28f), new(0.04f, 0.4f), new(-0.04f, 0.4f)];
        float side = map.rail.gauge * 0.5f;
        scenery.Add(MeshShapes.Extrude(rail, Offset(line, -side), name: "rail"), kit.Steel, Matrix4x4.Identity);
        scenery.Add(MeshShapes.Extrude(rail, Offset(line, side), name: "rail"), kit.Steel, Matrix4x4.Identity);
        int sleepers = (int)(route.Length / 0.9f);
        var sleeperSize = new Vector3(map.rail.gauge + 0.9f, 0.12f, 0.26f);
        for (int i = 0; i < sleepers; i++)
        {
            // Dividing by the whole count spreads the sleepers evenly round the loop: 100 m gives
            // 111 of them, about 0.901 m apart. The fraction stays below 1, so no sleeper lands on
            // the first.
            float f = i / (float)sleepers;
            // These matrices apply from left to right: scale, then turn, then move. In another
            // order the sleeper would be skewed or swung round the world's origin.
            var toWorld = Matrix4x4.CreateScale(sleeperSize) * Matrix4x4.CreateFromQuaternion(Rotation.Euler(0, route.YawAt(f), 0))
                * Matrix4x4.CreateTranslation(route.PointAt(f) + new Vector3(0, 0.22f, 0));
            scenery.Add(kit.Cube, kit.Timber, toWorld);
        }
    }

    /// <summary>
    /// Shifts a line sideways, level with the ground: for a line running along +Z, a positive side
    /// moves it towards +X. The direction at a point comes from its two neighbours, which smooths
    /// bends; the ends have only one. Those neighbours must differ in X or Z, because normalizing a
    /// zero vector gives NaN.
    /// </summary>
    private static Vector3[] Offset(Vector3[] line, float side)
    {
        var result = new Vector3[line.Length];
        for (int i = 0; i < line.Length; i++)
        {
            var along = line[Math.Min(i + 1, line.Length - 1)] - line[Math.Max(i - 1, 0)];
            along.Y = 0;
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along));
            result[i] = line[i] + right * side;
        }
        return result;
    }

    private static void Paths(SceneBuilder b, MapKit kit, MapData map, MapTerrain terrain, MeshCombiner scenery, Transform surfaces)
    {
        foreach (var path in map.paths)
        {
            var points = new List<Vector3>();
            for (int i = 0; i + 1 < path.points.Count; i++)
            {
                var a = new Vector2(path.points[i][0], path.points[i][1]);
                var c = new Vector2(path.points[i + 1][0], path.points[i + 1][1]);
                // Long segments are split so the strip follows the ground between the map's
                // points: 5 m gives 2 steps of 2.5 m, and anything under 4 m stays whole.
                int steps = Math.Max(1, (int)(Vector2.Distance(a, c) / 2f));
                // Stops short of the segment's end, since the next segment begins there; a
                // repeated point would give the strip a piece of zero length. The path's final
                // point is added after the loop, so a path needs at least one point.
                for (int s = 0; s < steps; s++)
                {
                    var p = Vector2.Lerp(a, c, s / (float)steps);
                    // The 0.04 lift keeps the strip from lying in the same plane as the ground and
                    // flickering against it.
                    points.Add(new Vector3(p.X, terrain.GroundAt(p.X, p.Y) + 0.04f, p.Y));
                }
            }
            var last = path.points[^1];
            points.Add(new Vector3(last[0], terrain.GroundAt(last[0], last[1]) + 0.04f, last[1]));
            float w = path.width * 0.5f;
            ReadOnlySpan<Vector2> strip = [new(w, 0f), new(-w, 0f)];
            var pathMesh = MeshShapes.Extrude(strip, points.ToArray(), closedProfile: false, name: "path " + path.name);
            scenery.Add(pathMesh, kit.Gravel, Matrix4x4.Identity);
            // The path is drawn with the gravel material but sounds like dirt underfoot; the two
            // are set separately.
            Surface(b, surfaces, "Path " + path.name, pathMesh, FootstepSounds.Dirt);
        }
    }

    private static void BakeNavigation(SceneBuilder b, MapData map)
    {
        // The grid is baked once the scene's colliders exist: the first path search asks for it, and the
        // scene's navigation starter asks at its first frame.
        b.World.Navigation.BakeWhenNeeded(NavSettings(map));
        b.Create("Navigation").AddComponent<NavigationStarter>();
    }

    /// <summary>The grid the map's agents walk: half-metre cells over the whole map, for a person-sized agent.</summary>
    public static NavBakeSettings NavSettings(MapData map)
    {
        // The map is centred on the world's origin, so a size of 400 spans -200 to 200.
        float half = map.size * 0.5f;
        float top = map.terrain.baseHeight + 40f;
        // The ceiling rises with the tallest hill: over a base of 0, a hill of 30 with a roll of 2
        // gives 52, while one of 10 gives 32 and leaves the 40 set above.
        foreach (var h in map.terrain.hills) top = MathF.Max(top, map.terrain.baseHeight + h.height + map.terrain.roll + 20f);
        return new NavBakeSettings
        {
            min = new Vector3(-half, map.terrain.baseHeight - 5f, -half),
            max = new Vector3(half, top, half),
            cellSize = 0.5f,
            agentRadius = 0.35f,
            agentHeight = 1.8f,
            stepHeight = 0.4f,
            maxSlope = 40f,
            // The train, people, the monster and door leaves move: only the fixed scenery shapes the grid.
            layerMask = ~((1 << Layers.Train) | (1 << Layers.Player) | (1 << Layers.Monster) | (1 << Layers.UI) | (1 << Layers.Door)),
        };
    }

    /// <summary>
    /// Makes a separate drawn object, outside the combined scenery, with position, scale and yaw
    /// relative to its parent. It adds no collider, so a caller that needs one must add it to the
    /// returned object.
    /// </summary>
    internal static GameObject Solid(SceneBuilder b, Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, float yaw = 0f)
    {
        var go = b.Create(name, parent);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        if (yaw != 0f) go.transform.localEulerAngles = new Vector3(0, yaw, 0);
        go.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.sharedMaterial = material;
        });
        return go;
    }
}
