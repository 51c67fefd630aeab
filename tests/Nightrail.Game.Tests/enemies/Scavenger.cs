namespace Nightrail.Game.Tests.enemies;

/// <summary>The game scene's scavenger and its world's hooks, found by name (it starts switched off).</summary>
public static class Scavenger
{
    public static EnemyController In(World world)
    {
        using var _ = world.Enter();
        return Find();
    }

    public static EnemyController Find() =>
        World.Current.Scenes.Active.RootObjects.Single(o => o.name == EnemyPlacement.RootName).GetComponentInChildren<EnemyController>(includeInactive: true)!;

    /// <summary>Switches the scavenger on and the monster off, so that nothing else acts on the players.</summary>
    public static EnemyController Alone()
    {
        var e = Find();
        e.gameObject.SetActive(true);
        Monster.Find().gameObject.SetActive(false);
        return e;
    }

    /// <summary>A point at <paramref name="radii"/> times the sensing radius from the sphere's centre, on the ground.</summary>
    public static Vector3 AtRadii(EnemyController e, float radii)
    {
        var c = e.SphereCentre;
        return new Vector3(c.X, e.transform.position.Y, c.Z) + Vector3.Normalize(new Vector3(1, 0, -1)) * (e.radio * radii);
    }

    /// <summary>Counts the hub's train blows of this world.</summary>
    public static Func<int> CountTrainBlows()
    {
        int n = 0;
        ManageEvent.eventos!.AttackTrain.AddListener(() => n++);
        return () => n;
    }
}
