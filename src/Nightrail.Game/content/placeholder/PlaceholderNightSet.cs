namespace Nightrail.Game;

/// <summary>
/// A small night set for the game scene until maps are loaded from files: rolling ground, a gravel
/// road, a curve of track with sleepers and a locomotive, a few houses with lit windows, trees,
/// crates and barrels, two humming street lamps, the moon and the fog. Everything shares a handful of meshes
/// and materials, so the window draws it in a few dozen batched calls.
/// </summary>
public static class PlaceholderNightSet
{
    public static readonly Color FogColour = new(0.055f, 0.075f, 0.12f);
    public static readonly Color AmbientColour = new(0.16f, 0.17f, 0.23f);

    /// <summary>Where the greeting lines stay on screen, in seconds (long enough for a smoke run to see them).</summary>
    public const float GreetingSeconds = 30f;

    public static void Build(SceneBuilder b)
    {
        var env = b.World.Rendering.Environment;
        env.fog = true;
        env.fogMode = FogMode.ExponentialSquared;
        env.fogColor = FogColour;
        env.fogDensity = 0.022f;
        env.ambientLight = AmbientColour;

        var root = b.Create("Night Set");
        var kit = new Kit();
        Ground(b, root.transform, kit);
        Track(b, root.transform, kit);
        Houses(b, root.transform, kit);
        Props(b, root.transform, kit);
        Lamp(b, root.transform, kit, new Vector3(-3.2f, 0, 9f));
        Lamp(b, root.transform, kit, new Vector3(6.5f, 0, 24f));
        Moon(b, root.transform);
        b.Create("Greeting").AddComponent<PlaceholderGreeting>();
        NightCues(b, root.transform);
    }

    /// <summary>When the scene's scripted door bangs shut in the nearest house, in seconds from the start.</summary>
    public const float DoorBangSeconds = 3f;

    // The night's scripted moments: for now one door banging shut in the nearest house.
    private static void NightCues(SceneBuilder b, Transform parent)
    {
        var door = b.Create("House 1 Door", parent);
        door.transform.localPosition = new Vector3(-11f, 1f, 22.5f);
        var bang = door.AddComponent<PlaySound>(p =>
        {
            p.clips = SoundBank.List("door close");
            p.template = "global";
            p.volume = 0.9f;
            p.minDistance = 40f;
            p.maxDistance = 80f;
        });
        door.AddComponent<Eventos>(e =>
        {
            e.ExecuteInStart = true;
            e.eventos = [new Evento { tiempo = DoorBangSeconds, evento = new SceneActionList().Add(new SceneAction(bang, nameof(PlaySound.Play))) }];
        });
    }

    /// <summary>Makes the scene's camera object the main camera, with its ears and screen effects.</summary>
    public static void DressCamera(GameObject camera)
    {
        camera.tag = Camera.MainCameraTag;
        camera.transform.position = new Vector3(0, 1.6f, 0);
        camera.transform.eulerAngles = new Vector3(4f, 0, 0);
        camera.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 60f;
            c.farClipPlane = 300f;
            c.backgroundColor = FogColour;
        });
        camera.AddComponent<AudioListener>();
        camera.AddComponent<PostProcessStack>(p =>
        {
            p.Bloom = true;
            p.bloomThreshold = 0.7f;
            p.bloomIntensity = 0.9f;
            p.Vignette = true;
            p.vignetteIntensity = 0.3f;
            p.LensDistortion = 0f;
            p.lookupTexture = ColorLookup.Night();
        });
        camera.AddComponent<PlaceholderEye>();
    }

    private sealed class Kit
    {
        public readonly AudioClip Hum = PlaceholderHum.Clip();
        public readonly Mesh Cube = MeshShapes.Box(1, 1, 1);
        public readonly Mesh Post = MeshShapes.Cylinder(0.5f, 1f, 10);
        public readonly Mesh Ball = MeshShapes.Sphere(0.5f, 10, 8);
        public readonly Mesh Crown = MeshShapes.Capsule(0.5f, 1.6f, 9, 6);
        public readonly Material Grass = Mat("grass", new Color(0.16f, 0.22f, 0.13f));
        public readonly Material Gravel = Mat("gravel", new Color(0.32f, 0.31f, 0.3f));
        public readonly Material Steel = Mat("steel", new Color(0.55f, 0.56f, 0.6f), Shading.Smooth);
        public readonly Material Timber = Mat("timber", new Color(0.3f, 0.2f, 0.13f));
        public readonly Material Bark = Mat("bark", new Color(0.22f, 0.16f, 0.11f));
        public readonly Material Leaves = Mat("leaves", new Color(0.1f, 0.2f, 0.12f));
        public readonly Material Roof = Mat("roof", new Color(0.35f, 0.14f, 0.12f));
        public readonly Material Window = Emissive("lit window", new Color(1f, 0.72f, 0.35f), 1.4f);
        public readonly Material Bulb = Emissive("lamp bulb", new Color(1f, 0.85f, 0.6f), 2.5f);
        public readonly Material Engine = Mat("locomotive", new Color(0.12f, 0.2f, 0.32f), Shading.Smooth);
        public readonly Material Rust = Mat("barrel", new Color(0.5f, 0.22f, 0.1f), Shading.Smooth);
        public readonly Material[] Walls =
        [
            Mat("wall cream", new Color(0.62f, 0.58f, 0.48f)),
            Mat("wall blue", new Color(0.33f, 0.4f, 0.5f)),
            Mat("wall ochre", new Color(0.58f, 0.42f, 0.22f)),
        ];

        private static Material Mat(string name, Color c, Shading s = Shading.Flat) => new(name) { color = c, shading = s };

        private static Material Emissive(string name, Color c, float strength)
        {
            var m = new Material(name) { color = c };
            m.SetColor(Material.EmissionProperty, new Color(c.r * strength, c.g * strength, c.b * strength));
            m.SetFloat(Material.UnlitProperty, 1f);
            return m;
        }
    }

    private static GameObject Solid(SceneBuilder b, Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, float yaw = 0f)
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

    private static void Ground(SceneBuilder b, Transform parent, Kit kit)
    {
        var terrain = MeshShapes.Terrain(220, 220, 44, 44, static (x, z) =>
            MathF.Abs(x) < 9f ? 0f : 0.6f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.09f) + 0.35f * MathF.Sin(z * 0.23f + x * 0.05f));
        var ground = Solid(b, parent, "Ground", terrain, kit.Grass, new Vector3(0, -0.02f, 60), Vector3.One);
        ground.layer = Layers.Ground;
        // Flat where the road runs; the players walk on its top.
        ground.AddComponent<BoxCollider>(c => { c.center = new Vector3(0, -0.48f, 0); c.size = new Vector3(220, 1, 220); });
        Solid(b, parent, "Road", kit.Cube, kit.Gravel, new Vector3(0, 0, 60), new Vector3(5.5f, 0.04f, 200));
    }

    private static void Track(SceneBuilder b, Transform parent, Kit kit)
    {
        // A gentle curve to the right of the road.
        var path = new Vector3[40];
        for (int i = 0; i < path.Length; i++)
        {
            float z = -6 + i * 4f;
            path[i] = new Vector3(5.5f + 0.004f * z * z, 0.15f, z);
        }
        ReadOnlySpan<Vector2> rail = [new(-0.04f, 0f), new(0.04f, 0f), new(0.04f, 0.12f), new(-0.04f, 0.12f)];
        var left = Shift(path, -0.72f);
        var right = Shift(path, 0.72f);
        Solid(b, parent, "Rail L", MeshShapes.Extrude(rail, left, name: "rail"), kit.Steel, Vector3.Zero, Vector3.One);
        Solid(b, parent, "Rail R", MeshShapes.Extrude(rail, right, name: "rail"), kit.Steel, Vector3.Zero, Vector3.One);
        for (int i = 0; i < path.Length - 1; i++)
        {
            var dir = path[i + 1] - path[i];
            float yaw = MathF.Atan2(dir.X, dir.Z) * Rotation.Rad2Deg;
            for (int k = 0; k < 3; k++)
            {
                var p = Vector3.Lerp(path[i], path[i + 1], (k + 0.5f) / 3f);
                Solid(b, parent, "Sleeper", kit.Cube, kit.Timber, p with { Y = 0.06f }, new Vector3(2.2f, 0.12f, 0.3f), yaw);
            }
        }
        var loco = b.Create("Locomotive", parent);
        loco.transform.localPosition = new Vector3(path[8].X, 0.3f, path[8].Z);
        loco.transform.localEulerAngles = new Vector3(0, 8f, 0);
        Solid(b, loco.transform, "Boiler", kit.Post, kit.Engine, new Vector3(0, 1.6f, 1.2f), new Vector3(1.9f, 5f, 1.9f)).transform.localEulerAngles = new Vector3(90, 0, 0);
        Solid(b, loco.transform, "Cab", kit.Cube, kit.Engine, new Vector3(0, 1.9f, -2.3f), new Vector3(2.4f, 2.6f, 2.2f));
        Solid(b, loco.transform, "Chassis", kit.Cube, kit.Timber, new Vector3(0, 0.55f, 0), new Vector3(2.2f, 0.5f, 7f));
        Solid(b, loco.transform, "Chimney", kit.Post, kit.Engine, new Vector3(0, 3f, 3f), new Vector3(0.5f, 1.2f, 0.5f));
        Solid(b, loco.transform, "Headlamp", kit.Ball, kit.Bulb, new Vector3(0, 1.8f, 3.8f), new Vector3(0.5f, 0.5f, 0.3f));
    }

    private static Vector3[] Shift(Vector3[] path, float side)
    {
        var result = new Vector3[path.Length];
        for (int i = 0; i < path.Length; i++)
        {
            var next = path[Math.Min(i + 1, path.Length - 1)] - path[Math.Max(i - 1, 0)];
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, new Vector3(next.X, 0, next.Z)));
            result[i] = path[i] + right * side;
        }
        return result;
    }

    private static void Houses(SceneBuilder b, Transform parent, Kit kit)
    {
        (Vector3 at, Vector3 size, float yaw)[] houses =
        [
            (new(-12, 0, 26), new(7, 5, 6), 12f),
            (new(-20, 0, 42), new(8, 6, 7), -6f),
            (new(-9, 0, 58), new(6, 4.5f, 6), 20f),
            (new(17, 0, 46), new(7, 5.5f, 8), -15f),
            (new(24, 0, 70), new(9, 6, 7), 5f),
        ];
        for (int i = 0; i < houses.Length; i++)
        {
            var (at, size, yaw) = houses[i];
            var house = b.Create("House " + (i + 1), parent);
            house.transform.localPosition = at;
            house.transform.localEulerAngles = new Vector3(0, yaw, 0);
            Solid(b, house.transform, "Walls", kit.Cube, kit.Walls[i % kit.Walls.Length], new Vector3(0, size.Y / 2, 0), size);
            var roof = Solid(b, house.transform, "Roof", kit.Cube, kit.Roof, new Vector3(0, size.Y + 0.9f, 0), new Vector3(size.X * 0.74f, size.X * 0.74f, size.Z + 0.4f));
            roof.transform.localEulerAngles = new Vector3(0, 0, 45);
            roof.transform.localScale = new Vector3(size.X * 0.72f, size.X * 0.72f * 0.35f, size.Z + 0.4f);
            for (int w = 0; w < 3; w++)
            {
                float x = (w - 1) * size.X * 0.3f;
                Solid(b, house.transform, "Window", kit.Cube, kit.Window, new Vector3(x, size.Y * 0.55f, -size.Z / 2 - 0.03f), new Vector3(0.9f, 1.1f, 0.08f));
            }
        }
    }

    private static void Props(SceneBuilder b, Transform parent, Kit kit)
    {
        var rng = new System.Random(11);
        for (int i = 0; i < 26; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            var at = new Vector3(side * (16 + (float)rng.NextDouble() * 30), 0, 18 + (float)rng.NextDouble() * 90);
            float h = 3.5f + (float)rng.NextDouble() * 2.5f;
            Solid(b, parent, "Trunk", kit.Post, kit.Bark, at with { Y = h * 0.25f }, new Vector3(0.35f, h * 0.5f, 0.35f));
            Solid(b, parent, "Crown", kit.Crown, kit.Leaves, at with { Y = h * 0.72f }, new Vector3(h * 0.55f, h * 0.45f, h * 0.55f));
        }
        for (int i = 0; i < 6; i++)
            Solid(b, parent, "Crate", kit.Cube, kit.Timber, new Vector3(-4.2f - (i % 2) * 1.1f, 0.45f + (i / 4) * 0.9f, 13 + (i % 4) * 1.0f), new Vector3(0.9f, 0.9f, 0.9f), i * 17f);
        for (int i = 0; i < 4; i++)
            Solid(b, parent, "Barrel", kit.Post, kit.Rust, new Vector3(3.2f + (i % 2) * 0.8f, 0.5f, 15 + i * 0.7f), new Vector3(0.7f, 1f, 0.7f));
        for (int i = 0; i < 30; i++)
            Solid(b, parent, "Fence Post", kit.Cube, kit.Timber, new Vector3(-7.5f, 0.6f, 6 + i * 2.5f), new Vector3(0.15f, 1.2f, 0.15f));
        Solid(b, parent, "Fence Rail", kit.Cube, kit.Timber, new Vector3(-7.5f, 0.95f, 6 + 29 * 1.25f), new Vector3(0.08f, 0.12f, 29 * 2.5f));
    }

    private static void Lamp(SceneBuilder b, Transform parent, Kit kit, Vector3 at)
    {
        var lamp = b.Create("Street Lamp", parent);
        lamp.transform.localPosition = at;
        Solid(b, lamp.transform, "Pole", kit.Post, kit.Steel, new Vector3(0, 2.2f, 0), new Vector3(0.16f, 4.4f, 0.16f));
        Solid(b, lamp.transform, "Arm", kit.Cube, kit.Steel, new Vector3(0.45f, 4.35f, 0), new Vector3(1f, 0.1f, 0.12f));
        Solid(b, lamp.transform, "Bulb", kit.Ball, kit.Bulb, new Vector3(0.85f, 4.15f, 0), new Vector3(0.35f, 0.35f, 0.35f));
        lamp.AddComponent<AudioSource>(a =>
        {
            a.clip = kit.Hum;
            a.loop = true;
            a.playOnAwake = true;
            a.spatialBlend = 1f;
            a.minDistance = 2f;
            a.maxDistance = 25f;
            a.rolloffMode = AudioRolloffMode.Linear;
            a.volume = 0.5f;
        });
        var light = b.Create("Lamp Light", lamp.transform);
        light.transform.localPosition = new Vector3(0.85f, 3.9f, 0);
        light.AddComponent<Light>(l =>
        {
            l.type = LightType.Point;
            l.color = new Color(1f, 0.78f, 0.5f);
            l.intensity = 2.2f;
            l.range = 13f;
        });
    }

    private static void Moon(SceneBuilder b, Transform parent)
    {
        var moonlight = b.Create("Moonlight", parent);
        moonlight.transform.eulerAngles = new Vector3(38f, -35f, 0);
        moonlight.AddComponent<Light>(l =>
        {
            l.type = LightType.Directional;
            l.color = new Color(0.6f, 0.68f, 0.9f);
            l.intensity = 0.75f;
        });
        var disc = new Material("moon") { color = new Color(0.92f, 0.94f, 1f), shading = Shading.Smooth };
        disc.SetFloat(Material.UnlitProperty, 1f);
        disc.SetFloat("_NoFog", 1f);
        disc.SetColor(Material.EmissionProperty, new Color(0.25f, 0.25f, 0.3f));
        // Far up and ahead to the right.
        var moon = b.Create("Moon", parent);
        moon.transform.localPosition = new Vector3(0, 1.6f, 0) + Vector3.Transform(Vector3.UnitZ, Rotation.Euler(-14f, 15f, 0)) * 260f;
        moon.transform.localScale = new Vector3(9f, 9f, 9f);
        moon.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = MeshShapes.Sphere(0.5f, 20, 14);
            r.sharedMaterial = disc;
        });
    }
}
