namespace Nightrail.Game;

/// <summary>
/// Puts the scavenger in a scene, switched off until the room's enemy choice switches it on: its body and
/// brain with the game's tuning, its round of waypoints, its network view with the streamed pose, and the
/// point beside the locomotive it goes for in a train chase. Also builds the enemy choice (<see cref="ManageAI"/>).
/// </summary>
public static class EnemyPlacement
{
    public const string Name = "Scavenger";

    /// <summary>The scene object that holds the scavenger and its waypoints.</summary>
    public const string RootName = "Scavenger Den";

    /// <summary>The scene view id of the scavenger.</summary>
    public const int ViewId = 44;

    /// <summary>The enemy choice that adds the scavenger to the monster; 0, the default, is the monster alone.</summary>
    public const int ScavengerVariant = 1;

    /// <summary>Four stops on the stand-in ground beside the monster's ring, for scenes whose map has no den.</summary>
    public static MonsterSite PlaceholderSite()
    {
        var centre = new Vector3(-14, 0, 14);
        var round = new MonsterSite.Stop[4];
        for (int i = 0; i < round.Length; i++)
        {
            float a = i * MathF.Tau / round.Length;
            round[i] = new MonsterSite.Stop(centre + new Vector3(MathF.Sin(a) * 4f, 0, MathF.Cos(a) * 4f), i + 1, stopDistance: 1f, speed: 1.2f);
        }
        return new MonsterSite(centre, 0f, round);
    }

    /// <summary>The game scene's scavenger at the map's den (or the stand-in site), the enemy choice beside the monster, and the development aid that fetches it.</summary>
    public static EnemyController Build(SceneBuilder b, GameMap map, GameObject monster)
    {
        var scavenger = Build(b, MapEnemy.SiteOf(map) ?? PlaceholderSite(), map.locomotive);
        Choice(b, monster, scavenger.gameObject);
        b.Create("Scavenger summons").AddComponent<EnemySummons>(s => s.enemy = scavenger);
        return scavenger;
    }

    /// <summary>Builds the scavenger (inactive) at the site; <paramref name="locomotive"/> gives it the train to go for.</summary>
    public static EnemyController Build(SceneBuilder b, MonsterSite site, SplineLocomotive? locomotive)
    {
        var den = b.Create(RootName);
        var stops = MonsterPlacement.Round(b, b.Create("Scavenger Waypoints", den.transform).transform, site);
        var body = ScavengerRig.Body(Name);
        body.transform.SetParent(den.transform, false);
        body.transform.position = site.position;
        body.transform.eulerAngles = new Vector3(0, site.yaw, 0);
        body.SetActive(false);
        var view = body.AddComponent<NetworkView>(v =>
        {
            v.ViewId = ViewId;
            v.Observed = true;
        });
        body.AddComponent<NetworkTransform>();
        var attackPoint = AttackPoint(b, locomotive);
        var brain = body.AddComponent<EnemyController>(e =>
        {
            Tune(e);
            e.pv = view;
            e.agent = body.GetComponent<NavAgent>();
            e.animController = body.GetComponent<Animator>();
            e.wayPoints = stops;
            e.defaultTarget = attackPoint;
        });
        Raids(body, brain);
        return brain;
    }

    /// <summary>Seconds after the scavenger wakes at which it goes for the train (on the master, which sends it).</summary>
    public static readonly float[] RaidTimes = [150f, 420f];

    /// <summary>The night's scripted train raids: a timed list on the body, so it runs only while the scavenger is switched on.</summary>
    private static void Raids(GameObject body, EnemyController brain)
    {
        var raids = new Evento[RaidTimes.Length];
        for (int i = 0; i < raids.Length; i++)
            raids[i] = new Evento { tiempo = RaidTimes[i], evento = new SceneActionList().Add(new SceneAction(brain, nameof(EnemyController.ChaseTrain))) };
        body.AddComponent<Eventos>(e =>
        {
            e.ExecuteInStart = true;
            e.eventos = raids;
        });
    }

    /// <summary>Beside the locomotive's cab, on the ground, riding along with it.</summary>
    private static Transform? AttackPoint(SceneBuilder b, SplineLocomotive? locomotive)
    {
        if (locomotive is null || locomotive.cars.Count == 0) return null;
        var point = b.Create("Enemy attack point", locomotive.cars[0].transform);
        point.transform.localPosition = new Vector3(-2.2f, -TrainBuilder.DeckHeight, 1.5f);
        point.transform.localEulerAngles = new Vector3(0, 90f, 0); // facing the cab
        return point.transform;
    }

    /// <summary>The enemy choice: variant 0 is the monster alone; <see cref="ScavengerVariant"/> adds the scavenger.</summary>
    public static ManageAI Choice(SceneBuilder b, GameObject monster, GameObject scavenger) =>
        b.Create("ManageAI").AddComponent<ManageAI>(m => m.enemies =
        [
            new CustomizeEnemy { idEnemy = 0, enemy = [monster] },
            new CustomizeEnemy { idEnemy = ScavengerVariant, enemy = [monster, scavenger] },
        ]);

    /// <summary>The game's tuning of the scavenger: quicker and shorter-sighted than the monster, and quick to give up.</summary>
    public static void Tune(EnemyController e)
    {
        e.stateEnemy = StateEnemy.Patrol;
        // The master sees every player: its own and the copies of the others.
        e.playerTag = ["Player", controlador.TagClone];
        e.layerHit = 1 << Layers.Player;
        e.timeToCalculatePath = 0.25f;
        e.timeToChaseTrain = 25f;
        e.timeToWait = 2.5f;
        e.radio = 7f;
        e.centerSphere = new Vector3(0, 0.8f, 0.6f);
        e.chaseSpeed = 3.6f;
        e.maxDistanceToIncrementSpeed = 14f;
        e.delayAttackTime = 1.2f;
        e.stopDistanceAttack = 2.3f; // from its middle: the snout stops a long step short of the player
        e.speedRotation = 6f;
        e.timeToScan = 0.25f;
    }
}
