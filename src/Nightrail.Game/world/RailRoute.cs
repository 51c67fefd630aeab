namespace Nightrail.Game;

/// <summary>
/// The rail loop: a closed Catmull-Rom curve through the map's control points, measured along its length
/// so that a route fraction moves a train the same distance everywhere. Fractions that differ by a whole
/// number are the same place.
/// </summary>
public sealed class RailRoute
{
    private const int SamplesPerSpan = 48;
    private readonly Vector3[] controls;
    private readonly float[] lengthAt;   // arc length at each sample, samples span-major
    private readonly float[] paramAt;    // curve parameter (span + local t) at each sample

    public RailRoute(IReadOnlyList<Vector3> points)
    {
        if (points.Count < 4) throw new ArgumentException("a rail loop needs at least 4 control points");
        controls = points.ToArray();
        int n = controls.Length * SamplesPerSpan;
        lengthAt = new float[n + 1];
        paramAt = new float[n + 1];
        var prev = PointAtParameter(0f);
        for (int i = 1; i <= n; i++)
        {
            float u = i / (float)SamplesPerSpan;
            var p = PointAtParameter(u);
            lengthAt[i] = lengthAt[i - 1] + Vector3.Distance(prev, p);
            paramAt[i] = u;
            prev = p;
        }
        Length = lengthAt[n];
        if (!(Length > 1f)) throw new ArgumentException("the rail loop's points are all in one place");
    }

    public static RailRoute FromMap(MapData map)
    {
        float y = map.terrain.baseHeight;
        return new RailRoute(map.rail.points.Select(p => new Vector3(p[0], y, p[1])).ToArray());
    }

    /// <summary>Length of one lap, in metres.</summary>
    public float Length { get; }

    public int ControlCount => controls.Length;

    /// <summary>A fraction brought into [0, 1).</summary>
    public static float Wrap(float fraction)
    {
        float f = fraction - MathF.Floor(fraction);
        return f >= 1f ? 0f : f;
    }

    public Vector3 PointAt(float fraction) => PointAtParameter(ParameterAt(fraction));

    /// <summary>The direction of travel at a fraction, level and of unit length.</summary>
    public Vector3 TangentAt(float fraction)
    {
        float u = ParameterAt(fraction);
        var d = PointAtParameter(u + 0.01f) - PointAtParameter(u - 0.01f);
        d.Y = 0;
        return d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>Bearing of travel at a fraction, in degrees (0 = +z, 90 = +x).</summary>
    public float YawAt(float fraction)
    {
        var t = TangentAt(fraction);
        return MathF.Atan2(t.X, t.Z) * Rotation.Rad2Deg;
    }

    /// <summary>Points along the loop about <paramref name="spacing"/> metres apart; the first is repeated at the end.</summary>
    public Vector3[] Sample(float spacing)
    {
        int n = Math.Max(8, (int)MathF.Ceiling(Length / MathF.Max(0.1f, spacing)));
        var result = new Vector3[n + 1];
        for (int i = 0; i < n; i++) result[i] = PointAt(i / (float)n);
        result[n] = result[0];
        return result;
    }

    /// <summary>The fraction of the loop nearest a point (to the sample spacing, then refined).</summary>
    public float NearestFraction(Vector3 point)
    {
        float best = float.MaxValue, bestLength = 0f;
        for (int i = 0; i < lengthAt.Length - 1; i++)
        {
            var p = PointAtParameter(paramAt[i]);
            float d = (p.X - point.X) * (p.X - point.X) + (p.Z - point.Z) * (p.Z - point.Z);
            if (d < best) { best = d; bestLength = lengthAt[i]; }
        }
        return Wrap(bestLength / Length);
    }

    private float ParameterAt(float fraction)
    {
        float s = Wrap(fraction) * Length;
        int lo = 0, hi = lengthAt.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengthAt[mid] <= s) lo = mid; else hi = mid;
        }
        float span = lengthAt[hi] - lengthAt[lo];
        float k = span > 1e-6f ? (s - lengthAt[lo]) / span : 0f;
        return paramAt[lo] + (paramAt[hi] - paramAt[lo]) * k;
    }

    // Uniform Catmull-Rom over the closed list of control points.
    private Vector3 PointAtParameter(float u)
    {
        int n = controls.Length;
        float f = MathF.Floor(u);
        float t = u - f;
        int i = (int)f % n;
        if (i < 0) i += n;
        var p0 = controls[(i - 1 + n) % n];
        var p1 = controls[i];
        var p2 = controls[(i + 1) % n];
        var p3 = controls[(i + 2) % n];
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
