namespace Nightrail.Game;

/// <summary>
/// The turret on the locomotive: one player at a time mans it. Taking it parks the player's body behind
/// the gun, moves his camera into the gun's sight and swaps the on-foot buttons for the fire and leave
/// buttons; leaving (the button, the leave key, or dying) gives it all back and frees the gun.
/// Authority: the first take the server orders wins (take and leave go to every client through the
/// server, the interaction protocol's calls); the gunner's client then owns the gun's view, aims it and
/// sends the trigger. Every other client shows the gunner's avatar gripping the handles and fires its
/// own copy of the gun without hurting anything. A gunner who leaves the room frees it everywhere.
/// </summary>
public sealed partial class ManageTurret : PickupObj, IInteractuable, ISessionReportSource
{
    public Transform? posCam;
    public Transform? posPlayer;
    public Collider[] obj = [];
    public string[] msm = [];
    public bool recogiendo;
    public int rpcTarget = (int)DeliveryTarget.ToAllViaServer;
    public Eventos? StartUse, LeaveTurret;
    public camTurret? camTurret;
    public shootTurret? shootTurret;
    public Button? cancel;
    public EffectorsIk ikControl = new();
    public controlador? control;
    public Transform? OwnerPlayer;
    public bool isUseTurret;

    private Action<bool>? shootHandler;
    private Action? leaveHandler, deadHandler;

    protected override void Start() => TakeController();

    private controlador? Control => control.Exists() ? control : TakeController();

    private controlador? TakeController()
    {
        var player = ManageGame.mg?.jugador;
        control = player.Exists() ? player.GetComponent<controlador>() : null;
        return control;
    }

    private Button? Cancel => cancel.Exists() ? cancel : cancel = ManageGame.mg?.inputMobile?.GetPackBot(2)?.Press("leave")?.button?.GetComponent<Button>();

    public void Interactuar()
    {
        if (recogiendo) return;
        if (owner.Length > 0)
        {
            ShowInUse();
            return;
        }
        var mg = ManageGame.mg;
        mg?.joystick?.Lock();
        if (mg?.inputMobile is { } input) input.block = true;
        if (Control is { } c) c.haciendo = true;
        recogiendo = true;
        gameObject.layer = Layers.Default;
        RequestInteraction((DeliveryTarget)rpcTarget);
    }

    public override void InteractuarRpc(string owner)
    {
        OwnerPlayer = null;
        var mg = ManageGame.mg;
        if (this.owner.Length == 0)
        {
            if (Online) shootTurret?.pv?.RequestOwnership();
            if (shootTurret is not null) shootTurret.isClone = false;
            this.owner = owner;
            mg?.inputMobile?.ForceToStand();
            if (Control is { } busy) busy.haciendo = true;
            if (StartUse is not null) StartUse.Accion();
            else StartUseTorret();
            return;
        }
        ShowInUse();
        mg?.joystick?.Unlock();
        if (mg?.inputMobile is { } input) input.block = false;
        if (Control is { } c) c.haciendo = false;
        recogiendo = false;
        gameObject.layer = originalLayer;
    }

    public override void InteractuarRpcClone(string owner)
    {
        OwnerPlayer = null;
        if (this.owner.Length > 0) return;
        if (shootTurret is not null)
        {
            shootTurret.bloqueado = false;
            shootTurret.isClone = true;
        }
        this.owner = owner;
        if (ManageGame.mg?.GetPlayerByName(owner) is { } gunner)
        {
            OwnerPlayer = gunner;
            gunner.GetComponent<handleIk>()?.SetIk(ikControl);
        }
    }

    public override void LeaveRpc(bool wasComplete)
    {
        LetGoOfHandles();
        Free();
    }

    public override void LeaveRpc(bool wasComplete, string sender)
    {
        // Only the gunner lets go; another player's release would free the gun under him.
        if (owner.Length > 0 && sender != owner)
        {
            Log.Warn($"turret: {sender} does not man the gun (it is '{owner}'); release ignored");
            return;
        }
        LeaveRpc(wasComplete);
    }

    public override void PlayerLeft(string playerName)
    {
        if (owner != playerName) return;
        LetGoOfHandles();
        Free();
    }

    private void LetGoOfHandles()
    {
        if (!OwnerPlayer.Exists()) return;
        try
        {
            OwnerPlayer.GetComponent<handleIk>()?.LeaveIk();
        }
        catch (Exception e)
        {
            // The gunner's copy may be half gone (he left the room): the gun is freed anyway.
            Log.Warn($"turret: letting go of the handles failed: {e}");
        }
    }

    private void Free()
    {
        owner = "";
        OwnerPlayer = null;
        gameObject.layer = originalLayer;
        gameObject.SetActive(true);
        recogiendo = false;
    }

    private void ShowInUse()
    {
        if (msm.Length > 0) ManageGame.mg?.ShowText(ManageGame.PlayerMessage(NickNames.Shown(owner), Item.InLanguage(msm)), 3.2f);
    }

    void ISessionReportSource.AddTo(SessionReport report)
    {
        var s = report.Section("turret");
        s["user"] = owner;
        s["manned"] = isUseTurret;
    }
}
