using System.Numerics;

namespace Nightrail.Engine;

/// <summary>What a state plays: a clip, or a blend of clips steered by parameters.</summary>
public abstract class Motion
{
}

/// <summary>Clips placed along one float parameter; the two around the parameter's value blend.</summary>
public sealed class BlendTree1D(string parameter) : Motion
{
    private readonly List<(AnimationClip clip, float threshold)> children = new();

    public string parameter { get; } = parameter;
    public IReadOnlyList<(AnimationClip clip, float threshold)> Children => children;

    public BlendTree1D Add(AnimationClip clip, float threshold)
    {
        children.Add((clip, threshold));
        children.Sort(static (a, b) => a.threshold.CompareTo(b.threshold));
        return this;
    }

    internal void Weights(float value, Span<float> weights)
    {
        weights.Clear();
        int n = children.Count;
        if (n == 0) return;
        if (value <= children[0].threshold) { weights[0] = 1f; return; }
        if (value >= children[n - 1].threshold) { weights[n - 1] = 1f; return; }
        for (int i = 1; i < n; i++)
        {
            float a = children[i - 1].threshold, b = children[i].threshold;
            if (value > b) continue;
            float t = b > a ? (value - a) / (b - a) : 1f;
            weights[i - 1] = 1f - t;
            weights[i] = t;
            return;
        }
    }
}

/// <summary>
/// Clips placed on a plane of two float parameters (say sideways and forward speed); each clip weighs by
/// the inverse square of its distance to the point of the parameters, and a clip exactly there takes all.
/// </summary>
public sealed class BlendTree2D(string parameterX, string parameterY) : Motion
{
    private readonly List<(AnimationClip clip, Vector2 position)> children = new();

    public string parameterX { get; } = parameterX;
    public string parameterY { get; } = parameterY;
    public IReadOnlyList<(AnimationClip clip, Vector2 position)> Children => children;

    public BlendTree2D Add(AnimationClip clip, Vector2 position)
    {
        children.Add((clip, position));
        return this;
    }

    internal void Weights(Vector2 point, Span<float> weights)
    {
        weights.Clear();
        float sum = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            float d2 = Vector2.DistanceSquared(children[i].position, point);
            if (d2 < 1e-10f)
            {
                weights.Clear();
                weights[i] = 1f;
                return;
            }
            weights[i] = 1f / d2;
            sum += weights[i];
        }
        if (sum > 0f)
            for (int i = 0; i < children.Count; i++) weights[i] /= sum;
    }
}
