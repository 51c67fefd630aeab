using System.Numerics;

namespace Nightrail.Engine;

public enum AudioRolloffMode { Logarithmic, Linear, Custom }

/// <summary>How loud a spatial sound is at a distance, and where it sits between the ears.</summary>
public static class AudioAttenuation
{
    /// <summary>Gain from distance alone: full inside <paramref name="min"/>, then falling by the mode's law, and no further beyond <paramref name="max"/>.</summary>
    public static float Gain(AudioRolloffMode mode, float distance, float min, float max, Curve? custom = null)
    {
        min = MathF.Max(1e-4f, min);
        max = MathF.Max(min, max);
        float d = Math.Clamp(distance, 0f, max);
        return mode switch
        {
            AudioRolloffMode.Linear => 1f - Mathf.InverseLerp(min, max, d),
            AudioRolloffMode.Custom => custom is null ? 1f : Mathf.Clamp01(custom.Evaluate(d / max)),
            _ => d <= min ? 1f : min / d,
        };
    }

    /// <summary>-1 left to 1 right, seen from a listener at <paramref name="listener"/> facing with <paramref name="listenerRight"/> to its right.</summary>
    public static float Pan(Vector3 listener, Vector3 listenerRight, Vector3 source)
    {
        var to = source - listener;
        float len = to.Length();
        return len < 1e-4f ? 0f : Math.Clamp(Vector3.Dot(to / len, listenerRight), -1f, 1f);
    }

    /// <summary>
    /// How much of the pan a source keeps for its spread in degrees: 0 is a point (full pan), 180 fills
    /// both speakers alike (none), 360 turns the sides over.
    /// </summary>
    public static float SpreadFactor(float spreadDegrees) => 1f - Math.Clamp(spreadDegrees, 0f, 360f) / 180f;
}
