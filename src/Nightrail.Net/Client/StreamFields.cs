using Nightrail.Net.Codec;

namespace Nightrail.Net.Client;

/// <summary>What one value of a view stream is; the numbers are part of the wire format (3 bits).</summary>
public enum StreamFieldKind : byte
{
    /// <summary>Three axes in millimetres within the room client's <see cref="PositionBounds"/>.</summary>
    Position = 0,

    /// <summary>A unit quaternion as its smallest three components, 32 bits.</summary>
    Rotation = 1,

    /// <summary>A float over a range the reader and writer agree on, one byte (animator parameters).</summary>
    SmallFloat = 2,

    Byte = 3,
    Bool = 4,

    /// <summary>A full-precision float; a non-finite one is refused by the reader.</summary>
    Float = 5,

    Int = 6,
}

/// <summary>
/// The quantised values of one send of a view, as whole-number components (a position has three, everything
/// else one). Preallocated to the most a stream may carry, so streaming allocates nothing.
/// </summary>
internal sealed class StreamFields
{
    public const int MaxFields = 32;
    public const int MaxComponents = MaxFields * 3;
    public const int KindCount = 7;

    public readonly StreamFieldKind[] Kinds = new StreamFieldKind[MaxFields];
    public readonly uint[] Values = new uint[MaxComponents];

    public int Count { get; private set; }

    public int ComponentCount { get; private set; }

    public void Clear()
    {
        Count = 0;
        ComponentCount = 0;
    }

    public static int ComponentsOf(StreamFieldKind kind) => kind == StreamFieldKind.Position ? 3 : 1;

    /// <summary>The width on the wire of one component of a field of this kind.</summary>
    public static int BitsOf(StreamFieldKind kind, int component, in PositionBounds bounds) => kind switch
    {
        StreamFieldKind.Position => bounds.Bits(component),
        StreamFieldKind.SmallFloat or StreamFieldKind.Byte => 8,
        StreamFieldKind.Bool => 1,
        _ => 32,
    };

    public void Add(StreamFieldKind kind, uint a, uint b = 0, uint c = 0)
    {
        if (Count == MaxFields) throw new InvalidOperationException($"a view stream carries at most {MaxFields} values");
        Kinds[Count++] = kind;
        Values[ComponentCount++] = a;
        if (kind != StreamFieldKind.Position) return;
        Values[ComponentCount++] = b;
        Values[ComponentCount++] = c;
    }

    /// <summary>Sets the layout (kinds) without values; <see cref="Values"/> is then filled by the caller.</summary>
    public void SetLayout(ReadOnlySpan<StreamFieldKind> kinds)
    {
        kinds.CopyTo(Kinds);
        Count = kinds.Length;
        var components = 0;
        foreach (var kind in kinds) components += ComponentsOf(kind);
        ComponentCount = components;
    }

    public bool SameLayout(StreamFields other) =>
        Count == other.Count && Kinds.AsSpan(0, Count).SequenceEqual(other.Kinds.AsSpan(0, Count));

    public void CopyFrom(StreamFields other)
    {
        SetLayout(other.Kinds.AsSpan(0, other.Count));
        other.Values.AsSpan(0, ComponentCount).CopyTo(Values);
    }
}

/// <summary>The owner's memory of what it last sent for one view.</summary>
internal sealed class StreamSendState
{
    public readonly StreamFields Last = new();

    /// <summary>Sends left in which a component that changed is repeated, against loss.</summary>
    public readonly byte[] RepeatsLeft = new byte[StreamFields.MaxComponents];

    public bool HasSent;
    /// <summary>Key packets still owed: after a layout change or a change of hands.</summary>
    public int KeysToSend;

    /// <summary>Sends left in which keys go every <see cref="ViewStreamCodec.HurriedKeyInterval"/> sends: someone has just joined.</summary>
    public int HurriedKeyTicks;
    public int TicksSinceKey;
    public int Epoch;
}

/// <summary>A receiver's latest known values of one view, merged from key and change packets as they arrive.</summary>
internal sealed class StreamReceiveState(int viewId)
{
    public readonly StreamFields Fields = new();

    public int ViewId { get; } = viewId;

    public bool HasKey;
    public int Epoch;

    /// <summary>Queued for dispatch; later packets merge in without queueing again.</summary>
    public bool IsPending;

    public bool ReportedNonFinite;
    public bool ReportedMalformed;
}
