using System.Numerics;

namespace Nightrail.Engine;

/// <summary>What a ray or sweep hit: the collider, the point, the surface normal and the distance along the ray.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;

    public readonly Transform transform => collider.transform;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}

/// <summary>Whether a query reports trigger colliders; <see cref="UseGlobal"/> follows the physics world's setting.</summary>
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }
