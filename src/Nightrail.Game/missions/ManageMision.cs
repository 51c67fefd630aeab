namespace Nightrail.Game;

/// <summary>
/// The level's missions on this client. Every client hears the same completions, because the objects
/// that raise them run on every client, so nothing here is sent over the network. Completing a step of
/// a complete mission again reruns its actions and message.
/// </summary>
public sealed class ManageMision : Behaviour, ISessionReportSource, ISharedStatePart
{
    public TypeMision[] typeMision = [];
    public pointer? pointer;

    public const float MessageSeconds = 4f;

    private ManageEvent? hub;

    protected override void Start()
    {
        hub = ManageEvent.eventos;
        hub?.MisionComplete.AddListener(CatchMisionComplete);
        hub?.MisionIncomplete.AddListener(RervetMision);
    }

    protected override void Awake() => SharedState.Register(this);

    protected override void OnDestroy()
    {
        SharedState.Unregister(this);
        hub?.MisionComplete.RemoveListener(CatchMisionComplete);
        hub?.MisionIncomplete.RemoveListener(RervetMision);
        hub = null;
    }

    private TypeMision? Find(string idMision)
    {
        foreach (var m in typeMision)
            if (m.MisionID == idMision) return m;
        return null;
    }

    public void CatchMisionComplete(string idMision, string idSubMision)
    {
        if (Find(idMision) is not { } mision) return;
        mision.SubMisionComplete(idSubMision);
        if (!mision.IsComplete()) return;
        mision.Complete.Invoke();
        ManageGame.mg?.ShowText(Item.InLanguage(mision.msm), MessageSeconds);
    }

    /// <summary>Marks the step not done again; nothing else follows.</summary>
    public void RervetMision(string idMision, string idSubMision) => Find(idMision)?.SubMisionIncomplete(idSubMision);

    public bool ThisMisionIsComplete(string idMision) => Find(idMision)?.IsComplete() ?? false;

    public Transform? GetPos(string idMision, bool isMision, out bool misionComplete)
    {
        misionComplete = false;
        if (Find(idMision) is not { } mision) return null;
        misionComplete = mision.IsComplete();
        if (misionComplete) return null;
        return isMision ? mision.GetMisionPos() : mision.GetObjPos();
    }

    public void ShowPosition(string idMision, bool isMision, out bool availablePos, out bool isComplete, bool forcePos)
    {
        availablePos = false;
        var at = GetPos(idMision, isMision, out isComplete);
        if (at is not null)
        {
            availablePos = true;
            if (pointer is not null)
            {
                pointer.target = at;
                pointer.StartTargetPointer();
            }
        }
        else if (!isComplete && pointer is not null) pointer.showPointer = false;
    }

    /// <summary>Points the objective pointer at the mission's next step, or puts it away once the mission is done.</summary>
    public void PointAtNextStep(string idMision)
    {
        ShowPosition(idMision, true, out _, out bool complete, false);
        if (complete && pointer is not null) pointer.StopTargetPointer();
    }

    void ISessionReportSource.AddTo(SessionReport report)
    {
        var section = report.Section("missions");
        foreach (var m in typeMision)
        {
            var steps = new Dictionary<string, object?>();
            foreach (var s in m.subMisiones) steps[s.idSubMision] = s.IsComplete;
            section[m.MisionID] = new Dictionary<string, object?> { ["complete"] = m.IsComplete(), ["steps"] = steps };
        }
    }

    public string SharedStateKey => "missions";

    /// <summary>The ids of the steps done, as "mission/step".</summary>
    public object? WriteSharedState()
    {
        var done = new List<string>();
        foreach (var m in typeMision)
            foreach (var s in m.subMisiones)
                if (s.IsComplete) done.Add($"{m.MisionID}/{s.idSubMision}");
        return done.ToArray();
    }

    /// <summary>Steps stand as the master's do; a mission that became complete meanwhile runs its actions, without its message.</summary>
    public void ReadSharedState(object? state)
    {
        if (state is not string[] done) return;
        var set = new HashSet<string>(done, StringComparer.Ordinal);
        foreach (var m in typeMision)
        {
            bool was = m.IsComplete();
            foreach (var s in m.subMisiones) s.SubMisionStatus(set.Contains($"{m.MisionID}/{s.idSubMision}"));
            if (m.IsComplete() && !was) m.Complete.Invoke();
        }
    }
}
