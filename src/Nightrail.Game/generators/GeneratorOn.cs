namespace Nightrail.Game;

/// <summary>
/// A generator's start panel. One player at a time works it, through the timing puzzle on that
/// player's screen; success turns the generator on for everybody and completes a mission step on
/// every client. Giving up, dying or leaving the room frees the panel. It can only be worked once
/// the generator's tank is full.
/// </summary>
public sealed class GeneratorOn : PickupObj, IInteractuable, ISessionReportSource, ISharedStatePart
{
    public DeliveryTarget rpcTarget = DeliveryTarget.ToAllViaServer;
    public puzzleGenerator? puzzle;
    public GameObject[] botones = [];
    public string[] msm = [];
    public string[] msmCompleteOnline = [];
    public string[] msmCompleteOffline = [];
    public string[] msmNeedsFuel = [];
    public SceneActionList Complete = new();
    public bool recogiendo;
    public bool isOn;
    public controlador? control;
    public Transform? location;
    public string MisionId = "";
    public string SubMisionId = "";

    /// <summary>The tank this panel starts; the panel stays shut until it is full.</summary>
    public Generator? tank;

    private const string Watch = "CheckPuzzle";

    protected override void Start() => control = ManageGame.mg?.jugador.Exists() == true ? ManageGame.mg.jugador.GetComponent<controlador>() : null;

    private controlador? Control => control.Exists() ? control : control = ManageGame.mg?.jugador?.GetComponent<controlador>();

    public void Interactuar()
    {
        if (recogiendo || isOn) return;
        if (owner.Length > 0)
        {
            ShowInUse();
            return;
        }
        if (tank.Exists() && !tank.isFull)
        {
            ManageGame.mg?.ShowText(Item.InLanguage(msmNeedsFuel), 3.2f);
            return;
        }
        Botones(false);
        PanelControls.Take(Control);
        SendData(true, false, rpcTarget);
    }

    public void SendData(bool recogiendo, bool wasComplete, DeliveryTarget target)
    {
        if (recogiendo)
        {
            this.recogiendo = true;
            gameObject.layer = Layers.Default;
            RequestInteraction(target);
        }
        else RequestLeave(wasComplete, target);
    }

    public override void InteractuarRpc(string owner)
    {
        if (this.owner.Length == 0)
        {
            this.owner = owner;
            Accion();
            return;
        }
        ShowInUse();
        GiveControlsBack();
        recogiendo = false;
    }

    public override void InteractuarRpcClone(string owner)
    {
        if (this.owner.Length == 0) this.owner = owner;
    }

    public void Accion()
    {
        if (location.Exists()) ManageEvent.eventos?.CancelPointer.Invoke(location);
        var mg = ManageGame.mg;
        if (mg?.ph is { } ph) ph.forceDamage = true;
        if (Camera.main?.GetComponent<cam>() is { } camara) camara.forzarIdleAnim = true;
        mg?.inputMobile?.ForceToStand();
        puzzle?.StartPuzzle();
        StartTask(Watch, CheckPuzzle());
    }

    private IEnumerator<Wait> CheckPuzzle()
    {
        while (puzzle is not null && !puzzle.IsComplete() && !puzzle.cancelPuzzle && !Dead) yield return Wait.NextFrame;
        bool wasComplete = puzzle?.IsComplete() ?? false;
        // The release goes first, so that the panel is freed (or the generator on) whatever the controls do next.
        SendData(false, wasComplete, DeliveryTarget.ToAllViaServer);
        var mg = ManageGame.mg;
        if (mg?.ph is { } ph) ph.forceDamage = false;
        if (!Dead)
        {
            GiveControlsBack();
            mg?.inputMobile?.Correr(false);
            Control?.Reset();
            Camera.main?.GetComponent<cam>()?.Reset();
        }
        if (puzzle is not null && !puzzle.cancelPuzzle) puzzle.CallbackButtonCancel();
    }

    private static bool Dead => ManageGame.mg?.ph is { muerto: true };

    private void GiveControlsBack() => PanelControls.GiveBack(Control, botones);

    private void ShowInUse()
    {
        if (msm.Length > 0) ManageGame.mg?.ShowText(ManageGame.PlayerMessage(NickNames.Shown(owner), Item.InLanguage(msm)), 3.2f);
    }

    public override void LeaveRpc(bool wasComplete)
    {
        if (isOn) return;
        isOn = wasComplete;
        if (wasComplete) GeneratorWasOn();
        else ActiveObj();
    }

    public void GeneratorWasOn()
    {
        // The name this client sent its requests with: the nickname online, the local name offline.
        string text = owner == LocalName
            ? $"{ManageGame.MessageColour}{Item.InLanguage(msmCompleteOffline)}{ManageGame.EndColour}"
            : ManageGame.PlayerMessage(NickNames.Shown(owner), Item.InLanguage(msmCompleteOnline));
        ManageGame.mg?.ShowText(text, 3.2f);
        Complete.Invoke();
        Captions.Raise(CaptionSound.GeneratorStart, transform.position);
        ManageEvent.eventos?.MisionComplete.Invoke(MisionId, SubMisionId);
    }

    public override void PlayerLeft(string playerName)
    {
        if (owner == playerName && !isOn) ActiveObj();
    }

    public void ActiveObj()
    {
        owner = "";
        gameObject.layer = originalLayer;
        gameObject.SetActive(true);
        recogiendo = false;
    }

    public void Botones(bool mostrar) => PanelControls.Show(botones, mostrar);

    void ISessionReportSource.AddTo(SessionReport report)
    {
        string key = tank.Exists() ? $"{tank.idPool}:{tank.idView}" : $"{idPool}:{idView}";
        var section = report.Section("generators");
        var entry = section.TryGetValue(key, out var e) && e is Dictionary<string, object?> d ? d : new Dictionary<string, object?>();
        entry["on"] = isOn;
        entry["panelOwner"] = owner;
        section[key] = entry;
    }

    public string SharedStateKey => $"panel:{idPool}:{idView}";

    public object? WriteSharedState() => new object?[] { isOn, owner };

    /// <summary>The mission step the start completed comes with the missions' own part.</summary>
    public void ReadSharedState(object? state)
    {
        var f = SharedValues.Fields(state, 2);
        bool wasOn = isOn;
        isOn = SharedValues.Bool(f[0], isOn);
        owner = SharedValues.String(f[1]);
        recogiendo = false;
        if (isOn && !wasOn) Complete.Invoke();
    }
}
