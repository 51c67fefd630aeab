using System.Numerics;

namespace Nightrail.Engine;

public sealed partial class CharacterController
{
    private const int SlideIterations = 4;
    private const float GroundProbe = 0.03f;

    /// <summary>Moves the capsule by <paramref name="motion"/> at once, sliding along what it meets, and reports where it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (physics is null || !IsRegistered)
        {
            transform.position += motion;
            return CollisionFlags.None;
        }
        physics.SyncIfMoved();
        bool wasGrounded = isGrounded;
        var shape = Shape(currentHeight);
        var offset = CenterOffset(currentHeight);
        var center = Depenetrate(shape, transform.position + offset);
        var flags = CollisionFlags.None;
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float vertical = motion.Y;

        if (vertical > 0f) center = Slide(shape, center, new Vector3(0f, vertical, 0f), false, ref flags, out _);
        if (horizontal.LengthSquared() > 1e-12f) center = MoveAcross(shape, center, horizontal, wasGrounded && vertical <= 0f, ref flags);
        if (vertical < 0f) center = Slide(shape, center, new Vector3(0f, vertical, 0f), false, ref flags, out _);

        // Going down stairs or a slope, stay on the ground instead of stepping off into the air.
        if (wasGrounded && vertical <= 0f && stepOffset > 0f
            && SweepDown(shape, center, stepOffset + skinWidth, out var snapped, out var snapNormal) && IsGround(snapped, snapNormal, out _))
            center = snapped;

        isGrounded = SweepDown(shape, center, skinWidth + GroundProbe, out _, out var n) && IsGround(center, n, out n);
        groundNormal = isGrounded ? n : Vector3.UnitY;
        if (isGrounded) flags |= CollisionFlags.Below;
        transform.position = center - offset;
        collisionFlags = flags;
        return flags;
    }

    private bool Walkable(Vector3 normal) => normal.Y >= MathF.Cos(slopeLimit * Rotation.Deg2Rad) - 1e-4f;

    /// <summary>The horizontal part of a move: slide, and where a low obstacle blocks the way, try stepping over it.</summary>
    private Vector3 MoveAcross(in ConvexSupport shape, Vector3 center, Vector3 horizontal, bool mayStep, ref CollisionFlags flags)
    {
        var plainFlags = CollisionFlags.None;
        var plain = Slide(shape, center, horizontal, true, ref plainFlags, out bool blocked);
        if (!blocked || !mayStep || stepOffset <= 0f)
        {
            flags |= plainFlags;
            return plain;
        }

        // Up by the step height (less under a low ceiling), across, and back down onto the step.
        float rise = SweepDistance(shape, center, new Vector3(0f, stepOffset, 0f));
        var raised = center + new Vector3(0f, rise, 0f);
        var stepFlags = CollisionFlags.None;
        var across = Slide(shape, raised, horizontal, true, ref stepFlags, out _);
        if (SweepDown(shape, across, rise + skinWidth, out var landed, out var n)
            && (Walkable(n) || OnStepEdge(landed, n, center.Y - currentHeight * 0.5f)))
        {
            var dir = Vector3.Normalize(horizontal);
            float plainProgress = Vector3.Dot(plain - center, dir);
            float stepProgress = Vector3.Dot(landed - center, dir);
            if (stepProgress > plainProgress + 1e-4f)
            {
                flags |= stepFlags;
                return landed;
            }
        }
        flags |= plainFlags;
        return plain;
    }

    /// <summary>
    /// Resting on the rim of a step gives the rim's rounded normal, not the step's: look at the surface just
    /// past the contact, on the far side of the rim, and report it when it is walkable ground.
    /// </summary>
    private bool WalkableBeyondRim(Vector3 restingCenter, Vector3 contactNormal, out Vector3 contact, out Vector3 surfacePoint, out Vector3 surfaceNormal)
    {
        surfaceNormal = contactNormal;
        contact = surfacePoint = restingCenter;
        var flat = new Vector3(contactNormal.X, 0f, contactNormal.Z);
        if (contactNormal.Y <= 0f || flat.LengthSquared() < 1e-8f) return false;
        float r = MathF.Max(radiusValue, 1e-3f);
        var sphereCentre = restingCenter - new Vector3(0f, MathF.Max(0f, currentHeight * 0.5f - r), 0f);
        contact = sphereCentre - contactNormal * r;
        var from = contact - Vector3.Normalize(flat) * 0.02f + new Vector3(0f, 0.05f, 0f);
        if (!physics!.RaycastSolid(from, -Vector3.UnitY, 0.1f, collisionMask, this, this, out var hit)) return false;
        surfacePoint = hit.point;
        surfaceNormal = hit.normal;
        return Walkable(hit.normal);
    }

    private bool OnStepEdge(Vector3 landedCenter, Vector3 contactNormal, float startBottom) =>
        WalkableBeyondRim(landedCenter, contactNormal, out _, out var point, out _) && point.Y - startBottom <= stepOffset + 1e-3f;

    private bool IsGround(Vector3 restingCenter, Vector3 contactNormal, out Vector3 surfaceNormal)
    {
        surfaceNormal = contactNormal;
        if (Walkable(contactNormal)) return true;
        // The walkable surface must be the one touched, not a ledge beside it.
        return WalkableBeyondRim(restingCenter, contactNormal, out var contact, out var point, out surfaceNormal)
            && MathF.Abs(point.Y - contact.Y) <= 0.03f;
    }

    private Vector3 Slide(in ConvexSupport shape, Vector3 center, Vector3 motion, bool horizontalPass, ref CollisionFlags flags, out bool blocked)
    {
        blocked = false;
        var remaining = motion;
        for (int i = 0; i < SlideIterations; i++)
        {
            float len = remaining.Length();
            if (len < 1e-6f) break;
            if (!physics!.Sweep(shape, Quaternion.Identity, center, remaining, collisionMask, this, this, out float f, out var n, out _))
            {
                center += remaining;
                break;
            }
            var dir = remaining / len;
            // Stop short by the skin measured along the surface normal, so the next sweep starts clear of it.
            float travel = MathF.Max(0f, f * len - skinWidth / MathF.Max(-Vector3.Dot(dir, n), 0.5f));
            center += dir * travel;

            bool walkable = Walkable(n);
            if (walkable) flags |= CollisionFlags.Below;
            else if (n.Y < -0.3f) flags |= CollisionFlags.Above;
            else
            {
                flags |= CollisionFlags.Sides;
                blocked = true;
            }

            var rest = dir * (len - travel);
            Vector3 plane;
            if (horizontalPass)
            {
                // Walkable ground is climbed; anything steeper is a wall that only turns the move sideways.
                if (walkable && n.Y > 1e-3f)
                {
                    // Up (or down) walkable ground at the same pace across: keep the horizontal move, follow the surface.
                    rest.Y = -(rest.X * n.X + rest.Z * n.Z) / n.Y;
                    remaining = rest;
                    continue;
                }
                var flat = new Vector3(n.X, 0f, n.Z);
                plane = flat.LengthSquared() < 1e-8f ? n : Vector3.Normalize(flat);
            }
            else
            {
                // Falling onto walkable ground ends the fall: no creeping down gentle slopes.
                if (walkable && dir.Y < 0f) break;
                plane = n;
            }
            rest -= Vector3.Dot(rest, plane) * plane;
            if (Vector3.Dot(rest, motion) <= 0f) break;
            remaining = rest;
        }
        return center;
    }

    private float SweepDistance(in ConvexSupport shape, Vector3 center, Vector3 motion)
    {
        float len = motion.Length();
        if (!physics!.Sweep(shape, Quaternion.Identity, center, motion, collisionMask, this, this, out float f, out _, out _)) return len;
        return MathF.Max(0f, f * len - skinWidth);
    }

    private bool SweepDown(in ConvexSupport shape, Vector3 center, float distance, out Vector3 landed, out Vector3 normal)
    {
        landed = center;
        if (!physics!.Sweep(shape, Quaternion.Identity, center, new Vector3(0f, -distance, 0f), collisionMask, this, this,
                out float f, out normal, out _))
            return false;
        landed = center - new Vector3(0f, MathF.Max(0f, f * distance - skinWidth), 0f);
        return true;
    }

    /// <summary>Pushes the capsule out of anything it overlaps (something moved into it, or it grew).</summary>
    private Vector3 Depenetrate(in ConvexSupport shape, Vector3 center)
    {
        for (int i = 0; i < 4; i++)
        {
            if (!physics!.Penetration(shape, Quaternion.Identity, center, collisionMask, this, this, out var push, out float depth)) break;
            center += push * (depth + 1e-3f);
        }
        return center;
    }
}
