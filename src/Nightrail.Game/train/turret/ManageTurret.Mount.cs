namespace Nightrail.Game;

/// <summary>The local gunner's side of the turret: mounting, staying at the gun, leaving and dismounting.</summary>
public sealed partial class ManageTurret
{
    /// <summary>The pitch the view comes back to after dismounting, looking a little down.</summary>
    public const float PitchAfterLeaving = 10f;

    private static cam? PlayerCamera => Camera.main?.GetComponent<cam>();

    /// <summary>Called by the take sequence at the moment the player is at the gun.</summary>
    public void StartUseTorret()
    {
        var mg = ManageGame.mg;
        foreach (var c in obj) if (c.Exists()) c.enabled = false;
        if (shootTurret is not null) shootTurret.bloqueado = false;
        var view = PlayerCamera;
        if (view is not null) view.freeCam = true;

        StayAtGun();
        var player = Control;
        if (player?.cuerpo is { } body) body.Show([]);
        if (view is not null && posCam is not null)
        {
            var t = view.camara ?? view.transform;
            t.SetParent(posCam, false);
            t.localPosition = Vector3.Zero;
            t.localRotation = Quaternion.Identity;
        }

        if (mg?.inputMobile is { } input)
        {
            input.Correr(false);
            input.SetActivePack(true, 2);
            input.block = false;
        }
        mg?.joystick?.Lock();
        if (mg?.ph is { } ph) ph.forceDamage = true;
        if (camTurret is not null)
        {
            // Enabling starts the aim afresh: centred, unblocked, the sensitivity read.
            camTurret.enabled = false;
            camTurret.enabled = true;
        }

        if (ManageEvent.eventos is { } hub)
        {
            shootHandler ??= b => shootTurret?.CatchShoot(b);
            leaveHandler ??= Leave;
            deadHandler ??= CatchDead;
            hub.ShootTurret.AddListener(shootHandler);
            hub.LeaveTurret.AddListener(leaveHandler);
            hub.PlayerIsDead.AddListener(deadHandler);
        }
        isUseTurret = true;
    }

    protected override void Update()
    {
        if (isUseTurret) StayAtGun();
    }

    /// <summary>The body stands behind the gun, facing its way, at its own height (the train moves it on).</summary>
    private void StayAtGun()
    {
        var player = Control;
        if (player is null || posPlayer is null) return;
        var body = player.transform;
        float pitch = body.eulerAngles.X;
        body.rotation = Rotation.Euler(pitch, posPlayer.eulerAngles.Y, 0f);
        var at = posPlayer.position;
        body.position = new Vector3(at.X, body.position.Y, at.Z);
    }

    /// <summary>Hub event <c>LeaveTurret</c>: the leave button, or the death of the gunner through it.</summary>
    public void Leave()
    {
        foreach (var c in obj) if (c.Exists()) c.enabled = true;
        if (camTurret is not null) camTurret.bloqueado = true;
        if (shootTurret is not null) shootTurret.bloqueado = true;
        Unsubscribe();
        if (LeaveTurret is not null) LeaveTurret.Accion();
        else BackToBody();
        var mg = ManageGame.mg;
        if (mg?.inputMobile is { } input) input.block = true;
        if (mg?.ph is { } ph) ph.forceDamage = false;
    }

    private void Unsubscribe()
    {
        if (ManageEvent.eventos is not { } hub) return;
        if (shootHandler is not null) hub.ShootTurret.RemoveListener(shootHandler);
        if (leaveHandler is not null) hub.LeaveTurret.RemoveListener(leaveHandler);
        if (deadHandler is not null) hub.PlayerIsDead.RemoveListener(deadHandler);
    }

    /// <summary>Called by the leave sequence when the player is back in his body.</summary>
    public void BackToBody()
    {
        var mg = ManageGame.mg;
        var player = Control;
        var view = PlayerCamera;
        if (player is not null)
        {
            if (player.cuerpo is { } body && player.malla.Length > 0) body.Show(player.malla[0]);
            // The camera takes its yaw from the body: the body turns to the gun's heading.
            float yaw = transform.eulerAngles.Y;
            player.transform.rotation = Rotation.Euler(0f, yaw, 0f);
            if (view is not null)
            {
                view.angle = view.angle with { Y = yaw };
                if (player.posCamara.Length > 0 && player.posCamara[0] is { } pivot)
                {
                    var t = view.camara ?? view.transform;
                    t.SetParent(PlayerRig.CameraHolderOf(pivot) ?? pivot, false);
                    t.localPosition = Vector3.Zero;
                    t.localRotation = Quaternion.Identity;
                }
                view.freeCam = false;
            }
        }
        if (mg?.inputMobile is { } input)
        {
            input.SetActivePack(true, 1);
            input.Correr(false);
        }
        isUseTurret = false;
        if (!controlador.PlayerDead)
        {
            player?.Reset();
            view?.Reset();
            if (view is not null) view.angle = view.angle with { X = PitchAfterLeaving };
            if (mg?.inputMobile is { } unblock) unblock.block = false;
        }
        RequestLeave(false, (DeliveryTarget)rpcTarget);
        if (camTurret is not null)
        {
            if (camTurret.pivot is not null) camTurret.pivot.localRotation = Quaternion.Identity;
            // The aim the gun's stream carries goes back to rest too, so the other clients' guns follow.
            camTurret.angle = Vector3.Zero;
            camTurret.enabled = false;
        }
    }

    /// <summary>Hub event <c>PlayerIsDead</c> while manning: the trigger lets go and the gunner leaves through the leave button.</summary>
    public void CatchDead()
    {
        ManageGame.mg?.inputMobile?.ShootTurret(false);
        LetGoOfHandles();
        Cancel?.onClick.Invoke();
    }
}
