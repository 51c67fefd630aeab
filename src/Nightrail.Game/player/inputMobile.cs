namespace Nightrail.Game;

/// <summary>
/// The on-screen action buttons of the local player. Presses become flags (<see cref="run"/>,
/// <see cref="crouch"/>, <see cref="jump"/>, <see cref="jumpObstacle"/>, <see cref="accion"/>,
/// <see cref="lookback"/>, <see cref="shoot"/>) that the controller, the motor and the turret read each
/// frame, and the button images dim or brighten to show them. The keyboard calls the same operations.
/// </summary>
public sealed class inputMobile : Behaviour
{
    public bool shoot;
    public bool run;
    public bool crouch;
    public bool jump;
    public bool jumpObstacle;
    public bool block;
    public bool blockCrouch;
    public bool presionado;
    public bool lookback;
    public bool accion;
    public string[] msmCrouch = [];
    public controlador? control;
    public PackBoton[] packBot = [];

    /// <summary>Plain jumps started since the scene began (the session report shows it).</summary>
    public int jumps;

    protected override void Start() => TakeController();

    private controlador? Control => control.Exists() ? control : TakeController();

    private controlador? TakeController()
    {
        var player = ManageGame.mg?.jugador;
        control = player.Exists() ? player.GetComponent<controlador>() : null;
        return control;
    }

    private static LookBack? LookBackMove => Camera.main is { } c ? c.GetComponent<LookBack>() : null;
    private static bool LookBackRunning => LookBackMove is { isExecute: true };
    private static cam? Camara => Camera.main is { } c ? c.GetComponent<cam>() : null;
    private myJoystick? Joystick => ManageGame.mg?.joystick;
    private float RawForward => Joystick?.position1.Y ?? 0f;

    public PackBoton? GetPackBot(int id)
    {
        foreach (var p in packBot)
            if (p is not null && p.id == id) return p;
        return null;
    }

    private void Show(int pack, string idName, bool pressed) => GetPackBot(pack)?.Press(idName)?.AplicarAlpha(pressed);

    private bool Grounded(controlador c) => c.motor?.baseCharacterController is { } cc && cc.isGrounded;

    private static bool InState(controlador c, string state) => c.anim is { } a && a.layerCount > 0 && a.GetCurrentState(0).IsName(state);

    /// <summary>The jump button: a plain jump, or an obstacle jump when an obstacle is ahead and the player pushes on.</summary>
    public void Saltar()
    {
        var c = Control;
        if (block || c is null || Camara is { isOnTrain: true }) return;
        bool grounded = Grounded(c);
        bool standing = InState(c, c.Reposo);
        if (!LookBackRunning && !jump && grounded && standing && !c.haciendo && !c.haciendo1 && !c.estaRotando && !c.cargando && !crouch
            && (!c.obstaculo || (RawForward <= 0f && !run)))
        {
            jumps++;
            StartTask("Saltar", JumpWindow(obstacle: false));
        }
        else if (c.obstaculo && (RawForward > 0f || run) && !jumpObstacle && !jump && grounded && standing && !c.haciendo)
        {
            CancelLookBack();
            StartTask("SaltarObstaculo", JumpWindow(obstacle: true));
        }
    }

    private IEnumerator<Wait> JumpWindow(bool obstacle)
    {
        if (obstacle) jumpObstacle = true; else jump = true;
        Show(1, "jump", true);
        if (ManageGame.mg?.sm is { } sm && Control is { } c)
            sm.PlayClipAtPoint(Vector3.Zero, 0.3f, 50f, 60f, c.genero == Genero.Female ? sm.jumpFemale : sm.jumpMale, obstacle ? "jugador" : "global", null, 1f);
        yield return Wait.Seconds(0.2f);
        Show(1, "jump", false);
        if (obstacle) jumpObstacle = false; else jump = false;
    }

    /// <summary>The crouch button toggles the requested crouch.</summary>
    public void Agacharse()
    {
        var c = Control;
        if (block || (blockCrouch && (crouch || presionado)) || LookBackRunning || c is null || c.haciendo || run || c.cargando) return;
        presionado = !presionado;
        Show(1, "crouch", presionado);
        StartTask("Crouch", CrouchTask());
    }

    public void ForceCrouch()
    {
        var c = Control;
        if (presionado || c is null || c.haciendo || c.cargando) return;
        presionado = true;
        Show(1, "crouch", true);
        StartTask("Crouch", CrouchTask());
    }

    // Waits while the mask holds crouch changes back, so only the last request is applied.
    private IEnumerator<Wait> CrouchTask()
    {
        while (Control is { mascara: true }) yield return Wait.NextFrame;
        Control?.GetComponent<DataMultiplayer>()?.SetCrouch(presionado);
        crouch = presionado;
        StartTask("CrouchTransition", CrouchTransition());
    }

    private IEnumerator<Wait> CrouchTransition()
    {
        var c = Control;
        if (c is not null) c.haciendo1 = true;
        if (ManageGame.mg?.sm is { } sm && c is not null) sm.PlayClipAtPoint(c.transform.position, 0.2f, 50f, 60f, sm.crouchSound, "global", null, 1f);
        yield return Wait.Seconds(0.3f);
        c?.pasos?.ForceStep(0.7f);
        if (c is not null) c.haciendo1 = false;
    }

    public void ForceToStand()
    {
        blockCrouch = false;
        if (!crouch) return;
        Control?.GetComponent<DataMultiplayer>()?.SetCrouch(false);
        presionado = false;
        crouch = false;
        StartTask("CrouchTransition", CrouchTransition());
        Show(1, "crouch", false);
    }

    /// <summary>The pick-up button asks for the interaction the aim ray found.</summary>
    public void PickUp()
    {
        if (!LookBackRunning) accion = Control is { interactuar: true };
    }

    public void PickUpAlpha(bool isPress)
    {
        if (block && isPress) return;
        Show(1, "pickup", isPress);
    }

    public void Correr(bool b)
    {
        var c = Control;
        if (b && (crouch || c is { cargando: true } || block))
        {
            run = false;
            Show(1, "run", false);
            return;
        }
        run = b;
        Show(1, "run", run);
    }

    public void LookBack(bool b)
    {
        var c = Control;
        if (b && (c is null || c.cargando || block || c.haciendo || c.mascara || c.haciendo1 || !Grounded(c))) return;
        lookback = b;
        LookBackMove?.LookingBack(b, resetCamera: true);
        Show(1, "lookback", lookback);
    }

    public void CancelLookBack()
    {
        lookback = false;
        LookBackMove?.LookingBack(false, false);
        Show(1, "lookback", false);
    }

    public void ShootTurret(bool b)
    {
        if (b && block)
        {
            shoot = false;
            Show(2, "shoot", false);
        }
        else
        {
            shoot = b;
            Show(2, "shoot", shoot);
        }
        ManageEvent.eventos?.ShootTurret.Invoke(shoot);
    }

    public void LeaveTurret()
    {
        if (!block) ManageEvent.eventos?.LeaveTurret.Invoke();
    }

    /// <summary>Shows the buttons of one pack and, when asked, hides every other pack's.</summary>
    public void SetActivePack(bool disableOthers, int idPack)
    {
        foreach (var pack in packBot)
        {
            if (pack is null) continue;
            if (pack.id != idPack && !disableOthers) continue;
            foreach (var b in pack.botones)
                if (b?.button is { } img && img.Exists()) img.gameObject.SetActive(pack.id == idPack);
        }
    }

    /// <summary>Whether the turret's buttons are up (the local player mans the gun).</summary>
    public bool TurretPackShown => GetPackBot(2)?.Press("shoot")?.button is { } img && img.Exists() && img.gameObject.activeSelf;

    /// <summary>Shows or hides the pick-up button (the aim ray decides).</summary>
    public void ShowPickup(bool show)
    {
        var img = GetPackBot(1)?.Press("pickup")?.button;
        if (img.Exists() && img.gameObject.activeSelf != show) img.gameObject.SetActive(show);
    }
}
