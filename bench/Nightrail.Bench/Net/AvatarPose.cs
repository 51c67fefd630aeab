using System.Numerics;
using Nightrail.Net.Client;

namespace Nightrail.Bench.Net;

/// <summary>
/// What an avatar's observed components send each tick: transform and the locomotion parameters of a player
/// who walks and turns all the time (position and heading change every send, the turn parameter most sends,
/// the walk blend now and then, the run switch rarely).
/// </summary>
public static class AvatarPose
{
    public readonly record struct Pose(Vector3 Position, Quaternion Rotation, float Turn, float Horizontal, float Vertical, bool Run);

    public static Pose At(int tick)
    {
        var heading = tick * 0.05f;
        return new Pose(
            new Vector3(20f * MathF.Sin(heading), 1.25f, 20f * MathF.Cos(heading) + tick * 0.02f),
            Quaternion.CreateFromYawPitchRoll(heading + MathF.PI / 2, 0, 0),
            0.3f + 0.2f * MathF.Sin(tick * 0.7f), // rotarLR
            tick / 10 % 2 == 0 ? 0.7f : 0.5f, // horizontal
            tick / 10 % 2 == 0 ? -0.2f : 0f, // vertical
            tick / 30 % 2 == 0);
    }

    public static void Write(ViewStream stream, int tick)
    {
        var p = At(tick);
        stream.WritePosition(p.Position);
        stream.WriteRotation(p.Rotation);
        stream.WriteSmallFloat(p.Turn);
        stream.WriteSmallFloat(p.Horizontal);
        stream.WriteSmallFloat(p.Vertical);
        stream.WriteBool(p.Run);
    }

    /// <summary>The same pose in the tagged values the stream sent before it was quantised.</summary>
    public static object?[] TaggedValues(int tick)
    {
        var p = At(tick);
        return [p.Position, p.Rotation, p.Turn, p.Horizontal, p.Vertical, p.Run];
    }

    /// <summary>The packet of one send in the steady stream (a change packet, keys come once a second).</summary>
    public static byte[] SteadyPayload(int tick = 15)
    {
        var link = new ViewStreamLink();
        var payload = Array.Empty<byte>();
        for (var t = 1; t <= tick; t++)
        {
            Write(link.BeginWrite(), t);
            payload = link.EndWrite().ToArray();
        }
        return payload;
    }
}
