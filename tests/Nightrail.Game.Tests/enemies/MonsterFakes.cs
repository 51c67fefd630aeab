namespace Nightrail.Game.Tests.enemies;

/// <summary>Counts how often a scripted list ran.</summary>
public sealed class CountingEvents : IScriptedEvents
{
    public int Runs;
    public void Accion() => Runs++;
}

/// <summary>A train with a settable crew that records the blows it takes.</summary>
public sealed class FakeTrain : ITrainTarget
{
    public int PlayersOnBoard { get; set; }
    public readonly List<float> Blows = new();
    public void DamageTrain(float damage) => Blows.Add(damage);
}

/// <summary>Marks an avatar as down (dead and not yet revived), as the player's health will.</summary>
public sealed class DownFlag : Component, IDownedPlayer
{
    public bool IsDown { get; set; }
}

/// <summary>The game scene's monster and its world's hooks, found by name.</summary>
public static class Monster
{
    public static GorvanController In(World world)
    {
        using var _ = world.Enter();
        return Find();
    }

    public static GorvanController Find() =>
        World.Current.Scenes.Active.RootObjects.Single(o => o.name == MonsterPlacement.RootName).GetComponentInChildren<GorvanController>()!;

    /// <summary>Puts an avatar (the local player's) at a point at once.</summary>
    public static void Teleport(GameObject avatar, Vector3 at)
    {
        avatar.transform.position = at;
    }

    /// <summary>A point at <paramref name="radii"/> times the sensing radius from the sphere's centre, on the ground.</summary>
    public static Vector3 AtRadii(GorvanController g, float radii)
    {
        var c = g.SphereCentre;
        return new Vector3(c.X, g.transform.position.Y, c.Z) + Vector3.Normalize(new Vector3(1, 0, -1)) * (g.radio * radii);
    }
}
