using System.Numerics;

namespace Nightrail.Bench.Net;

/// <summary>What an avatar's observed components send each tick: transform and the locomotion parameters.</summary>
public static class AvatarPose
{
    public static object?[] Values(int tick) =>
    [
        new Vector3(tick * 0.1f, 0, tick * 0.05f),
        Quaternion.CreateFromYawPitchRoll(tick * 0.01f, 0, 0),
        0.3f, // RotarCaminar
        0.7f, // horizontal
        -0.2f, // vertical
        tick % 2 == 0, // correr
    ];
}
