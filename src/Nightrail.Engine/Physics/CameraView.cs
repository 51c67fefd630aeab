using System.Numerics;

namespace Nightrail.Engine;

/// <summary>
/// What a camera sees, as far as rays are concerned: where it is, where it looks, its vertical field
/// of view and the screen it draws to. Screen pixels start at the bottom-left corner.
/// </summary>
public readonly record struct CameraView(Vector3 position, Quaternion rotation, float fieldOfView, float screenWidth, float screenHeight,
    float nearClipPlane = 0.1f)
{
    /// <summary>The ray from the camera through a screen point, starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        float aspect = screenHeight > 0f ? screenWidth / screenHeight : 1f;
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Rotation.Deg2Rad);
        // -1..1 across the screen; +y up, +x right, as the engine's screen convention has it.
        float nx = screenWidth > 0f ? screenPoint.X / screenWidth * 2f - 1f : 0f;
        float ny = screenHeight > 0f ? screenPoint.Y / screenHeight * 2f - 1f : 0f;
        var local = new Vector3(nx * tanHalf * aspect, ny * tanHalf, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, rotation));
        var start = position + dir * (nearClipPlane / Vector3.Dot(dir, Vector3.Transform(Vector3.UnitZ, rotation)));
        return new Ray(start, dir);
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
}
