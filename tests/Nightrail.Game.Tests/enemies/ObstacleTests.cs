/*
 * Checks where an obstacle tells a character to approach it and what switching its colliders does.
 * Fence builds a turned obstacle with two child points and a counting action, and PlayerAt places
 * a player in that fence's own frame. GetPos then picks the point on the player's side and slides
 * it sideways within a limit, while OffColider and OnColider toggle both collider lists. A bare
 * obstacle covers the case with nothing assigned.
 */
namespace Nightrail.Game.Tests.enemies;

public class ObstacleTests
{
    /// <summary>Counts the runs of an obstacle's scripted list.</summary>
    public sealed class Counter : Behaviour
    {
        public int runs;
        public void Hit() => runs++;
    }

    /// <summary>A 4 m fence turned by <paramref name="yaw"/>, approach points 1 m off either face, its list counting runs.</summary>
    private static (obstaculo fence, Counter list) Fence(float yaw, float widthLimit)
    {
        var go = new GameObject("fence") { tag = MapBuilder.ObstacleTag, layer = Layers.Obstacle };
        go.transform.position = new Vector3(5f, 0f, 7f);
        go.transform.eulerAngles = new Vector3(0, yaw, 0);
        var box = go.AddComponent<BoxCollider>(b => b.size = new Vector3(4f, 1f, 0.2f));
        var mesh = go.AddComponent<MeshCollider>();
        // The points are children of the fence, so their local z is the distance from its centre
        // plane whatever the yaw.
        Transform Point(string name, float z)
        {
            var p = new GameObject(name).transform;
            p.SetParent(go.transform, false);
            p.localPosition = new Vector3(0, 0.1f, z);
            return p;
        }
        var front = Point("front", 1f);
        var back = Point("back", -1f);
        var counter = go.AddComponent<Counter>();
        go.AddComponent<Eventos>(e =>
        {
            var ev = new Evento();
            // The action finds its method by name, so Hit must stay callable without arguments.
            ev.evento.Add(new SceneAction(counter, nameof(Counter.Hit)));
            e.eventos = [ev];
        });
        var o = go.AddComponent<obstaculo>(o =>
        {
            o.startPos = front;
            o.endPos = back;
            o.col = [box];
            o.meshCol = [mesh];
            o.widthLimitPos = widthLimit;
        });
        return (o, counter);
    }

    /// <summary>
    /// Takes the position in the fence's frame and converts it to world space, so one set of
    /// expected local values holds for any yaw.
    /// </summary>
    private static Transform PlayerAt(obstaculo fence, Vector3 local)
    {
        var p = new GameObject("player").transform;
        p.position = fence.transform.TransformPoint(local);
        return p;
    }

    /// <summary>
    /// Across picks the side and sideways is clamped to the limit. With limit 1, sideways 3 and
    /// across 2, the front point moves to x = 1; with limit 1.5, sideways 0.7 fits and is kept.
    /// </summary>
    [Theory]
    // Level with the front, or behind it, the points stay where the scene put them.
    [InlineData(0f, 0f, 0f, 3f, true, 0f)]
    [InlineData(30f, 0f, 0.5f, 3f, true, 0f)]
    [InlineData(30f, 0f, -0.5f, -3f, false, 0f)]
    // With a width limit the point follows the player sideways, no further than the limit.
    [InlineData(30f, 1f, 3f, 2f, true, 1f)]
    [InlineData(30f, 1f, -3f, -2f, false, -1f)]
    [InlineData(-120f, 1.5f, 0.7f, 2f, true, 0.7f)]
    [InlineData(200f, 1.5f, -0.7f, -2f, false, -0.7f)]
    // Exactly side-on (90° and 270° in the fence's frame) counts as behind.
    [InlineData(0f, 0f, 3f, 0f, false, 0f)]
    [InlineData(0f, 0f, -3f, 0f, false, 0f)]
    [InlineData(0f, 1f, 3f, 0f, false, 1f)]
    public void The_approach_point_is_on_the_players_side_and_follows_him_only_along_the_fence(
        float yaw, float widthLimit, float sideways, float across, bool front, float expectedX)
    {
        using var w = new GameTestWorld();
        var (fence, _) = Fence(yaw, widthLimit);
        // The player's height of 0.4 differs from the points' 0.1, so a copied height would fail
        // below.
        var player = PlayerAt(fence, new Vector3(sideways, 0.4f, across));
        var point = fence.GetPos(player);
        Assert.Same(front ? fence.startPos : fence.endPos, point);
        // Local coordinates cancel the fence's yaw and world position.
        var local = point!.localPosition;
        Assert.Equal(expectedX, local.X, 3);
        Assert.Equal(0.1f, local.Y, 3); // the recorded height, not the player's
        Assert.Equal(front ? 1f : -1f, local.Z, 3); // the recorded distance from the fence
    }

    [Fact]
    public void A_point_that_followed_the_player_keeps_the_recorded_distance_when_asked_again()
    {
        using var w = new GameTestWorld();
        var (fence, _) = Fence(45f, 2f);
        // The first call moves the front point to x = 1.5, so the second starts from a point
        // already displaced.
        fence.GetPos(PlayerAt(fence, new Vector3(1.5f, 0f, 4f)));
        var point = fence.GetPos(PlayerAt(fence, new Vector3(-5f, 0f, 0.3f)))!;
        // Sideways -5 is clamped to -2, while z stays 1 although the player now stands only 0.3
        // from the fence.
        Assert.Equal(new Vector3(-2f, 0.1f, 1f), point.localPosition);
    }

    [Fact]
    public void Switching_the_colliders_off_runs_the_obstacles_list_once_and_switching_them_on_runs_none()
    {
        using var w = new GameTestWorld();
        var (fence, list) = Fence(0f, 0f);
        fence.OffColider();
        // Assert.All passes on an empty list, so this relies on Fence filling both collider lists.
        Assert.All(fence.col, c => Assert.False(c.enabled));
        Assert.All(fence.meshCol, c => Assert.False(c.enabled));
        Assert.Equal(1, list.runs);
        fence.OnColider();
        Assert.All(fence.col, c => Assert.True(c.enabled));
        Assert.All(fence.meshCol, c => Assert.True(c.enabled));
        // Still 1: the count carries over from the switch-off, so a run on switching on would make
        // it 2.
        Assert.Equal(1, list.runs);
    }

    [Fact]
    public void An_obstacle_without_points_gives_none_and_an_empty_list_is_no_fault()
    {
        using var w = new GameTestWorld();
        var o = new GameObject("bare").AddComponent<obstaculo>();
        Assert.Null(o.GetPos(new GameObject("p").transform));
        // Neither call may throw, although no collider or event list was assigned.
        o.OffColider();
        o.OnColider();
    }
}
