using System.Numerics;

namespace Nightrail.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed space (+z forward) becomes OpenGL's right-handed
/// space (−z forward): z is mirrored, for the scene and the camera alike, so the picture comes out
/// the same. Front faces therefore still wind clockwise on screen; the mesh upload reverses them.
/// </summary>
public static class GlSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    public static Vector3 Direction(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>An engine local-to-world matrix as the drawing library takes it (mirrored, then column-major).</summary>
    public static Matrix4x4 Model(in Matrix4x4 engine) => Matrix4x4.Transpose(Mirror * engine * Mirror);
}
