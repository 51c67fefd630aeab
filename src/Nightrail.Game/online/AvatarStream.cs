using Nightrail.Net.Client;

namespace Nightrail.Game;

/// <summary>One moment of an avatar as its owner streamed it: on the owner's clock, where it stood, its heading and its walk blend.</summary>
public struct AvatarSample
{
    /// <summary>Seconds on the owner's clock, counted from the first sample this receiver took.</summary>
    public double Time;
    public Vector3 Position;
    /// <summary>Degrees, [0, 360).</summary>
    public float Yaw;
    /// <summary>The walk blend "RotarCaminar": 0 idle, 1 walk, 2 run.</summary>
    public float Blend;
}

/// <summary>
/// What an avatar streams at each send, in this order: its position (to the millimetre), its heading and its walk
/// blend (one byte each: a 1.4° step and 1/127 of a walk; copies interpolate between sends, so neither shows), and
/// the moment of the send on the owner's clock, as a byte counting 4 ms steps (it wraps every 1.024 s; a receiver
/// that hears nothing for longer starts its timeline again). The moment lets a copy play the samples back at the
/// spacing they were taken, whatever the network and the server's stream tick did to their arrival.
/// </summary>
public static class AvatarStream
{
    public const float BlendMax = 2f;
    public const float TimeStep = 0.004f;
    public const float TimeWrap = 256 * TimeStep;

    public static void Write(ViewStream stream, Vector3 position, float yaw, float blend, float ownerTime)
    {
        stream.WritePosition(position);
        stream.WriteSmallFloat((yaw % 360f + 360f) % 360f, 0f, 360f);
        stream.WriteSmallFloat(blend, 0f, BlendMax);
        stream.WriteByte(TimeByte(ownerTime));
    }

    /// <summary>False when the stream is not an avatar's (another layout): nothing is taken from it.</summary>
    public static bool Read(ViewStream stream, out Vector3 position, out float yaw, out float blend, out byte time)
    {
        position = stream.ReadPosition();
        yaw = stream.ReadSmallFloat(0f, 360f);
        blend = stream.ReadSmallFloat(0f, BlendMax);
        time = stream.ReadByte();
        return stream.ReadsMatched;
    }

    public static byte TimeByte(float ownerTime) =>
        float.IsFinite(ownerTime) ? (byte)((long)MathF.Round(ownerTime / TimeStep) & 0xFF) : (byte)0;

    /// <summary>The seconds from one time byte to the next, forward only.</summary>
    public static float Elapsed(byte from, byte to) => (byte)(to - from) * TimeStep;
}
