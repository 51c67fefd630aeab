using System.Numerics;

namespace Nightrail.Engine;

/// <summary>
/// Walks its object along paths on the world's navigation grid. <see cref="SetDestination"/> plans at once
/// while the frame's search budget lasts, otherwise on a later frame with <see cref="pathPending"/> set.
/// The agent simulates <see cref="nextPosition"/> every frame and writes it to the transform when
/// <see cref="updatePosition"/> is on; when something else moves the object (root motion, a teleport)
/// the agent carries on from where the object is.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private readonly NavPath currentPath = new();
    private Vector3 destinationValue;
    private bool wantsPath;
    private int corner;
    private Vector3 simulated;
    private Vector3 lastWritten;
    private bool placed;

    public float speed { get; set; } = 3.5f;

    /// <summary>Turning speed in degrees per second, when the agent turns its object.</summary>
    public float angularSpeed { get; set; } = 360f;

    public float acceleration { get; set; } = 8f;
    public float stoppingDistance { get; set; }

    /// <summary>Slow down on the way into the last corner instead of overshooting it.</summary>
    public bool autoBraking { get; set; } = true;

    public bool isStopped { get; set; }
    public bool updatePosition { get; set; } = true;
    public bool updateRotation { get; set; } = true;

    /// <summary>A move of the object farther than this from the agent's own position counts as a teleport and replans.</summary>
    public float teleportDistance { get; set; } = 2f;

    public Vector3 destination => destinationValue;
    public bool pathPending { get; private set; }
    public bool hasPath => currentPath.cornerCount > 1 && !pathPending;
    public NavPathStatus pathStatus => currentPath.status;
    public NavPath path => currentPath;

    /// <summary>Length of the path still ahead, or infinity while there is none.</summary>
    public float remainingDistance { get; private set; } = float.PositiveInfinity;

    /// <summary>The velocity the agent would like to have this frame: toward its next corner at its speed.</summary>
    public Vector3 desiredVelocity { get; private set; }

    public Vector3 velocity { get; set; }

    public Vector3 steeringTarget => corner < currentPath.cornerCount ? currentPath.corners[corner] : simulated;

    /// <summary>The agent's own position; setting it moves the simulation without touching the transform.</summary>
    public Vector3 nextPosition
    {
        get => simulated;
        set => simulated = value;
    }

    public bool isOnNavMesh => Grid is { } g && g.SpanAt(simulated, g.Settings.stepHeight + 0.05f) >= 0;

    private NavGrid? Grid => World.Navigation.Current;

    protected internal override void Start() => Place();

    private void Place()
    {
        simulated = transform.position;
        if (Grid is { } g && g.SamplePosition(simulated, g.StartSampleDistance, out var onGrid)) simulated = onGrid;
        lastWritten = transform.position;
        placed = true;
    }

    /// <summary>Asks for a path to <paramref name="target"/>; false when the agent is not on the grid.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!placed) Place();
        destinationValue = target;
        wantsPath = true;
        if (Grid is null) { pathPending = true; return false; }
        if (World.Navigation.TryTakeSearch()) return Plan();
        pathPending = true;
        return true;
    }

    public void ResetPath()
    {
        wantsPath = false;
        pathPending = false;
        currentPath.ClearCorners();
        corner = 0;
        remainingDistance = float.PositiveInfinity;
        desiredVelocity = Vector3.Zero;
    }

    /// <summary>Moves the agent and its object to <paramref name="position"/> at once, keeping the destination.</summary>
    public bool Warp(Vector3 position)
    {
        transform.position = position;
        Place();
        velocity = Vector3.Zero;
        if (wantsPath) SetDestination(destinationValue);
        return isOnNavMesh;
    }

    private bool Plan()
    {
        pathPending = false;
        var g = Grid;
        if (g is null || !g.CalculatePath(simulated, destinationValue, currentPath))
        {
            currentPath.ClearCorners();
            remainingDistance = float.PositiveInfinity;
            return false;
        }
        corner = 1;
        remainingDistance = Remaining();
        return true;
    }

    protected internal override void Update()
    {
        if (!placed) Place();
        float dt = Time.deltaTime;
        FollowOutsideMoves();
        if (pathPending && World.Navigation.TryTakeSearch()) Plan();
        Steer(dt);
        if (updatePosition)
        {
            transform.position = simulated;
            lastWritten = simulated;
        }
        if (updateRotation)
        {
            var flat = new Vector3(velocity.X, 0f, velocity.Z);
            if (flat.LengthSquared() > 1e-6f)
                transform.rotation = Rotation.RotateTowards(transform.rotation, Rotation.LookRotation(flat), angularSpeed * dt);
        }
    }

    private void FollowOutsideMoves()
    {
        var now = transform.position;
        if (now == lastWritten) return;
        // Someone else moved the object: root motion nudges, a teleport jumps.
        bool jumped = Vector3.Distance(now, simulated) > teleportDistance;
        simulated = now;
        lastWritten = now;
        if (Grid is { } g && g.SamplePosition(now, g.StartSampleDistance, out var onGrid)) simulated = new Vector3(now.X, onGrid.Y, now.Z);
        if (jumped && wantsPath) SetDestination(destinationValue);
    }

    private void Steer(float dt)
    {
        desiredVelocity = Vector3.Zero;
        if (!hasPath)
        {
            velocity = Vector3.Zero;
            return;
        }
        // Pass corners that are reached.
        while (corner < currentPath.cornerCount - 1 && Flat(currentPath.corners[corner] - simulated).Length() < 0.1f) corner++;
        remainingDistance = Remaining();

        if (!isStopped && remainingDistance > stoppingDistance)
        {
            var to = Flat(currentPath.corners[corner] - simulated);
            float len = to.Length();
            float pace = speed;
            if (autoBraking && corner == currentPath.cornerCount - 1)
            {
                float brake = speed * speed / (2f * MathF.Max(acceleration, 0.01f));
                pace = MathF.Min(speed, speed * MathF.Max(0.05f, (remainingDistance - stoppingDistance) / MathF.Max(brake, 1e-3f)));
            }
            if (len > 1e-5f) desiredVelocity = to / len * pace;
        }
        velocity = isStopped ? Vector3.Zero : velocity.MoveTowards(desiredVelocity, acceleration * dt);
        // Never step past the last corner.
        var step = velocity * dt;
        if (corner == currentPath.cornerCount - 1)
        {
            float left = Flat(currentPath.corners[corner] - simulated).Length();
            if (step.Length() > left) step = step.Normalized() * left;
        }
        var moved = simulated + step;
        var g = Grid;
        int span = g?.SpanAt(moved, g.Settings.stepHeight + 0.05f) ?? -1;
        if (span >= 0) moved.Y = HeightAlong(moved, span);
        else if (g is not null && g.SamplePosition(moved, g.cellSize * 2f, out var back)) moved = back;
        simulated = moved;
        remainingDistance = Remaining();
    }

    private float HeightAlong(Vector3 p, int span)
    {
        // Between corners the path's own slope gives smoother heights than the cells' steps.
        int prev = Math.Max(0, corner - 1);
        var a = currentPath.corners[prev];
        var b = currentPath.corners[corner];
        var ab = Flat(b - a);
        float len2 = ab.LengthSquared();
        float cell = Grid!.spanHeight[span];
        if (len2 < 1e-8f) return cell;
        float t = Math.Clamp(Vector3.Dot(Flat(p - a), ab) / len2, 0f, 1f);
        float along = a.Y + (b.Y - a.Y) * t;
        return MathF.Abs(along - cell) <= Grid.Settings.stepHeight ? along : cell;
    }

    private float Remaining()
    {
        if (currentPath.cornerCount == 0) return float.PositiveInfinity;
        float sum = Vector3.Distance(simulated, currentPath.corners[Math.Min(corner, currentPath.cornerCount - 1)]);
        for (int i = corner + 1; i < currentPath.cornerCount; i++) sum += Vector3.Distance(currentPath.corners[i - 1], currentPath.corners[i]);
        return sum;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
