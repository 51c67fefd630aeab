using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Nightrail.Engine;

internal enum ConvexKind : byte { Sphere, Box, Capsule, Triangle, Point }

/// <summary>
/// One convex shape in its own frame, described by its support function so that the collision
/// library's GJK, MPR and sweep routines can test any pair. A single struct for every kind keeps
/// those generic routines to one instantiation and lets queries run without allocating.
/// </summary>
internal struct ConvexSupport : ISupportMappable
{
    public ConvexKind Kind;
    // Sphere: A.X radius. Box: A half extents. Capsule: A.X radius, A.Y half length of the segment (along y).
    // Triangle: the corners A, B, C.
    public JVector A, B, C;

    public static ConvexSupport Sphere(float radius) => new() { Kind = ConvexKind.Sphere, A = new JVector(radius, 0, 0) };
    public static ConvexSupport Box(JVector halfExtents) => new() { Kind = ConvexKind.Box, A = halfExtents };
    public static ConvexSupport Capsule(float radius, float halfLength) => new() { Kind = ConvexKind.Capsule, A = new JVector(radius, halfLength, 0) };
    public static ConvexSupport Triangle(JVector a, JVector b, JVector c) => new() { Kind = ConvexKind.Triangle, A = a, B = b, C = c };
    public static ConvexSupport Point() => new() { Kind = ConvexKind.Point };

    public readonly void SupportMap(in JVector direction, out JVector result)
    {
        switch (Kind)
        {
            case ConvexKind.Sphere:
                result = JVector.NormalizeSafe(direction, 1e-12f) * A.X;
                return;
            case ConvexKind.Box:
                result = new JVector(
                    direction.X >= 0 ? A.X : -A.X,
                    direction.Y >= 0 ? A.Y : -A.Y,
                    direction.Z >= 0 ? A.Z : -A.Z);
                return;
            case ConvexKind.Capsule:
                result = JVector.NormalizeSafe(direction, 1e-12f) * A.X;
                result.Y += direction.Y >= 0 ? A.Y : -A.Y;
                return;
            case ConvexKind.Triangle:
                float da = JVector.Dot(A, direction), db = JVector.Dot(B, direction), dc = JVector.Dot(C, direction);
                result = da >= db ? (da >= dc ? A : C) : (db >= dc ? B : C);
                return;
            default:
                result = JVector.Zero;
                return;
        }
    }

    public readonly void GetCenter(out JVector point)
    {
        point = Kind == ConvexKind.Triangle ? (A + B + C) * (1f / 3f) : JVector.Zero;
    }

    /// <summary>Radius of a sphere around the frame's origin that holds the shape.</summary>
    public readonly float BoundingRadius => Kind switch
    {
        ConvexKind.Sphere => A.X,
        ConvexKind.Box => A.Length(),
        ConvexKind.Capsule => A.X + A.Y,
        ConvexKind.Triangle => MathF.Max(A.Length(), MathF.Max(B.Length(), C.Length())),
        _ => 0f,
    };
}
