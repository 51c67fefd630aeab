using System.Numerics;

namespace Nightrail.Engine;

/// <summary>Keyed local position and rotation (Euler degrees) of one bone; curves left null are not animated.</summary>
public sealed class BoneCurves(string bone)
{
    public string bone { get; } = bone;
    public Curve? positionX, positionY, positionZ;
    public Curve? rotationX, rotationY, rotationZ;

    public bool HasPosition => positionX is not null || positionY is not null || positionZ is not null;
    public bool HasRotation => rotationX is not null || rotationY is not null || rotationZ is not null;
}

/// <summary>A call that a clip makes when its time passes <see cref="time"/> (seconds into the clip).</summary>
public sealed record AnimationEvent(float time, string functionName)
{
    public float floatParameter { get; init; }
    public int intParameter { get; init; }
    public string? stringParameter { get; init; }
    public object? objectParameter { get; init; }
}

/// <summary>
/// Keyframed bone motion built in code: local positions and rotations of named bones, an optional
/// root-motion track (position and yaw of the whole figure), events, a length and a loop flag.
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly List<BoneCurves> bones = new();
    private readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop)
    {
        this.name = name;
        this.length = MathF.Max(1e-4f, length);
        this.loop = loop;
    }

    public string name { get; }
    public float length { get; }
    public bool loop { get; }

    public IReadOnlyList<BoneCurves> Bones => bones;
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Root motion: where the figure's root is, in its own frame, at each time; null for none.</summary>
    public Curve? rootX, rootY, rootZ;

    /// <summary>Root turn in degrees about the vertical axis at each time; null for none.</summary>
    public Curve? rootYaw;

    public bool HasRootMotion => rootX is not null || rootY is not null || rootZ is not null || rootYaw is not null;

    public BoneCurves Curves(string bone)
    {
        foreach (var b in bones)
            if (b.bone == bone) return b;
        var c = new BoneCurves(bone);
        bones.Add(c);
        return c;
    }

    /// <summary>Keys a bone's local rotation, as Euler angles in degrees, at the given times (eased between keys).</summary>
    public AnimationClip Rotate(string bone, params (float time, Vector3 euler)[] keys)
    {
        var c = Curves(bone);
        c.rotationX = Keys(keys, static e => e.X);
        c.rotationY = Keys(keys, static e => e.Y);
        c.rotationZ = Keys(keys, static e => e.Z);
        return this;
    }

    /// <summary>Keys a bone's local position at the given times.</summary>
    public AnimationClip Move(string bone, params (float time, Vector3 position)[] keys)
    {
        var c = Curves(bone);
        c.positionX = Keys(keys, static p => p.X);
        c.positionY = Keys(keys, static p => p.Y);
        c.positionZ = Keys(keys, static p => p.Z);
        return this;
    }

    /// <summary>Keys the root's travel (in the figure's own frame) and turn.</summary>
    public AnimationClip RootMotion(params (float time, Vector3 position, float yawDegrees)[] keys)
    {
        rootX = new Curve(); rootY = new Curve(); rootZ = new Curve(); rootYaw = new Curve();
        for (int i = 0; i < keys.Length; i++)
        {
            var (t, p, yaw) = keys[i];
            var (dx, dy, dz, dyaw) = Slope(keys, i);
            rootX.AddKey(new Keyframe(t, p.X, dx, dx));
            rootY.AddKey(new Keyframe(t, p.Y, dy, dy));
            rootZ.AddKey(new Keyframe(t, p.Z, dz, dz));
            rootYaw.AddKey(new Keyframe(t, yaw, dyaw, dyaw));
        }
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        events.Add(e);
        events.Sort(static (a, b) => a.time.CompareTo(b.time));
        return this;
    }

    private static Curve Keys<T>((float time, T value)[] keys, Func<T, float> pick)
    {
        // Smooth keys with flat ends: a pose eases in and out of each key.
        var c = new Curve();
        for (int i = 0; i < keys.Length; i++)
        {
            float slope = 0f;
            if (i > 0 && i < keys.Length - 1)
                slope = (pick(keys[i + 1].value) - pick(keys[i - 1].value)) / (keys[i + 1].time - keys[i - 1].time);
            c.AddKey(new Keyframe(keys[i].time, pick(keys[i].value), slope, slope));
        }
        return c;
    }

    private static (float, float, float, float) Slope((float time, Vector3 position, float yaw)[] keys, int i)
    {
        // Root travel keeps its speed through keys (linear at the ends), so steady walking moves steadily.
        int a = Math.Max(0, i - 1), b = Math.Min(keys.Length - 1, i + 1);
        float dt = keys[b].time - keys[a].time;
        if (dt <= 0f) return (0, 0, 0, 0);
        var d = (keys[b].position - keys[a].position) / dt;
        return (d.X, d.Y, d.Z, (keys[b].yaw - keys[a].yaw) / dt);
    }
}
