namespace Nightrail.Game;

/// <summary>
/// The map's ground as a height function: gentle rolling and round hills, held level along the rail bed,
/// the paths and the settlements' flats, with a soft shoulder between. Sampled once into a height field
/// that both the terrain collider and the terrain mesh use.
/// </summary>
public sealed class MapTerrain
{
    // Wide enough that a cutting through a hill stays walkable beside the rails.
    private const float Shoulder = 14f;

    private readonly MapData map;
    private readonly List<(Vector2 a, Vector2 b, float half)> levelStrips = new();

    public MapTerrain(MapData map, RailRoute route)
    {
        this.map = map;
        var rail = route.Sample(4f);
        for (int i = 0; i + 1 < rail.Length; i++)
            levelStrips.Add((new(rail[i].X, rail[i].Z), new(rail[i + 1].X, rail[i + 1].Z), map.rail.bedWidth * 0.5f));
        foreach (var path in map.paths)
            for (int i = 0; i + 1 < path.points.Count; i++)
                levelStrips.Add((new(path.points[i][0], path.points[i][1]), new(path.points[i + 1][0], path.points[i + 1][1]), path.width * 0.5f));
        int samples = (int)MathF.Round(map.size / map.terrain.cell) + 1;
        Field = HeightField.FromFunction(samples, samples, map.terrain.cell, (x, z) => Height(x + Origin.X, z + Origin.Z));
    }

    /// <summary>World position of the field's first sample (the map's south-west corner).</summary>
    public Vector3 Origin => new(-map.size * 0.5f, 0f, -map.size * 0.5f);

    public HeightField Field { get; }

    /// <summary>The height function itself, at any point.</summary>
    public float Height(float x, float z)
    {
        var t = map.terrain;
        float rise = t.roll * (0.6f * MathF.Sin(x * 0.043f + 1.3f) * MathF.Cos(z * 0.037f) + 0.4f * MathF.Sin(z * 0.071f + x * 0.02f));
        foreach (var h in t.hills)
        {
            float dx = x - h.x, dz = z - h.z;
            rise += h.height * MathF.Exp(-(dx * dx + dz * dz) / (h.radius * h.radius));
        }
        return t.baseHeight + rise * Openness(x, z);
    }

    /// <summary>Height of the built ground under a point, read from the sampled field (what the collider holds).</summary>
    public float GroundAt(float x, float z)
    {
        float h = Field.SampleHeight(x - Origin.X, z - Origin.Z);
        return float.IsNaN(h) ? map.terrain.baseHeight : h;
    }

    /// <summary>0 on level ground (rail bed, paths, flats), rising to 1 a shoulder's width away.</summary>
    public float Openness(float x, float z)
    {
        var p = new Vector2(x, z);
        float nearest = float.MaxValue;
        foreach (var (a, b, half) in levelStrips)
            nearest = MathF.Min(nearest, DistanceToSegment(p, a, b) - half);
        foreach (var f in map.terrain.flats)
            nearest = MathF.Min(nearest, Vector2.Distance(p, new Vector2(f.x, f.z)) - f.radius);
        float k = Math.Clamp(nearest / Shoulder, 0f, 1f);
        return k * k * (3f - 2f * k);
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
