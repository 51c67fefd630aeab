using System.Numerics;
using Jitter2.LinearMath;

namespace Nightrail.Engine;

[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// An upright capsule that moves by collide-and-slide on the physics queries: it climbs steps up to
/// <see cref="stepOffset"/>, walks slopes up to <see cref="slopeLimit"/>, slides down steeper ones,
/// stays put on gentle ones, and never passes through what its sweep meets. The object's position is
/// the bottom of the capsule.
/// <para>
/// Each physics step it takes <see cref="moveVector"/> (a world displacement for that step), adds
/// gravity and jumps, and moves. <see cref="Move"/> moves at once, without gravity.
/// </para>
/// </summary>
public sealed partial class CharacterController : ConvexCollider, IPhysicsBody
{
    private float radiusValue = 0.3f;
    private float heightValue = 1.8f;
    private float crouchHeightValue = 1.1f;
    private float currentHeight = 1.8f;
    private float verticalSpeed;

    public float radius { get => radiusValue; set { radiusValue = value; ShapeChanged(); } }

    /// <summary>Standing height, end to end.</summary>
    public float height
    {
        get => heightValue;
        set
        {
            heightValue = value;
            if (!isCrouching) currentHeight = value;
            ShapeChanged();
        }
    }

    public float crouchHeight { get => crouchHeightValue; set { crouchHeightValue = value; if (isCrouching) { currentHeight = value; ShapeChanged(); } } }

    public float stepOffset { get; set; } = 0.35f;

    /// <summary>Steepest walkable slope, in degrees.</summary>
    public float slopeLimit { get; set; } = 45f;

    /// <summary>Gap kept between the capsule and what it touches, so that it never starts a move inside anything.</summary>
    public float skinWidth { get; set; } = 0.02f;

    /// <summary>Downward acceleration while <see cref="useGravity"/> is on.</summary>
    public float gravity { get; set; } = 20f;

    public float jumpSpeed { get; set; } = 6f;
    public bool useGravity { get; set; } = true;

    /// <summary>Keeps the body upright: each step only its yaw is kept.</summary>
    public bool keepUpright { get; set; } = true;

    /// <summary>Layers the mover collides with.</summary>
    public int collisionMask { get; set; } = PhysicsWorld.AllLayers;

    /// <summary>Displacement to make in the next physics step; used up by that step.</summary>
    public Vector3 moveVector { get; set; }

    /// <summary>While set and grounded, the next step jumps.</summary>
    public bool jumpRequest { get; set; }

    /// <summary>While set the capsule is crouched; cleared, it stands up once there is room above.</summary>
    public bool crouchRequest { get; set; }

    public bool isGrounded { get; private set; }
    public bool isCrouching { get; private set; }
    public Vector3 groundNormal { get; private set; } = Vector3.UnitY;
    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>Speed of the last physics step, from where the capsule actually went.</summary>
    public Vector3 velocity { get; private set; }

    public float currentCapsuleHeight => currentHeight;

    public bool IsDynamic => false;

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    private float BottomY => 0f;

    private ConvexSupport Shape(float h)
    {
        float r = MathF.Max(radiusValue, 1e-3f);
        return ConvexSupport.Capsule(r, MathF.Max(0f, h * 0.5f - r));
    }

    private Vector3 CenterOffset(float h) => new(0f, BottomY + h * 0.5f, 0f);

    internal override ConvexSupport BuildShape(Vector3 scale, out Vector3 localOffset, out Quaternion localRotation)
    {
        localOffset = CenterOffset(currentHeight);
        localRotation = Quaternion.Identity;
        return Shape(currentHeight);
    }

    // The capsule stands upright at the object's position whatever the object's rotation or scale.
    internal override void SyncProxies(PhysicsWorld world)
    {
        proxy.Set(Shape(currentHeight), (transform.position + CenterOffset(currentHeight)).ToJ(), JQuaternion.Identity);
        world.Place(proxy);
    }

    internal void StepSimulation(float dt)
    {
        if (keepUpright)
        {
            var e = transform.eulerAngles;
            if (e.X != 0f || e.Z != 0f) transform.rotation = Rotation.Euler(0f, e.Y, 0f);
        }
        UpdateCrouch();

        var motion = moveVector;
        moveVector = Vector3.Zero;
        if (useGravity)
        {
            if (isGrounded && verticalSpeed <= 0f) verticalSpeed = 0f;
            if (jumpRequest && isGrounded)
            {
                verticalSpeed = jumpSpeed;
                isGrounded = false;
            }
            if (!isGrounded)
            {
                // The exact fall over the step, so that jump heights do not depend on the step length.
                motion.Y += (verticalSpeed - 0.5f * gravity * dt) * dt;
                verticalSpeed -= gravity * dt;
            }
        }
        else verticalSpeed = 0f;

        var before = transform.position;
        var flags = Move(motion);
        if ((flags & CollisionFlags.Above) != 0 && verticalSpeed > 0f) verticalSpeed = 0f;
        if (isGrounded && verticalSpeed < 0f) verticalSpeed = 0f;
        velocity = dt > 0f ? (transform.position - before) / dt : Vector3.Zero;
    }

    private void UpdateCrouch()
    {
        if (crouchRequest && !isCrouching)
        {
            isCrouching = true;
            currentHeight = MathF.Min(crouchHeightValue, heightValue);
            ShapeChanged();
        }
        else if (!crouchRequest && isCrouching && HasRoomFor(heightValue))
        {
            isCrouching = false;
            currentHeight = heightValue;
            ShapeChanged();
        }
    }

    private bool HasRoomFor(float h)
    {
        var p = transform.position + CenterOffset(h) + new Vector3(0f, skinWidth * 0.5f, 0f);
        var shape = Shape(h);
        return physics is null || !physics.Blocked(shape, Quaternion.Identity, p, collisionMask, this, this);
    }
}
