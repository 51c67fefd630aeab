using System.Numerics;

namespace Nightrail.Net.Codec;

/// <summary>
/// The box positions are streamed in. Each axis is sent as whole millimetres above <see cref="Min"/>, in just
/// enough bits for the box's extent on that axis; positions outside the box are clamped onto its faces.
/// </summary>
public readonly record struct PositionBounds
{
    public PositionBounds(Vector3 min, Vector3 max)
    {
        if (!(float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(min.Z) && float.IsFinite(max.X) && float.IsFinite(max.Y) && float.IsFinite(max.Z)))
            throw new ArgumentException("bounds must be finite");
        if (!(max.X > min.X && max.Y > min.Y && max.Z > min.Z)) throw new ArgumentException("bounds must have a positive extent on every axis");
        if (Math.Max(max.X - min.X, Math.Max(max.Y - min.Y, max.Z - min.Z)) > MaxExtentMetres)
            throw new ArgumentException($"bounds may span at most {MaxExtentMetres} m on an axis");
        Min = min;
        Max = max;
        RangeX = Millimetres(max.X - (double)min.X);
        RangeY = Millimetres(max.Y - (double)min.Y);
        RangeZ = Millimetres(max.Z - (double)min.Z);
    }

    /// <summary>One axis in at most 32 bits of millimetres.</summary>
    public const float MaxExtentMetres = 4_000_000f;

    /// <summary>Room for the game's maps wherever their origin sits: 1 km square, 64 m below to 192 m above zero.</summary>
    public static PositionBounds Default { get; } = new(new Vector3(-512, -64, -512), new Vector3(512, 192, 512));

    public Vector3 Min { get; }

    public Vector3 Max { get; }

    internal uint RangeX { get; }

    internal uint RangeY { get; }

    internal uint RangeZ { get; }

    public int BitsX => Bits(RangeX);

    public int BitsY => Bits(RangeY);

    public int BitsZ => Bits(RangeZ);

    public int Bits(int axis) => axis switch { 0 => BitsX, 1 => BitsY, _ => BitsZ };

    internal uint Range(int axis) => axis switch { 0 => RangeX, 1 => RangeY, _ => RangeZ };

    internal float MinOf(int axis) => axis switch { 0 => Min.X, 1 => Min.Y, _ => Min.Z };

    private static uint Millimetres(double metres) => (uint)Math.Round(metres * 1000.0);

    private static int Bits(uint range) => 32 - BitOperations.LeadingZeroCount(range);
}

/// <summary>
/// Turns poses into small integers and back: positions to millimetres within bounds, rotations as the three
/// smallest components of the unit quaternion ("smallest three"), small floats to a byte over a range.
/// Every decoded value is finite whatever bits arrive.
/// </summary>
public static class PoseQuantizer
{
    /// <summary>Bits per kept quaternion component; with the 2-bit index a rotation fills 32 bits.</summary>
    public const int RotationComponentBits = 10;

    /// <summary>Steps each side of zero, so that zero (and with it the identity) is exact.</summary>
    private const int RotationHalfSteps = (1 << (RotationComponentBits - 1)) - 1;

    private const float InverseSqrt2 = 0.70710678f;

    /// <summary>Largest step of a small float byte; 254 steps put the middle of a symmetric range exactly on zero.</summary>
    public const int SmallFloatSteps = 254;

    public static uint QuantizeAxis(float value, in PositionBounds bounds, int axis)
    {
        var range = bounds.Range(axis);
        if (float.IsNaN(value)) return range / 2;
        var mm = Math.Round(((double)value - bounds.MinOf(axis)) * 1000.0);
        return mm <= 0 ? 0 : mm >= range ? range : (uint)mm;
    }

    public static float DequantizeAxis(uint millimetres, in PositionBounds bounds, int axis) =>
        (float)(bounds.MinOf(axis) + Math.Min(millimetres, bounds.Range(axis)) / 1000.0);

    /// <summary>2 bits for the index of the dropped (largest) component, then the other three, 10 bits each.</summary>
    public static uint QuantizeRotation(Quaternion q)
    {
        var lengthSquared = q.LengthSquared();
        if (!float.IsFinite(lengthSquared) || lengthSquared < 1e-12f) q = Quaternion.Identity;
        else q = Quaternion.Multiply(q, 1f / MathF.Sqrt(lengthSquared));
        Span<float> c = [q.X, q.Y, q.Z, q.W];
        var largest = 0;
        for (var i = 1; i < 4; i++)
            if (MathF.Abs(c[i]) > MathF.Abs(c[largest])) largest = i;
        // q and -q are the same rotation: flip so the dropped component is positive and can be rebuilt as a root.
        var sign = c[largest] < 0 ? -1f : 1f;
        var packed = (uint)largest;
        var shift = 2;
        for (var i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            var scaled = Math.Clamp(sign * c[i] / InverseSqrt2, -1f, 1f);
            var step = (int)MathF.Round(scaled * RotationHalfSteps) + RotationHalfSteps;
            packed |= (uint)step << shift;
            shift += RotationComponentBits;
        }
        return packed;
    }

    public static Quaternion DequantizeRotation(uint packed)
    {
        var largest = (int)(packed & 3);
        Span<float> c = stackalloc float[4];
        var sum = 0f;
        var shift = 2;
        for (var i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            var step = Math.Min((int)((packed >> shift) & ((1u << RotationComponentBits) - 1)), 2 * RotationHalfSteps);
            c[i] = (step - RotationHalfSteps) / (float)RotationHalfSteps * InverseSqrt2;
            sum += c[i] * c[i];
            shift += RotationComponentBits;
        }
        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        return Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }

    public static byte QuantizeSmallFloat(float value, float min, float max)
    {
        if (float.IsNaN(value)) return SmallFloatSteps / 2;
        var t = (value - min) / (max - min);
        return (byte)Math.Clamp(MathF.Round(t * SmallFloatSteps), 0, SmallFloatSteps);
    }

    /// <summary>Weighted between the ends, so the ends and the middle of a symmetric range come back exactly.</summary>
    public static float DequantizeSmallFloat(byte value, float min, float max)
    {
        var v = Math.Min((int)value, SmallFloatSteps);
        return (min * (SmallFloatSteps - v) + max * v) / SmallFloatSteps;
    }
}
