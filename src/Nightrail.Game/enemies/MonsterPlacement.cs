namespace Nightrail.Game;

/// <summary>Where a map puts the monster: its spawn and its round of waypoints.</summary>
public sealed record MonsterSite(Vector3 position, float yaw, MonsterSite.Stop[] round)
{
    /// <summary>One waypoint of the round: where, its id, whether it starts choosable, and how the monster walks there.</summary>
    public sealed record Stop(Vector3 position, int id, bool available = true, float stopDistance = 1.5f, float speed = 1.6f);
}

/// <summary>
/// Puts the monster in a scene: its body and brain with the game's tuning, its waypoints as scene
/// objects, its network view, and the navigation grid it walks on. A map hands in its own site;
/// until maps arrive the game scene uses <see cref="PlaceholderSite"/>.
/// </summary>
public static class MonsterPlacement
{
    public const string Name = "Gorvan";

    /// <summary>The scene object that holds the monster and its waypoints.</summary>
    public const string RootName = "Enemies";

    /// <summary>What the grid is baked for: the monster's size, the ground and what stands on it, never players or the monster.</summary>
    public static NavBakeSettings Navigation(Vector3 min, Vector3 max) => new()
    {
        min = min,
        max = max,
        cellSize = 0.5f,
        agentRadius = 0.5f,
        agentHeight = 2.6f,
        stepHeight = 0.45f,
        layerMask = (1 << Layers.Default) | (1 << Layers.Ground) | (1 << Layers.Obstacle) | (1 << Layers.Train),
    };

    /// <summary>A ring of six waypoints on the road ahead of the start points, where a player walking out meets it.</summary>
    public static MonsterSite PlaceholderSite()
    {
        var centre = new Vector3(0, 0, 32);
        var round = new MonsterSite.Stop[6];
        for (int i = 0; i < round.Length; i++)
        {
            float a = i * MathF.Tau / round.Length;
            round[i] = new MonsterSite.Stop(centre + new Vector3(MathF.Sin(a) * 5f, 0, MathF.Cos(a) * 5f), i + 1);
        }
        return new MonsterSite(centre + new Vector3(0, 0, 5f), 90f, round);
    }

    /// <summary>
    /// Builds the monster at the site. It walks the scene's navigation grid (the map's); a scene without one
    /// gets a grid over <paramref name="navMin"/>..<paramref name="navMax"/>, baked when first needed.
    /// </summary>
    public static GorvanController Build(SceneBuilder b, MonsterSite site, Vector3? navMin = null, Vector3? navMax = null)
    {
        if (navMin is { } min && navMax is { } max) b.World.Navigation.BakeWhenNeeded(Navigation(min, max));
        var enemies = b.Create(RootName);
        var stops = Round(b, b.Create("Monster Waypoints", enemies.transform).transform, site);

        var body = MonsterRig.Body(Name);
        body.transform.SetParent(enemies.transform, false);
        body.transform.position = site.position;
        body.transform.eulerAngles = new Vector3(0, site.yaw, 0);
        var view = body.AddComponent<NetworkView>(v =>
        {
            v.ViewId = MonsterRig.ViewId;
            v.Observed = true;
        });
        body.AddComponent<MonsterDrift>(d => d.agent = body.GetComponent<NavAgent>());
        var music = body.AddComponent<ChaseSound>();
        ChaseMusic.Wire(b, enemies.transform, music);
        return body.AddComponent<GorvanController>(g =>
        {
            Tune(g);
            g.pv = view;
            g.chaseSound = music;
            g.animController = body.GetComponent<Animator>();
            g.agent = body.GetComponent<NavAgent>();
            g.wayPoints = stops;
        });
    }

    /// <summary>The site's round as waypoint objects under <paramref name="parent"/>, in the site's order.</summary>
    public static Waypoint[] Round(SceneBuilder b, Transform parent, MonsterSite site)
    {
        var stops = new Waypoint[site.round.Length];
        for (int i = 0; i < stops.Length; i++)
        {
            var s = site.round[i];
            var go = b.Create($"waypoint {s.id}", parent);
            go.transform.position = s.position;
            stops[i] = new Waypoint { point = go.transform, idPoint = s.id, disponible = s.available, stopDistance = s.stopDistance, speed = s.speed };
        }
        return stops;
    }

    /// <summary>The game's tuning of the monster.</summary>
    public static void Tune(GorvanController g)
    {
        g.stateEnemy = StateEnemy.Patrol;
        g.speedRotation = 5f;
        g.stopDistanceAttack = 1.9f;
        g.stopDistanceAttackTrain = 3f;
        g.stopRotationDistance = 0f;
        g.fuerzaAnim = 0.2f;
        g.playerTag = ["Player"];
        g.layerHit = 1 << Layers.Player;
        g.timeChaseTrain = 60f;
        g.timeIdle = 3f;
        g.chaseSpeed = 3.2f;
        g.maxDistanceToRun = 8f;
        g.timeAttack = 1.6f;
        g.DamagePlayer = 20f;
        g.limitDamageToSend = 10f;
        g.centerSphere = new Vector3(0, 1.4f, 0);
        g.radio = 9f;
        g.timePlayer = 0.25f;
        g.life = 100f;
        g.dampTimeAnim = 0.15f;
    }
}
