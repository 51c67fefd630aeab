namespace Nightrail.Engine;

public sealed partial class World
{
    /// <summary>Bumped by every transform change in this world.</summary>
    internal int TransformEpoch;

    private PhysicsWorld? physicsWorld;

    /// <summary>
    /// The world's colliders, bodies and queries; created with the first collider, and then installed
    /// as the physics step of the frame unless another step was installed first.
    /// </summary>
    public PhysicsWorld PhysicsWorld
    {
        get
        {
            if (physicsWorld is null)
            {
                physicsWorld = new PhysicsWorld(this);
                Physics ??= physicsWorld;
            }
            return physicsWorld;
        }
    }
}
