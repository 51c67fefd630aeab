namespace Nightrail.Game;

/// <summary>
/// A lever, pulled once. It may need power first (a generator gives it). Every client runs the pull
/// itself when the server's first request arrives, completing the mission step on its own; a second
/// pull finds the lever owned and does nothing.
/// </summary>
public sealed class palanca : PickupObj, IInteractuable, ISessionReportSource, ISharedStatePart
{
    public GameObject? icon;
    public bool NoEnergy;
    public string[] msmNoEnergy = [];
    public string[] msmOn = [];
    public Animator? anim;
    public SceneActionList On = new();
    public bool isOn;
    public Transform? location;
    public string MisionId = "";
    public string SubMisionId = "";
    public AudioClip[] clips = [];

    public void Interactuar()
    {
        if (isOn || owner.Length > 0) return;
        if (NoEnergy)
        {
            ManageGame.mg?.ShowText(Item.InLanguage(msmNoEnergy), 3.5f);
            return;
        }
        if (icon.Exists()) icon.SetActive(false);
        gameObject.layer = Layers.Default;
        RequestInteraction(DeliveryTarget.ToAllViaServer);
    }

    public override void InteractuarRpc(string owner) => Take(owner);
    public override void InteractuarRpcClone(string owner) => Take(owner);

    private void Take(string who)
    {
        if (owner.Length > 0) return;
        owner = who;
        Palanca();
    }

    public void Palanca()
    {
        var hub = ManageEvent.eventos;
        if (location.Exists()) hub?.CancelPointer.Invoke(location);
        if (icon.Exists()) icon.SetActive(false);
        hub?.MisionComplete.Invoke(MisionId, SubMisionId);
        isOn = true;
        ManageGame.mg?.ShowText(Item.InLanguage(msmOn), 3.2f);
        anim?.SetInteger("palanca", 1);
        On.Invoke();
    }

    public void SetEnergy() => NoEnergy = false;

    public void PlaySound(float volumen)
    {
        if (clips.Length > 0 && ManageGame.mg?.sm is { } sm)
            sm.PlayClipAtPoint(transform.position, volumen, 5f, 14f, clips, "local", null, 1f);
    }

    void ISessionReportSource.AddTo(SessionReport report)
    {
        report.Section("levers")[$"{idPool}:{idView}"] = new Dictionary<string, object?>
        {
            ["name"] = gameObject.name,
            ["powered"] = !NoEnergy,
            ["on"] = isOn,
            ["owner"] = owner,
        };
    }

    public string SharedStateKey => $"lever:{idPool}:{idView}";

    public object? WriteSharedState() => new object?[] { isOn, NoEnergy, owner };

    /// <summary>A lever pulled meanwhile stands pulled; its mission step comes with the missions' own part.</summary>
    public void ReadSharedState(object? state)
    {
        var f = SharedValues.Fields(state, 3);
        bool wasOn = isOn;
        isOn = SharedValues.Bool(f[0], isOn);
        NoEnergy = SharedValues.Bool(f[1], NoEnergy);
        owner = SharedValues.String(f[2]);
        if (!isOn || wasOn) return;
        if (icon.Exists()) icon.SetActive(false);
        gameObject.layer = Layers.Default;
        anim?.SetInteger("palanca", 1);
        On.Invoke();
    }
}
