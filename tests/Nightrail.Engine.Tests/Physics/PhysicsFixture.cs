/*
 * Gives a physics test its own world, with short calls to fill it, advance it and read its log.
 * The constructor enters the world, and the helpers create game objects without naming one, so
 * they depend on that scope being open. A test places its colliders and characters, runs steps,
 * and disposes the fixture at the end, usually through a using declaration.
 */
using System.Numerics;
using Nightrail.Engine;

namespace Nightrail.Engine.Tests.Physics;

/// <summary>A world entered on the test's thread, with helpers to place colliders.</summary>
public sealed class PhysicsFixture : IDisposable
{
    private readonly World.WorldScope scope;

    public PhysicsFixture(float fixedStep = 0.02f)
    {
        // Log is already set here, since property initializers run before the constructor body.
        World = new World(new WorldOptions { FixedDeltaTime = fixedStep, Log = Log });
        scope = World.Enter();
    }

    public World World { get; }
    public ListLog Log { get; } = new();
    public PhysicsWorld Physics => World.PhysicsWorld;

    public BoxCollider Box(Vector3 center, Vector3 size, int layer = 0, bool trigger = false, string name = "box")
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = center;
        return go.AddComponent<BoxCollider>(b => { b.size = size; b.isTrigger = trigger; });
    }

    public SphereCollider Sphere(Vector3 center, float radius, int layer = 0, bool trigger = false, string name = "sphere")
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = center;
        return go.AddComponent<SphereCollider>(s => { s.radius = radius; s.isTrigger = trigger; });
    }

    /// <summary>A flat floor whose top is at y = <paramref name="top"/>.</summary>
    public BoxCollider Floor(float top = 0f, float size = 100f) => Box(new Vector3(0, top - 0.5f, 0), new Vector3(size, 1, size), name: "floor");

    public CharacterController Character(Vector3 feet, Action<CharacterController>? configure = null)
    {
        var go = new GameObject("character");
        go.transform.position = feet;
        // The optional callback sets values such as height or jump speed from inside AddComponent;
        // without one the defaults stay.
        return go.AddComponent<CharacterController>(c => configure?.Invoke(c));
    }

    /// <summary>Runs physics steps by running frames of exactly one step each.</summary>
    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) World.Step(World.Clock.FixedDeltaTime);
    }

    public void Dispose()
    {
        // Leaves the scope first, so the world is no longer entered when it is disposed.
        scope.Dispose();
        World.Dispose();
    }
}

public sealed class ListLog : ILogSink
{
    public List<LogEntry> Entries { get; } = new();
    public void Write(LogLevel level, string message) => Entries.Add(new LogEntry(level, message));
}
