namespace Nightrail.Game;

/// <summary>
/// Development aid (--dev): the lightning key makes the storm nearest the local player strike, bolt and
/// all, a little way ahead of him and high up, where he is looking, so a flash can be seen at will.
/// </summary>
public sealed class StormDevKey : Behaviour
{
    public readonly List<rayo> storms = new();
    public float ahead = 45f;
    public float height = 16f;

    private Transform? strikePoint;

    protected override void Update()
    {
        if (!DevOptions.enabled || !World.Input.GetKeyDown(DevOptions.LightningKey)) return;
        if (ManageGame.mg?.jugador is not { } player || !player.Exists()) return;
        Strike(player.transform);
    }

    /// <summary>The storm nearest <paramref name="player"/> strikes ahead of him; the storm, if any.</summary>
    public rayo? Strike(Transform player)
    {
        rayo? storm = null;
        float best = float.MaxValue;
        foreach (var s in storms)
        {
            if (!s.Exists()) continue;
            var at = s.pos.Exists() ? s.pos.position : s.transform.position;
            float d = Vector3.DistanceSquared(at with { Y = 0f }, player.position with { Y = 0f });
            if (d < best) { best = d; storm = s; }
        }
        if (storm is null) return null;
        strikePoint ??= new GameObject("Storm Strike Point").transform;
        var view = Camera.main is { } c ? c.transform.forward : player.forward;
        view.Y = 0f;
        view = view.LengthSquared() > 1e-6f ? Vector3.Normalize(view) : Vector3.UnitZ;
        strikePoint.position = player.position + view * ahead + new Vector3(0f, height, 0f);
        storm.HandlePos(strikePoint);
        storm.HandleRelampago(true);
        Log.Info($"lightning: {storm.transform.parent?.gameObject.name ?? storm.gameObject.name} strikes at {strikePoint.position}");
        return storm;
    }
}
