namespace Nightrail.Game;

/// <summary>
/// Keyboard and mouse play: the keys feed the joystick's vector and call the action buttons' own
/// operations, and the mouse looks around through the camera's pointer rule while the right button is
/// held or the pointer is locked (the lock key toggles it). Bindings come from the settings store.
/// </summary>
public sealed class DesktopControls : Behaviour
{
    private readonly string[] keys = new string[PlayerSettingKeys.Bindings.Length];
    private int appliedFrame = -1;
    private int bindingsFrame = -1000;

    protected override void Awake() => ReadBindings();

    protected override void Start()
    {
        if (ManageGame.mg is { } mg) mg.desktopControls = this;
    }

    protected override void OnEnable() => ManageEvent.eventos?.UpdateSetting.AddListener(BindingsChanged);

    // The settings say they changed: read the bindings on the next frame rather than within half a second.
    private void BindingsChanged() => bindingsFrame = -1000;

    protected override void OnDisable()
    {
        ManageEvent.eventos?.UpdateSetting.RemoveListener(BindingsChanged);
        World.Input.cursorLocked = false;
        if (Camera.main?.GetComponent<cam>() is { } c) c.pointerLook = false;
    }

    protected override void Update() => Apply();

    private string Key(int i) => keys[i];

    private void ReadBindings()
    {
        var store = World.Settings;
        var all = PlayerSettingKeys.Bindings;
        for (int i = 0; i < all.Length; i++) keys[i] = store.GetString(all[i].key, all[i].defaultKey);
    }

    /// <summary>
    /// Applies this frame's keys and mouse once, whoever asks first: the controller calls it before it
    /// reads the controls, so keys act in the frame they are pressed, as touches do.
    /// </summary>
    public void Apply()
    {
        int frame = Time.frameCount;
        if (frame == appliedFrame) return;
        appliedFrame = frame;
        // Edits in the store apply within half a second without a lookup every frame.
        if (frame - bindingsFrame >= 30)
        {
            ReadBindings();
            bindingsFrame = frame;
        }
        var mg = ManageGame.mg;
        if (mg is null) return;
        // The pad's stick joins the keys' vector below, so it must be read first.
        mg.gamepadControls?.Apply();
        var input = World.Input;

        // While a text field has the keyboard (the chat), keys type: only releases still reach the controls,
        // so nothing stays held that was let go while typing.
        if (World.UI.Focused is not null)
        {
            mg.joystick?.SetKeyboardVector(Vector2.Zero);
            ReleaseOnly(mg.inputMobile);
            return;
        }

        var v = Vector2.Zero;
        if (Held(0) || input.GetKey(KeyNames.Up)) v.Y += 1f;
        if (Held(1) || input.GetKey(KeyNames.Down)) v.Y -= 1f;
        if (Held(2) || input.GetKey(KeyNames.Left)) v.X -= 1f;
        if (Held(3) || input.GetKey(KeyNames.Right)) v.X += 1f;
        mg.joystick?.SetKeyboardVector(v);

        if (mg.inputMobile is { } b)
        {
            if (Down(4)) b.Correr(true);
            else if (Up(4)) b.Correr(false);
            if (Down(5) || Down(6)) b.Agacharse();
            if (Down(7)) b.Saltar();
            if (Down(8)) { b.PickUpAlpha(true); b.PickUp(); }
            else if (Up(8)) b.PickUpAlpha(false);
            if (Down(9)) b.LookBack(true);
            else if (Up(9)) b.LookBack(false);
            TurretKeys(b, input);
        }

        if (Down(10)) input.cursorLocked = !input.cursorLocked;
        if (Camera.main?.GetComponent<cam>() is { } c) c.pointerLook = input.cursorLocked || input.GetMouseButton(1);

        if (DevOptions.enabled && input.GetKeyDown(DevOptions.KnockBackKey) && mg.jugador.Exists() && mg.jugador.GetComponent<motor>() is { } m)
            m.ThrowAway([-mg.jugador.transform.forward, false]);
        if (DevOptions.enabled && input.GetKeyDown(DevOptions.NextObjectiveKey) && mg.jugador.Exists() && mg.mobj is { } registry
            && DevObjectives.Next(registry) is { } next)
            DevObjectives.Visit(mg.jugador, next);
        if (DevOptions.enabled && input.GetKeyDown(DevOptions.UpgradePanelKey)) DevTrain.Visit(mg);
        if (DevOptions.enabled && input.GetKeyDown(DevOptions.TrainColourKey)) DevTrain.NextColour(mg);
        if (DevOptions.enabled && input.GetKeyDown(DevOptions.TurretKey)) DevTurret.TakeTurret(mg);
        if (DevOptions.enabled && input.GetKeyDown(DevMonster.NoticeKey)) DevMonster.BringToNotice(mg);
        if (DevOptions.enabled && input.GetKeyDown(DevOptions.MonsterToTurretKey)) DevTurret.holdMonster = !DevTurret.holdMonster;
        if (DevOptions.enabled && DevTurret.holdMonster && !DevTurret.BringMonster(mg))
        {
            DevTurret.holdMonster = false;
            Log.Warn("dev: no turret, monster or ground ahead of the gun to bring the monster to");
        }
    }

    private void ReleaseOnly(inputMobile? b)
    {
        if (b is null) return;
        if (Up(4)) b.Correr(false);
        if (Up(8)) b.PickUpAlpha(false);
        if (Up(9)) b.LookBack(false);
    }

    private bool firingByMouse;

    /// <summary>At the turret: the fire key or the left button off the buttons fire while held; the leave key leaves.</summary>
    private void TurretKeys(inputMobile b, InputState input)
    {
        if (!b.TurretPackShown)
        {
            firingByMouse = false;
            return;
        }
        bool overButtons = ManageGame.mg?.mt is { } mt && mt.IsOverUI(input.MousePosition);
        if (Down(11)) b.ShootTurret(true);
        else if (Up(11)) b.ShootTurret(false);
        if (input.GetMouseButtonDown(0) && !overButtons)
        {
            firingByMouse = true;
            b.ShootTurret(true);
        }
        else if (firingByMouse && input.GetMouseButtonUp(0))
        {
            firingByMouse = false;
            b.ShootTurret(false);
        }
        if (Down(12)) b.LeaveTurret();
    }

    private bool Held(int i) => World.Input.GetKey(Key(i));
    private bool Down(int i) => World.Input.GetKeyDown(Key(i));
    private bool Up(int i) => World.Input.GetKeyUp(Key(i));
}
