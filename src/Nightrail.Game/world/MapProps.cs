namespace Nightrail.Game;

/// <summary>The map's smaller pieces: machines, levers, vaultable fences and crates, lamps, woods, the hold-out camp.</summary>
public static partial class MapBuilder
{
    /// <summary>The tag of things a player can vault over.</summary>
    public const string ObstacleTag = "obstaculo";

    private static void Generator(Context c, Transform at)
    {
        Block(c, at, "Generator Body", c.Kit.Rust, new Vector3(0, 0.55f, 0), new Vector3(1.6f, 1.1f, 1f), Layers.Interactable);
        Static(c, at, "Fuel Tank", c.Kit.Post, c.Kit.Rust, new Vector3(0, 1.3f, 0), new Vector3(0.7f, 1.3f, 0.7f), new Vector3(0, 0, 90));
        Static(c, at, "Exhaust", c.Kit.Post, c.Kit.Iron, new Vector3(0.6f, 1.6f, -0.3f), new Vector3(0.15f, 1f, 0.15f));
    }

    private static void Lever(Context c, Transform at)
    {
        Block(c, at, "Lever Box", c.Kit.Iron, new Vector3(0, 0.6f, 0), new Vector3(0.5f, 1.2f, 0.35f), Layers.Interactable);
        var handle = Solid(c.B, at, "Lever Handle", c.Kit.Post, c.Kit.Rust, new Vector3(0, 1.45f, 0.1f), new Vector3(0.08f, 0.8f, 0.08f));
        handle.transform.localEulerAngles = new Vector3(25f, 0, 0);
    }

    private static void Fence(Context c, MapPlaceData p, Transform at)
    {
        float length = p.size?[0] ?? 6f;
        // A fence runs along its bearing.
        FenceRun(c, at, new Vector3(0, 0, -length * 0.5f), new Vector3(0, 0, length * 0.5f), tagged: true);
    }

    /// <summary>Posts every two metres and two rails, with one box to collide with (and to vault when tagged).</summary>
    private static void FenceRun(Context c, Transform parent, Vector3 from, Vector3 to, bool tagged)
    {
        var run = c.B.Create("Fence", parent);
        var mid = (from + to) * 0.5f;
        var along = to - from;
        float length = along.Length();
        run.transform.localPosition = mid;
        run.transform.localEulerAngles = new Vector3(0, MathF.Atan2(along.X, along.Z) * Rotation.Rad2Deg - 90f, 0);
        int posts = Math.Max(2, (int)MathF.Round(length / 2f) + 1);
        for (int i = 0; i < posts; i++)
            Static(c, run.transform, "Fence Post", c.Kit.Cube, c.Kit.Timber, new Vector3(-length * 0.5f + length * i / (posts - 1), 0.55f, 0), new Vector3(0.14f, 1.1f, 0.14f));
        foreach (float y in (ReadOnlySpan<float>)[0.45f, 0.9f])
            Static(c, run.transform, "Fence Rail", c.Kit.Cube, c.Kit.Plank, new Vector3(0, y, 0), new Vector3(length, 0.1f, 0.06f));
        run.layer = tagged ? Layers.Obstacle : Layers.Default;
        if (tagged) run.tag = ObstacleTag;
        var box = run.AddComponent<BoxCollider>(b =>
        {
            b.center = new Vector3(0, 0.55f, 0);
            b.size = new Vector3(length, 1.1f, 0.2f);
        });
        // The approach follows the player along the fence, short of its ends.
        if (tagged) Vaultable(c, run, box, 0.1f, MathF.Max(0f, length * 0.5f - 0.4f));
    }

    /// <summary>How far from a face the vault starts: the trigger ray fires at about a metre.</summary>
    private const float ApproachDistance = 0.85f;

    /// <summary>
    /// Makes <paramref name="holder"/> (unscaled, its local z across the obstacle) vaultable: approach points
    /// in front of either face at ground level and the collider to switch off for the jump.
    /// </summary>
    private static void Vaultable(Context c, GameObject holder, Collider collider, float halfDepth, float halfWidth)
    {
        var front = c.B.Create("Vault Front", holder.transform);
        front.transform.localPosition = new Vector3(0, 0, halfDepth + ApproachDistance);
        front.transform.localEulerAngles = new Vector3(0, 180f, 0); // faces the obstacle
        var back = c.B.Create("Vault Back", holder.transform);
        back.transform.localPosition = new Vector3(0, 0, -halfDepth - ApproachDistance);
        holder.AddComponent<obstaculo>(o =>
        {
            o.startPos = front.transform;
            o.endPos = back.transform;
            o.col = [collider];
            o.widthLimitPos = halfWidth;
        });
    }

    private static void Crate(Context c, MapPlaceData p, Transform at)
    {
        var s = Size(p, new Vector3(1f, 1f, 1f));
        var crate = Block(c, at, "Crate", c.Kit.Plank, new Vector3(0, s.Y * 0.5f, 0), s, Layers.Obstacle);
        crate.tag = ObstacleTag;
        // The crate is scaled, so its points hang from its unscaled place.
        Vaultable(c, at.gameObject, crate.GetComponent<BoxCollider>()!, s.Z * 0.5f, MathF.Max(0f, s.X * 0.5f - 0.2f));
    }

    private static void Lamp(Context c, MapPlaceData p, Transform at)
    {
        Block(c, at, "Pole", c.Kit.Iron, new Vector3(0, 2.2f, 0), new Vector3(0.16f, 4.4f, 0.16f));
        Static(c, at, "Arm", c.Kit.Cube, c.Kit.Iron, new Vector3(0.45f, 4.35f, 0), new Vector3(1f, 0.1f, 0.12f));
        Static(c, at, "Bulb", c.Kit.Ball, c.Kit.Bulb, new Vector3(0.85f, 4.15f, 0), new Vector3(0.35f, 0.35f, 0.35f));
        var light = c.B.Create("Lamp Light", at);
        light.transform.localPosition = new Vector3(0.85f, 3.9f, 0);
        light.AddComponent<Light>(l =>
        {
            l.type = LightType.Point;
            l.color = new Color(1f, 0.78f, 0.5f);
            l.intensity = 2.2f;
            l.range = 14f;
        });
        if (p.tag != "hum") return;
        at.gameObject.AddComponent<AudioSource>(a =>
        {
            a.clip = c.Kit.Hum;
            a.loop = true;
            a.playOnAwake = true;
            a.spatialBlend = 1f;
            a.minDistance = 2f;
            a.maxDistance = 25f;
            a.rolloffMode = AudioRolloffMode.Linear;
            a.volume = 0.5f;
        });
    }

    /// <summary>
    /// <see cref="MapPlaceData.id"/> trees scattered within the radius, the same ones every run, none on the
    /// rail bed, the paths or the settlements' flats.
    /// </summary>
    private static void Forest(Context c, MapPlaceData p, Transform at)
    {
        var rng = new System.Random(1000 + p.index);
        var centre = at.position;
        int planted = 0;
        for (int tries = 0; planted < p.id && tries < p.id * 6; tries++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau, r = MathF.Sqrt((float)rng.NextDouble()) * p.radius;
            float x = centre.X + MathF.Sin(a) * r, z = centre.Z + MathF.Cos(a) * r;
            if (c.Terrain.Openness(x, z) < 0.7f) continue;
            var tree = c.B.Create("Tree", at);
            tree.transform.position = new Vector3(x, c.Terrain.GroundAt(x, z) - 0.1f, z);
            float h = 5f + (float)rng.NextDouble() * 5f;
            Block(c, tree.transform, "Trunk", c.Kit.Timber, new Vector3(0, h * 0.25f, 0), new Vector3(0.4f, h * 0.5f, 0.4f));
            if (rng.NextDouble() < 0.6)
                Static(c, tree.transform, "Pine", c.Kit.Pine, c.Kit.Leaves, new Vector3(0, h * 0.22f, 0), new Vector3(h * 0.45f, h * 0.85f, h * 0.45f));
            else
                Static(c, tree.transform, "Crown", c.Kit.Crown, c.Kit.Leaves, new Vector3(0, h * 0.7f, 0), new Vector3(h * 0.55f, h * 0.45f, h * 0.55f));
            planted++;
        }
    }

    /// <summary>The last stand: a ring of barricades with gaps, braziers of light, a flag in the middle.</summary>
    private static void Holdout(Context c, MapPlaceData p, Transform at)
    {
        float r = p.radius > 0f ? p.radius : 10f;
        for (int i = 0; i < 10; i++)
        {
            if (i % 5 == 0) continue; // two ways in
            float a = i / 10f * MathF.Tau;
            var pos = new Vector3(MathF.Sin(a) * r, 0.6f, MathF.Cos(a) * r);
            Block(c, at, "Barricade", c.Kit.Plank, pos, new Vector3(3.6f, 1.2f, 0.5f), Layers.Default, a * Rotation.Rad2Deg);
        }
        Block(c, at, "Flag Pole", c.Kit.Iron, new Vector3(0, 3f, 0), new Vector3(0.12f, 6f, 0.12f));
        Static(c, at, "Flag", c.Kit.Cube, c.Kit.Brick, new Vector3(0.6f, 5.4f, 0), new Vector3(1.2f, 0.8f, 0.04f));
        var light = c.B.Create("Camp Light", at);
        light.transform.localPosition = new Vector3(0, 2.5f, 0);
        light.AddComponent<Light>(l => { l.type = LightType.Point; l.color = new Color(1f, 0.6f, 0.3f); l.intensity = 1.8f; l.range = r + 4f; });
    }
}
