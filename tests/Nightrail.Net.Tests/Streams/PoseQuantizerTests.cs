/*
 * Checks that stream values survive being written, packed and read back. The value tests go
 * through RoundTrip, which packs one packet and receives it on the same link, and then read with
 * the matching typed call. Theory data pairs a written value with the expected one; for rotations
 * the test measures the angle between the two instead. Tests that write no position use the
 * default bounds.
 */
using System.Numerics;
using Nightrail.Net.Client;
using Nightrail.Net.Codec;

namespace Nightrail.Net.Tests.Streams;

/// <summary>Every kind of stream value comes back within the precision the stream promises, edges included.</summary>
public class PoseQuantizerTests
{
    /// <summary>A 300 m map, 50 m high, off the origin as a real map may be.</summary>
    private static readonly PositionBounds Map = new(new Vector3(-150, -10, -20), new Vector3(150, 40, 280));

    /// <summary>
    /// Rounding to a whole millimetre misses by at most half of one: 12.3456 taken to 12.346 is
    /// 0.0004 off.
    /// </summary>
    private const float HalfMillimetre = 0.0005f;

    /// <summary>The worst angle a rotation may be off by: 10 bits per kept component.</summary>
    private const float RotationToleranceDegrees = 0.25f;

    /// <summary>
    /// A new link's first packet is a key, which carries every value, so one link can play both
    /// sender and receiver with no earlier state to lean on. Receive answers null for a packet it
    /// refuses; throwing here stops the test at that point and not at a later read.
    /// </summary>
    private static ViewStream RoundTrip(PositionBounds bounds, Action<ViewStream> write)
    {
        var link = new ViewStreamLink(bounds);
        var stream = link.BeginWrite();
        write(stream);
        var packet = link.EndWrite().ToArray();
        return link.Receive(packet) ?? throw new InvalidOperationException("the key packet did not read");
    }

    /// <summary>
    /// Clamping works on each axis alone: (-400, 1000, 281) lands on (-150, 40, 280). An infinity
    /// goes to the bound on its side, and the NaN on x is expected back as 0.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Positions() => new()
    {
        // written, expected back (clamped onto the box when outside it)
        { new Vector3(-150, -10, -20), new Vector3(-150, -10, -20) },
        { new Vector3(150, 40, 280), new Vector3(150, 40, 280) },
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0) },
        { new Vector3(12.3456f, 1.0004f, 99.9996f), new Vector3(12.3456f, 1.0004f, 99.9996f) },
        { new Vector3(149.9996f, 39.9999f, -19.9994f), new Vector3(149.9996f, 39.9999f, -19.9994f) },
        { new Vector3(-400, 1000, 281), new Vector3(-150, 40, 280) },
        { new Vector3(float.NaN, float.NegativeInfinity, float.PositiveInfinity), new Vector3(0, -10, 280) },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void Positions_come_back_to_the_millimetre_within_the_map_and_clamped_outside_it(Vector3 written, Vector3 expected)
    {
        var read = RoundTrip(Map, s => s.WritePosition(written)).ReadPosition();
        Assert.InRange(read.X, expected.X - HalfMillimetre, expected.X + HalfMillimetre);
        Assert.InRange(read.Y, expected.Y - HalfMillimetre, expected.Y + HalfMillimetre);
        Assert.InRange(read.Z, expected.Z - HalfMillimetre, expected.Z + HalfMillimetre);
    }

    [Fact]
    public void The_map_box_sets_the_bits_per_axis()
    {
        // Each axis takes the fewest bits that can count its millimetres: 2^18 is 262 144, too few
        // for 300 000, so x and z need 19. For 50 000, 2^15 is too few and 2^16 is enough.
        Assert.Equal((19, 16, 19), (Map.BitsX, Map.BitsY, Map.BitsZ)); // 300 000, 50 000 and 300 000 mm
        Assert.Equal((20, 18, 20), (PositionBounds.Default.BitsX, PositionBounds.Default.BitsY, PositionBounds.Default.BitsZ));
        // A box with no extent, or with a corner that is not a number, is refused at construction.
        Assert.Throws<ArgumentException>(() => new PositionBounds(Vector3.One, Vector3.One));
        Assert.Throws<ArgumentException>(() => new PositionBounds(Vector3.Zero, new Vector3(float.NaN, 1, 1)));
    }

    public static TheoryData<Quaternion> Rotations()
    {
        var data = new TheoryData<Quaternion>
        {
            Quaternion.Identity,
            new Quaternion(0, 0, 0, -1), // the identity with its sign flipped
            Quaternion.CreateFromYawPitchRoll(0.0002f, -0.0001f, 0.0001f), // near the identity
            new Quaternion(1, 0, 0, 0), new Quaternion(0, -1, 0, 0), new Quaternion(0, 0, 1, 0), // half turns: x, y or z is largest
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), // two components tie for largest
            new Quaternion(0.5f, -0.5f, 0.5f, -0.5f), // four-way tie, negative largest
            Quaternion.CreateFromYawPitchRoll(2.5f, -0.7f, 0.3f),
            Quaternion.Negate(Quaternion.CreateFromYawPitchRoll(2.5f, -0.7f, 0.3f)),
            Quaternion.CreateFromYawPitchRoll(-3.1f, 1.2f, -2.9f),
            new Quaternion(3, 4, 0, 12), // not unit length: normalised first
        };
        // The fixed seed gives the same twenty rotations on each run, so a failure can be
        // repeated.
        var random = new Random(11);
        for (var i = 0; i < 20; i++)
            data.Add(Quaternion.Normalize(new Quaternion(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1)));
        return data;
    }

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Rotations_come_back_within_a_quarter_degree_whatever_their_sign(Quaternion written)
    {
        var read = RoundTrip(PositionBounds.Default, s => s.WriteRotation(written)).ReadRotation();
        // The length is checked on the raw result because the angle below only means something
        // between unit quaternions.
        Assert.InRange(read.Length(), 0.9999f, 1.0001f);
        Assert.InRange(AngleDegrees(Quaternion.Normalize(written), read), 0f, RotationToleranceDegrees);
    }

    [Fact]
    public void The_identity_is_exact_and_a_broken_rotation_becomes_it()
    {
        // These comparisons have no tolerance. The all-zero default has no length to normalise by,
        // so it must read as the identity, just as the NaN one does.
        Assert.Equal(Quaternion.Identity, RoundTrip(PositionBounds.Default, s => s.WriteRotation(Quaternion.Identity)).ReadRotation());
        Assert.Equal(Quaternion.Identity, RoundTrip(PositionBounds.Default, s => s.WriteRotation(new Quaternion(float.NaN, 0, 0, 1))).ReadRotation());
        Assert.Equal(Quaternion.Identity, RoundTrip(PositionBounds.Default, s => s.WriteRotation(default)).ReadRotation());
    }

    /// <summary>
    /// The tolerance is half a step with the range cut into 254 steps: 2 / 254 / 2 = 1/254 for -1
    /// to 1, and 10 / 508 for 0 to 10. An even number of steps puts the middle on step 127, which
    /// is why 0 is expected back exactly.
    /// </summary>
    public static TheoryData<float, float, float, float, float> SmallFloats() => new()
    {
        // written, min, max, expected, tolerance
        { -1f, -1f, 1f, -1f, 0f },
        { 0f, -1f, 1f, 0f, 0f },
        { 1f, -1f, 1f, 1f, 0f },
        { 0.3f, -1f, 1f, 0.3f, 1f / 254 },
        { -0.77f, -1f, 1f, -0.77f, 1f / 254 },
        { 5f, -1f, 1f, 1f, 0f },
        { -5f, -1f, 1f, -1f, 0f },
        { float.NaN, -1f, 1f, 0f, 0f },
        { 3.7f, 0f, 10f, 3.7f, 10f / 508 },
        { 180f, -180f, 180f, 180f, 0f },
    };

    [Theory]
    [MemberData(nameof(SmallFloats))]
    public void Small_floats_come_back_within_half_a_step_with_the_ends_and_the_middle_exact(float written, float min, float max, float expected, float tolerance)
    {
        var read = RoundTrip(PositionBounds.Default, s => s.WriteSmallFloat(written, min, max)).ReadSmallFloat(min, max);
        // The extra 1e-6 leaves room for float arithmetic in the rows whose tolerance is 0.
        Assert.InRange(read, expected - tolerance - 1e-6f, expected + tolerance + 1e-6f);
    }

    [Fact]
    public void Every_kind_comes_back_in_order_and_a_wrong_read_is_flagged()
    {
        var read = RoundTrip(Map, s =>
        {
            s.WritePosition(new Vector3(1, 2, 3));
            s.WriteRotation(Quaternion.Identity);
            s.WriteSmallFloat(0.5f);
            s.WriteByte(200);
            s.WriteBool(true);
            s.WriteFloat(-1234.5678f);
            s.WriteInt(int.MinValue);
            s.WriteFloat(float.NaN); // not finite: sent as 0
        });
        Assert.Equal(8, read.Count);
        Assert.Equal(StreamFieldKind.Position, read.NextKind);
        Assert.Equal(new Vector3(1, 2, 3), read.ReadPosition());
        Assert.Equal(Quaternion.Identity, read.ReadRotation());
        Assert.InRange(read.ReadSmallFloat(), 0.496f, 0.504f);
        Assert.Equal(200, read.ReadByte());
        Assert.True(read.ReadBool());
        Assert.Equal(-1234.5678f, read.ReadFloat());
        Assert.Equal(int.MinValue, read.ReadInt());
        Assert.Equal(0f, read.ReadFloat());
        Assert.True(read.ReadsMatched);
        Assert.Null(read.NextKind);
        Assert.False(read.ReadBool()); // past the end: a default, flagged
        Assert.False(read.ReadsMatched);
    }

    private static float AngleDegrees(Quaternion a, Quaternion b)
    {
        // A quaternion and its negation are the same rotation, so the sign of the dot product is
        // dropped. Rounding can push it just above 1, where Acos gives NaN, hence the cap. It is
        // the cosine of half the angle: 1 gives 0 degrees, 0 gives 180.
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}
