using System.Numerics;

namespace Nightrail.Engine;

/// <summary>What the navigation grid is baked for: the area, the cell size and the agent that walks it.</summary>
public sealed record NavBakeSettings
{
    /// <summary>Lowest corner of the baked area; rays start at <see cref="max"/>.Y and go down to this Y.</summary>
    public Vector3 min { get; init; } = new(-50f, -10f, -50f);
    public Vector3 max { get; init; } = new(50f, 30f, 50f);
    public float cellSize { get; init; } = 0.5f;
    public float agentRadius { get; init; } = 0.4f;
    public float agentHeight { get; init; } = 1.8f;

    /// <summary>Highest rise between neighbouring cells that an agent walks up.</summary>
    public float stepHeight { get; init; } = 0.4f;

    /// <summary>Steepest walkable surface, in degrees.</summary>
    public float maxSlope { get; init; } = 45f;

    /// <summary>Layers whose static colliders count as ground and obstacles.</summary>
    public int layerMask { get; init; } = PhysicsWorld.AllLayers;

    /// <summary>Surfaces stacked in one column at most (floors of a building, a bridge over a road).</summary>
    public int maxLayers { get; init; } = 4;
}
