namespace Nightrail.Game;

/// <summary>
/// Switches on the enemy variant the room chose ("ENE"). Every client reads the same choice (the room's,
/// online), so every copy of the scene ends up with the same enemies; nothing is sent.
/// </summary>
public sealed class ManageAI : Behaviour, ISessionReportSource
{
    public CustomizeEnemy[] enemies = [];

    /// <summary>The scene's start-up call: run once when the scene starts (false: the chosen variant is only switched on).</summary>
    public bool setOnStart = true;

    /// <summary>Whether the start-up call also removes the objects the chosen variant lists for removal.</summary>
    public bool destroyOnStart = true;

    /// <summary>The variant switched on last; -1 before any.</summary>
    public int activeVariant = -1;

    protected override void Start()
    {
        if (setOnStart) SetEnemy(destroyOnStart);
    }

    /// <summary>Switches on the variant of the session's enemy choice (<see cref="ManageGame.EnemigoID"/>); nothing when no variant has that id.</summary>
    public void SetActiveEnemy()
    {
        if (ManageGame.mg is not { } mg) return;
        if (Find(mg.EnemigoID) is { } variant) Activate(variant);
    }

    /// <summary>Switches on the variant of the recorded "ENE" choice and, with <paramref name="destroy"/>, removes what that variant lists.</summary>
    public void SetEnemy(bool destroy)
    {
        var choice = SaveLoad.Save.Exists() ? SaveLoad.Save.GetHashtable(RoomKeys.Enemy) : null;
        if (choice is null)
        {
            Log.Warn($"enemies: no \"{RoomKeys.Enemy}\" choice recorded; none switched on");
            return;
        }
        if (Find(choice.extraId) is not { } variant)
        {
            Log.Warn($"enemies: no variant {choice.extraId}; none switched on");
            return;
        }
        Activate(variant);
        if (!destroy) return;
        foreach (var go in variant.destroy)
            if (go.Exists()) Destroy(go);
    }

    private CustomizeEnemy? Find(int id)
    {
        foreach (var e in enemies)
            if (e is not null && e.idEnemy == id) return e;
        return null;
    }

    private void Activate(CustomizeEnemy variant)
    {
        foreach (var go in variant.enemy)
            if (go.Exists()) go.SetActive(true);
        activeVariant = variant.idEnemy;
    }

    void ISessionReportSource.AddTo(SessionReport report)
    {
        var s = report.Section("enemy");
        s["variant"] = activeVariant;
        bool on = false;
        if (Find(activeVariant) is { } v)
            foreach (var go in v.enemy) on |= go.Exists() && go.activeInHierarchy;
        s["active"] = on;
    }
}
