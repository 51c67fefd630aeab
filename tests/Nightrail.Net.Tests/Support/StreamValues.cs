/*
 * Converts between boxed values and typed stream calls, choosing the call by runtime type when
 * writing and by the stream's next kind when reading.
 */
using System.Numerics;
using Nightrail.Net.Client;

namespace Nightrail.Net.Tests.Support;

/// <summary>Tests speak of stream values as plain objects; this maps them onto the typed stream and back.</summary>
public static class StreamValues
{
    /// <summary>
    /// A float goes out as a full Float, never as a SmallFloat. Null and types without a case
    /// throw.
    /// </summary>
    public static void Write(ViewStream stream, object? value)
    {
        switch (value)
        {
            case Vector3 v: stream.WritePosition(v); break;
            case Quaternion q: stream.WriteRotation(q); break;
            case float f: stream.WriteFloat(f); break;
            case bool b: stream.WriteBool(b); break;
            case byte b: stream.WriteByte(b); break;
            case int i: stream.WriteInt(i); break;
            default: throw new ArgumentException($"no stream kind for {value?.GetType().Name ?? "null"}");
        }
    }

    public static object?[] ReadAll(ViewStream stream)
    {
        var values = new object?[stream.Count];
        // The arms share no common type, so each value is boxed as its own type: a byte comes back
        // as a byte and is not widened to int. The last arm takes the int kind.
        for (var i = 0; i < values.Length; i++)
            values[i] = stream.NextKind switch
            {
                StreamFieldKind.Position => stream.ReadPosition(),
                StreamFieldKind.Rotation => stream.ReadRotation(),
                StreamFieldKind.SmallFloat => stream.ReadSmallFloat(),
                StreamFieldKind.Byte => stream.ReadByte(),
                StreamFieldKind.Bool => stream.ReadBool(),
                StreamFieldKind.Float => stream.ReadFloat(),
                _ => stream.ReadInt(),
            };
        return values;
    }

    /// <summary>A key packet holding <paramref name="values"/>, as an owner's first send would be.</summary>
    public static byte[] KeyPayload(params object?[] values)
    {
        // The link must be new, since its first packet is the one sure to be a key.
        var link = new ViewStreamLink();
        var stream = link.BeginWrite();
        foreach (var v in values) Write(stream, v);
        return link.EndWrite().ToArray();
    }
}
