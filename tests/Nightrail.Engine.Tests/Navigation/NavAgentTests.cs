/*
 * Runs navigation agents over a baked floor with a wall across the middle, and checks planning,
 * steering and how agent and object positions follow each other. Scene builds the geometry and
 * bakes it, Agent adds a configured agent, and the tests set a destination and step frames of
 * fixed length. SetDestination plans at once while the frame's search budget lasts; otherwise the
 * path waits for a later Step. The agent keeps a simulated nextPosition, which drives the
 * transform only while updatePosition is on.
 */
using System.Numerics;
using Nightrail.Engine;
using Nightrail.Engine.Tests.Physics;

namespace Nightrail.Engine.Tests.Navigation;

public class NavAgentTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The wall covers x from -6 to 6 at z = 0, so a route between the two sides has to go round an
    /// end. The floor and wall must exist before Bake, and the caller disposes the fixture.
    /// </summary>
    private static PhysicsFixture Scene()
    {
        var f = new PhysicsFixture();
        f.Floor(0f, 40f);
        f.Box(new Vector3(0, 1, 0), new Vector3(12, 2, 0.4f), name: "wall");
        f.World.Navigation.Bake(new NavBakeSettings { min = new Vector3(-20, -2, -20), max = new Vector3(20, 10, 20), agentRadius = 0.5f });
        return f;
    }

    private static NavAgent Agent(Vector3 at, Action<NavAgent>? configure = null)
    {
        var go = new GameObject("agent");
        go.transform.position = at;
        return go.AddComponent<NavAgent>(a => configure?.Invoke(a));
    }

    [Fact]
    public void An_agent_walks_around_the_wall_and_stops_at_its_stopping_distance()
    {
        using var f = Scene();
        var agent = Agent(new Vector3(0, 0, -5), a => { a.speed = 4f; a.stoppingDistance = 1f; });
        f.World.Step(Frame);
        Assert.True(agent.SetDestination(new Vector3(0, 0, 5)));
        Assert.False(agent.pathPending);
        Assert.Equal(NavPathStatus.Complete, agent.pathStatus);
        float start = agent.remainingDistance;
        // The straight line is 10 m but crosses the wall. Going round an end at x = 6.5, the
        // wall's end plus the agent radius, takes at least 2·sqrt(6.5² + 5²), about 16.4 m.
        Assert.InRange(start, 16f, 18.5f);

        float fastest = 0f, last = start;
        // Eight seconds at 4 m/s would cover 32 m, ample for a route of at most 18.5 m including
        // speeding up and braking.
        for (int i = 0; i < 60 * 8; i++)
        {
            f.World.Step(Frame);
            // Turning a corner at a limited acceleration overshoots it by a few millimetres.
            Assert.True(agent.remainingDistance <= last + 1e-2f, $"the remaining distance grew from {last} to {agent.remainingDistance} at {agent.nextPosition} frame {i} corner {agent.steeringTarget}");
            last = agent.remainingDistance;
            fastest = MathF.Max(fastest, agent.velocity.Length());
            // The sphere is centred 1 m up with radius 0.4, so it clears the floor. It is smaller
            // than the baked radius of 0.5, which leaves 0.1 m for cutting corners.
            Assert.False(f.Physics.CheckSphere(agent.transform.position + new Vector3(0, 1, 0), 0.4f), $"walked into the wall at {agent.transform.position}");
        }
        Assert.InRange(agent.remainingDistance, 0.9f, 1.05f);
        Assert.Equal(Vector3.Zero, agent.desiredVelocity);
        Assert.True(agent.velocity.Length() < 0.05f);
        // The top speed is reached but not exceeded, to two decimals.
        Assert.Equal(4f, fastest, 2);
        Assert.Equal(agent.nextPosition, agent.transform.position);
        // The agent turned to face where it walked: at the end, roughly toward the destination side.
        Assert.True(agent.transform.forward.Z > 0f);
    }

    [Fact]
    public void Beyond_the_frame_budget_a_path_is_pending_until_a_later_frame()
    {
        using var f = Scene();
        f.World.Navigation.MaxSearchesPerFrame = 1;
        var a = Agent(new Vector3(-5, 0, -5));
        var b = Agent(new Vector3(5, 0, -5));
        f.World.Step(Frame);
        using var scope = f.World.Enter();
        // This request uses up the frame's single search, so the order of the two calls decides
        // which agent has to wait.
        a.SetDestination(new Vector3(-5, 0, 5));
        b.SetDestination(new Vector3(5, 0, 5));
        Assert.False(a.pathPending);
        Assert.True(b.pathPending);
        Assert.False(b.hasPath);
        f.World.Step(Frame);
        Assert.False(b.pathPending);
        Assert.True(b.hasPath);
    }

    [Fact]
    public void With_position_updates_off_the_agent_simulates_and_root_motion_or_teleports_are_followed()
    {
        using var f = Scene();
        var agent = Agent(new Vector3(-10, 0, -10), a => { a.updatePosition = false; a.speed = 2f; });
        f.World.Step(Frame);
        agent.SetDestination(new Vector3(-10, 0, -2));
        f.World.Run(30, Frame);
        // The object has not moved although half a second was simulated; the progress is in
        // nextPosition alone.
        Assert.Equal(new Vector3(-10, 0, -10), agent.transform.position);
        Assert.True(agent.nextPosition.Z > -9.8f);
        Assert.True(agent.desiredVelocity.Z > 1.9f);

        // Root motion carries the object instead; the agent picks up from where the object now is.
        agent.updatePosition = true;
        for (int i = 0; i < 30; i++)
        {
            // Adds 0.05 m sideways in each of 30 frames, 1.5 m in all, on top of the forward
            // motion the agent asks for. X could reach -8.5 at most, and the check below demands
            // that at least 0.8 m of the push remains.
            agent.transform.position += new Vector3(0.05f, 0, agent.desiredVelocity.Z * Frame);
            f.World.Step(Frame);
        }
        // 1.5 m pushed sideways; steering back toward the path takes some of it back.
        Assert.True(agent.transform.position.X > -9.2f, $"sideways push lost: {agent.transform.position}");
        Assert.Equal(agent.nextPosition, agent.transform.position);

        // A teleport far away replans from the new place.
        agent.transform.position = new Vector3(10, 0, -10);
        f.World.Step(Frame);
        Assert.True(agent.hasPath);
        // No new SetDestination is made: the old goal at (-10, 0, -2) is kept, and the path now
        // starts where the object was put. Both points lie on the same side of the wall, so the
        // distance is close to the straight line.
        QueryTests.AssertNear(new Vector3(10, 0, -10), agent.path.Corners[0], 0.5f);
        Assert.InRange(agent.remainingDistance, 21f, 22.5f); // 20 across, 8 up: sqrt(464) ≈ 21.5
    }
}
