namespace Nightrail.Game;

/// <summary>The buildings of a map: houses, the station, the bell tower, the workshop yard and the mine.</summary>
public static partial class MapBuilder
{
    private sealed record Context(SceneBuilder B, MapKit Kit, MapTerrain Terrain, RailRoute Route, MeshCombiner Scenery);

    // Wide enough that the half-metre navigation grid keeps a lane through the gap at any angle.
    public const float DoorWidth = 2f;
    public const float DoorHeight = 2.3f;
    public const float Wall = 0.25f;

    /// <summary>Draws a place of a kind the builder knows; any other kind stays a named place only.</summary>
    private static void Draw(Context c, MapPlaceData p, Transform at)
    {
        switch (p.kind)
        {
            case "house": House(c, p, at); break;
            case "station": Station(c, p, at); break;
            case "bell_tower": BellTower(c, p, at); break;
            case "workshop": Workshop(c, p, at); break;
            case "mine": Mine(c, p, at); break;
            case "generator": Generator(c, at); break;
            case "lever": Lever(c, at); break;
            case "fence": Fence(c, p, at); break;
            case "crate": Crate(c, p, at); break;
            case "lamp": Lamp(c, p, at); break;
            case "forest": Forest(c, p, at); break;
            case "holdout": Holdout(c, p, at); break;
            case "lightning": Lightning(c, p, at); break;
            case "ambient_sound": Ambience(c, p, at); break;
        }
    }

    /// <summary>
    /// A piece of scenery that never moves: an object of its own (for its colliders and its place in the
    /// hierarchy) whose mesh is baked into the map's combined scenery instead of drawn on its own.
    /// </summary>
    private static GameObject Static(Context c, Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, float yaw = 0f) =>
        Static(c, parent, name, mesh, material, position, scale, new Vector3(0, yaw, 0));

    /// <summary>The same, turned by Euler angles; its pose is final once given, as the mesh is baked at once.</summary>
    private static GameObject Static(Context c, Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3 euler)
    {
        var go = c.B.Create(name, parent);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        if (euler != Vector3.Zero) go.transform.localEulerAngles = euler;
        c.Scenery.Add(mesh, material, go.transform.localToWorldMatrix);
        return go;
    }

    /// <summary>A solid block: drawn, colliding, on a layer.</summary>
    private static GameObject Block(Context c, Transform parent, string name, Material m, Vector3 centre, Vector3 size, int layer = Layers.Default, float yaw = 0f)
    {
        var go = Static(c, parent, name, c.Kit.Cube, m, centre, size, yaw);
        go.layer = layer;
        go.AddComponent<BoxCollider>();
        return go;
    }

    private static Vector3 Size(MapPlaceData p, Vector3 fallback) => p.size is { } s ? new Vector3(s[0], s[1], s[2]) : fallback;

    /// <summary>
    /// Four walls with a door gap in the front (local +z) wall, a gable roof, lit windows front and back, the
    /// door's place in the gap and the warm light inside. The gap lets people and the monster in.
    /// </summary>
    private static void House(Context c, MapPlaceData p, Transform at)
    {
        var s = Size(p, new Vector3(7f, 4.5f, 6f));
        var wall = c.Kit.Walls[p.index % c.Kit.Walls.Length];
        HouseShell(c, at, s, wall, openFront: false);
        Floor(c, at, s, c.Kit.Plank, FootstepSounds.Floor);
        // The ridge runs along the front, so the roof slopes toward the door.
        Static(c, at, "Roof", c.Kit.Roof, p.tag == "slate" ? c.Kit.Slate : c.Kit.RoofTiles, new Vector3(0, s.Y, 0), new Vector3(s.Z + 0.5f, s.Z * 0.4f, s.X + 0.7f), new Vector3(0, 90, 0));
        var glass = p.tag == "dark" ? c.Kit.Iron : c.Kit.Window;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            for (int w = 0; w < 2; w++)
            {
                float x = (w == 0 ? -1f : 1f) * s.X * 0.28f;
                Static(c, at, "Window", c.Kit.Cube, glass, new Vector3(x, s.Y * 0.55f, side * (s.Z * 0.5f + 0.02f)), new Vector3(0.9f, 1.1f, Wall + 0.08f));
            }

        var door = c.B.Create(at.gameObject.name + " door", at);
        door.transform.localPosition = new Vector3(0, 0, s.Z * 0.5f);
        door.AddComponent<MapPlace>(m => { m.kind = "door"; m.placeName = door.name; });
        // The gap is left empty here: the work loop hangs swinging doors in the houses players reach first.

        if (p.tag == "dark") return;
        var glow = c.B.Create(at.gameObject.name + " window light", at);
        glow.transform.localPosition = new Vector3(0, s.Y * 0.55f, s.Z * 0.5f + 1.2f);
        glow.AddComponent<MapPlace>(m => { m.kind = "window_light"; m.placeName = glow.name; });
        glow.AddComponent<Light>(l =>
        {
            l.type = LightType.Point;
            l.color = new Color(1f, 0.7f, 0.4f);
            l.intensity = 1.3f;
            l.range = 7f;
        });
    }

    private static void HouseShell(Context c, Transform at, Vector3 s, Material wall, bool openFront)
    {
        float hx = s.X * 0.5f, hz = s.Z * 0.5f, hy = s.Y * 0.5f;
        Block(c, at, "Wall Back", wall, new Vector3(0, hy, -hz + Wall * 0.5f), new Vector3(s.X, s.Y, Wall));
        Block(c, at, "Wall West", wall, new Vector3(-hx + Wall * 0.5f, hy, 0), new Vector3(Wall, s.Y, s.Z));
        Block(c, at, "Wall East", wall, new Vector3(hx - Wall * 0.5f, hy, 0), new Vector3(Wall, s.Y, s.Z));
        if (openFront) return;
        float piece = (s.X - DoorWidth) * 0.5f;
        Block(c, at, "Wall Front", wall, new Vector3(-hx + piece * 0.5f, hy, hz - Wall * 0.5f), new Vector3(piece, s.Y, Wall));
        Block(c, at, "Wall Front", wall, new Vector3(hx - piece * 0.5f, hy, hz - Wall * 0.5f), new Vector3(piece, s.Y, Wall));
        Block(c, at, "Lintel", wall, new Vector3(0, (s.Y + DoorHeight) * 0.5f, hz - Wall * 0.5f), new Vector3(DoorWidth, s.Y - DoorHeight, Wall));
    }

    /// <summary>A raised platform with steps at both ends and a roofed shelter; its length runs along local x.</summary>
    private static void Station(Context c, MapPlaceData p, Transform at)
    {
        var s = Size(p, new Vector3(30f, 0.9f, 5f));
        Block(c, at, "Platform", c.Kit.Stone, new Vector3(0, s.Y * 0.5f, 0), s).tag = FootstepSounds.Stone;
        foreach (float end in (ReadOnlySpan<float>)[-1f, 1f])
            for (int step = 1; step <= 2; step++)
            {
                float h = s.Y * step / 3f;
                Block(c, at, "Step", c.Kit.Stone, new Vector3(end * (s.X * 0.5f + (3 - step) * 0.8f - 0.4f), h * 0.5f, 0), new Vector3(0.8f, h, s.Z * 0.8f)).tag = FootstepSounds.Stone;
            }
        float roofY = s.Y + 3.2f;
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1 : 1) * s.X * 0.18f, z = (i < 2 ? -1 : 1) * s.Z * 0.32f;
            Block(c, at, "Shelter Post", c.Kit.Iron, new Vector3(x, s.Y + 1.6f, z), new Vector3(0.18f, 3.2f, 0.18f));
        }
        Static(c, at, "Shelter Roof", c.Kit.Cube, c.Kit.Slate, new Vector3(0, roofY, 0), new Vector3(s.X * 0.45f, 0.15f, s.Z * 0.85f));
        Static(c, at, "Bench", c.Kit.Cube, c.Kit.Plank, new Vector3(0, s.Y + 0.45f, -s.Z * 0.3f), new Vector3(2.4f, 0.1f, 0.5f));
        Static(c, at, "Name Board", c.Kit.Cube, c.Kit.Plank, new Vector3(0, roofY + 0.6f, 0), new Vector3(3.6f, 0.8f, 0.1f));
    }

    /// <summary>A stone tower with an open belfry, a slate spire and the bell's place.</summary>
    private static void BellTower(Context c, MapPlaceData p, Transform at)
    {
        var s = Size(p, new Vector3(4.5f, 12f, 4.5f));
        float body = s.Y * 0.7f;
        HouseShell(c, at, new Vector3(s.X, body, s.Z), c.Kit.Stone, openFront: false);
        Floor(c, at, new Vector3(s.X, body, s.Z), c.Kit.Stone, FootstepSounds.Stone);
        Block(c, at, "Belfry Floor", c.Kit.Stone, new Vector3(0, body + 0.15f, 0), new Vector3(s.X, 0.3f, s.Z)).tag = FootstepSounds.Stone;
        float belfry = s.Y - body - 1f;
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1 : 1) * (s.X * 0.5f - 0.3f), z = (i < 2 ? -1 : 1) * (s.Z * 0.5f - 0.3f);
            Block(c, at, "Belfry Pillar", c.Kit.Stone, new Vector3(x, body + 0.3f + belfry * 0.5f, z), new Vector3(0.6f, belfry, 0.6f));
        }
        Static(c, at, "Spire", c.Kit.Pine, c.Kit.Slate, new Vector3(0, body + 0.3f + belfry, 0), new Vector3(s.X * 1.5f, s.Y - body - belfry + 3f, s.Z * 1.5f));
        var bell = c.B.Create(at.gameObject.name + " bell", at);
        bell.transform.localPosition = new Vector3(0, body + 0.3f + belfry * 0.6f, 0);
        bell.AddComponent<MapPlace>(m => { m.kind = "bell"; m.placeName = bell.name; });
        Solid(c.B, bell.transform, "Bell", c.Kit.Pine, c.Kit.Rust, new Vector3(0, -0.5f, 0), new Vector3(1.3f, 1.1f, 1.3f));
    }

    /// <summary>A fenced yard with an open-fronted shed and a gate gap in the front fence.</summary>
    private static void Workshop(Context c, MapPlaceData p, Transform at)
    {
        var s = Size(p, new Vector3(24f, 1.2f, 18f));
        float hx = s.X * 0.5f, hz = s.Z * 0.5f;
        FenceRun(c, at, new Vector3(-hx, 0, -hz), new Vector3(hx, 0, -hz), tagged: false);
        FenceRun(c, at, new Vector3(-hx, 0, -hz), new Vector3(-hx, 0, hz), tagged: false);
        FenceRun(c, at, new Vector3(hx, 0, -hz), new Vector3(hx, 0, hz), tagged: false);
        FenceRun(c, at, new Vector3(-hx, 0, hz), new Vector3(-2.5f, 0, hz), tagged: false);
        FenceRun(c, at, new Vector3(2.5f, 0, hz), new Vector3(hx, 0, hz), tagged: false);
        var shed = c.B.Create("Shed", at);
        shed.transform.localPosition = new Vector3(0, 0, -hz + 4f);
        var shedSize = new Vector3(s.X * 0.5f, 4f, 6f);
        HouseShell(c, shed.transform, shedSize, c.Kit.Brick, openFront: true);
        Floor(c, shed.transform, shedSize, c.Kit.Stone, FootstepSounds.Stone);
        Static(c, shed.transform, "Shed Roof", c.Kit.Cube, c.Kit.Slate, new Vector3(0, shedSize.Y + 0.1f, 0.3f), new Vector3(shedSize.X + 0.6f, 0.2f, shedSize.Z + 0.8f));
        Block(c, shed.transform, "Workbench", c.Kit.Plank, new Vector3(-shedSize.X * 0.25f, 0.45f, -1.8f), new Vector3(3f, 0.9f, 1f));
        Static(c, shed.transform, "Shed Lamp", c.Kit.Ball, c.Kit.Bulb, new Vector3(0, shedSize.Y - 0.4f, 0), new Vector3(0.3f, 0.3f, 0.3f));
        var light = c.B.Create("Shed Light", shed.transform);
        light.transform.localPosition = new Vector3(0, shedSize.Y - 0.6f, 0.5f);
        light.AddComponent<Light>(l => { l.type = LightType.Point; l.color = new Color(1f, 0.8f, 0.55f); l.intensity = 1.6f; l.range = 9f; });
        FireBarrelRig.Build(c.B, at, c.Kit, new Vector3(hx * 0.45f, 0f, hz * 0.35f));
    }

    /// <summary>A pit head: the winding tower over the shaft, a brick engine house with its chimney, a spoil heap.</summary>
    private static void Mine(Context c, MapPlaceData p, Transform at)
    {
        var s = Size(p, new Vector3(10f, 14f, 10f));
        float h = s.Y;
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1 : 1) * 1.8f, z = (i < 2 ? -1 : 1) * 1.8f;
            Block(c, at, "Headframe Leg", c.Kit.Iron, new Vector3(x * 0.7f, h * 0.5f, z * 0.7f), new Vector3(0.3f, h, 0.3f));
        }
        Static(c, at, "Headframe Beam", c.Kit.Cube, c.Kit.Iron, new Vector3(0, h, 0), new Vector3(3.2f, 0.4f, 3.2f));
        Static(c, at, "Winding Wheel", c.Kit.Wheel, c.Kit.Rust, new Vector3(0, h + 1.2f, 0), new Vector3(2.6f, 0.25f, 2.6f), new Vector3(0, 0, 90));
        Block(c, at, "Shaft Collar", c.Kit.Stone, new Vector3(0, 0.4f, 0), new Vector3(3.6f, 0.8f, 3.6f)).tag = FootstepSounds.Stone;
        var house = c.B.Create("Engine House", at);
        house.transform.localPosition = new Vector3(s.X * 0.9f, 0, 0);
        house.transform.localEulerAngles = new Vector3(0, -90, 0);
        var hs = new Vector3(9f, 6f, 7f);
        HouseShell(c, house.transform, hs, c.Kit.Brick, openFront: false);
        Floor(c, house.transform, hs, c.Kit.Plank, FootstepSounds.Floor);
        Static(c, house.transform, "Roof", c.Kit.Roof, c.Kit.Slate, new Vector3(0, hs.Y, 0), new Vector3(hs.Z + 0.5f, 2.6f, hs.X + 0.7f), new Vector3(0, 90, 0));
        Block(c, house.transform, "Chimney", c.Kit.Brick, new Vector3(hs.X * 0.5f - 0.8f, 7f, -hs.Z * 0.5f + 0.8f), new Vector3(1.2f, 14f, 1.2f));
        Static(c, at, "Spoil Heap", c.Kit.Pine, c.Kit.Gravel, new Vector3(-s.X * 1.1f, 0, s.Z * 0.6f), new Vector3(14f, 5f, 12f));
    }
}
