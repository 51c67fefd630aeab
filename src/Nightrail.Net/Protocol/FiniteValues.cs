using System.Numerics;
using Nightrail.Net.Codec;

namespace Nightrail.Net.Protocol;

/// <summary>
/// A NaN or an infinity in a relayed value would land in every other player's transforms and physics, where it
/// spreads and never goes away; the server refuses any value that holds one, however deeply it is nested.
/// </summary>
public static class FiniteValues
{
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public static bool IsFinite(object? value)
    {
        switch (value)
        {
            case float f: return float.IsFinite(f);
            case double d: return double.IsFinite(d);
            case Vector3 v: return IsFinite(v);
            case Quaternion q: return IsFinite(q);
            case float[] floats:
                foreach (var f in floats) if (!float.IsFinite(f)) return false;
                return true;
            case string[]: return true;
            case object?[] values: return AreFinite(values);
            case PropertyTable table:
                foreach (var (_, v) in table) if (!IsFinite(v)) return false;
                return true;
            default: return true;
        }
    }

    public static bool AreFinite(object?[] values)
    {
        foreach (var v in values) if (!IsFinite(v)) return false;
        return true;
    }
}
