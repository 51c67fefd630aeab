namespace Nightrail.Game;

/// <summary>
/// What a run reports about itself (the executable writes it as JSON at the end of the run): the frame
/// count, the scene, and one section per feature. A feature adds its state by implementing
/// <see cref="ISessionReportSource"/> on a component of the scene.
/// </summary>
public sealed class SessionReport
{
    private readonly Dictionary<string, object?> values = new(StringComparer.Ordinal);

    /// <summary>Top-level keys in the order they were added; sections are nested dictionaries.</summary>
    public IReadOnlyDictionary<string, object?> Values => values;

    public void Set(string key, object? value) => values[key] = value;

    /// <summary>The named top-level object, created on first use.</summary>
    public Dictionary<string, object?> Section(string name)
    {
        if (values.TryGetValue(name, out var v) && v is Dictionary<string, object?> d) return d;
        var section = new Dictionary<string, object?>(StringComparer.Ordinal);
        values[name] = section;
        return section;
    }

    /// <summary>The state of the world now, from every source in its scenes.</summary>
    public static SessionReport Capture(World world, int frames)
    {
        using var scope = world.Enter();
        var report = new SessionReport();
        report.Set("frames", frames);
        report.Set("scene", world.Scenes.Active.name);
        var sources = new List<ISessionReportSource>();
        foreach (var scene in new[] { world.Scenes.Persistent, world.Scenes.Active })
            foreach (var root in scene.RootObjects)
                root.GetComponentsInChildren(sources, includeInactive: false);
        foreach (var source in sources) source.AddTo(report);
        return report;
    }

    /// <summary>The local avatar once it exists: its name, where it stands, its slot and the player's name.</summary>
    public static LocalAvatarInfo? LocalAvatar(World world)
    {
        using var scope = world.Enter();
        var mg = ManageGame.mg;
        if (!mg.Exists() || !mg.jugador.Exists()) return null;
        return new LocalAvatarInfo(mg.jugador.name, mg.jugador.transform.position, mg.ourPointId, mg.playerName);
    }
}

public readonly record struct LocalAvatarInfo(string name, Vector3 position, int slot, string playerName);

/// <summary>A component that adds its feature's state to the session report.</summary>
public interface ISessionReportSource
{
    void AddTo(SessionReport report);
}
