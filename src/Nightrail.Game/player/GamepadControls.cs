namespace Nightrail.Game;

/// <summary>
/// Pad play: the left stick feeds the joystick's vector (the keys' path), the right stick looks through the
/// camera at the stored sensitivity (with the dead zone and response curve of <see cref="StickShape"/>), the
/// bound buttons call the action buttons' own operations, and Start works the pause menu as Escape does (menus
/// up, the d-pad and A/B drive them instead). While the pad
/// is in use the on-screen controls fade out; the next touch or click brings them back. A button pressed
/// while a binding is being captured binds instead of acting. Bindings come from the settings store.
/// </summary>
public sealed class GamepadControls : Behaviour, ISessionReportSource
{
    /// <summary>Full lean of the look stick: the look units per second, as a swipe's per-frame units (about 180° a second at the default sensitivity).</summary>
    public const float LookRate = 60f;

    /// <summary>The right trigger past this fires the turret as the fire button does.</summary>
    public const float TriggerPressed = 0.5f;

    private readonly GamepadButton[] buttons = new GamepadButton[GamepadBindings.Actions.Length];
    private float deadZone = GamepadBindings.DeadZoneDefault, lookCurve = GamepadBindings.LookCurveDefault;
    private int appliedFrame = -1;
    private int bindingsFrame = -1000;
    private bool firing;
    private CanvasGroup?[] hidden = [];
    private string? capturing;

    /// <summary>The pad was the last thing used (the touch controls are faded out).</summary>
    public bool padInUse { get; private set; }

    /// <summary>Frames in which a pad button went down in play, since the scene began (the report shows it).</summary>
    public int presses { get; private set; }

    /// <summary>The movement vector the left stick gives this frame.</summary>
    public Vector2 moveVector { get; private set; }

    /// <summary>The outcome of the last capture: the key bound, or the key of the action that already had the button.</summary>
    public string? lastBound { get; private set; }
    public string? lastConflict { get; private set; }

    public bool Capturing => capturing is not null;

    protected override void Awake() => ReadBindings();

    protected override void Start()
    {
        if (ManageGame.mg is { } mg) mg.gamepadControls = this;
    }

    protected override void OnEnable() => ManageEvent.eventos?.UpdateSetting.AddListener(BindingsChanged);

    protected override void OnDisable()
    {
        ManageEvent.eventos?.UpdateSetting.RemoveListener(BindingsChanged);
        ShowTouchControls(true);
        World.UI.Navigation.enabled = true;
        if (Camera.main?.GetComponent<cam>() is { } c) c.padLook = Vector2.Zero;
    }

    private void BindingsChanged() => bindingsFrame = -1000;

    protected override void Update() => Apply();

    private void ReadBindings()
    {
        var store = World.Settings;
        for (int i = 0; i < buttons.Length; i++) buttons[i] = GamepadBindings.Get(store, i);
        deadZone = GamepadBindings.GetDeadZone(store);
        lookCurve = GamepadBindings.GetLookCurve(store);
    }

    /// <summary>The next pad button pressed binds to <paramref name="key"/> (a pad action's key) rather than acting.</summary>
    public void CaptureBinding(string key)
    {
        if (GamepadBindings.IndexOf(key) < 0) throw new ArgumentException($"no pad action is stored under \"{key}\"", nameof(key));
        capturing = key;
        lastBound = lastConflict = null;
    }

    public void CancelCapture() => capturing = null;

    /// <summary>The button an action is bound to now.</summary>
    public GamepadButton ButtonOf(int actionIndex) => buttons[actionIndex];

    /// <summary>Applies this frame's pad once, whoever asks first (the keyboard's controls ask before they write the stick).</summary>
    public void Apply()
    {
        int frame = Time.frameCount;
        if (frame == appliedFrame) return;
        appliedFrame = frame;
        if (frame - bindingsFrame >= 30)
        {
            ReadBindings();
            bindingsFrame = frame;
        }
        var mg = ManageGame.mg;
        if (mg is null) return;
        var input = World.Input;
        var pad = input.Gamepad;

        TrackUse(input);
        // The pad plays the game unless a menu is up (paused, or the death screen): then it drives the menu.
        World.UI.Navigation.enabled = PlayerPause.GamePaused || controlador.PlayerDead;

        moveVector = StickShape.Apply(StickShape.Read(input, GamepadAxis.LeftX, GamepadAxis.LeftY), deadZone, 1f);
        mg.joystick?.SetPadVector(moveVector);
        // Without the keyboard's controls nothing else writes the stick this frame.
        if (mg.desktopControls is null) mg.joystick?.SetKeyboardVector(Vector2.Zero);
        var look = StickShape.Apply(StickShape.Read(input, GamepadAxis.RightX, GamepadAxis.RightY), deadZone, lookCurve);
        if (Camera.main?.GetComponent<cam>() is { } c) c.padLook = look * LookRate;

        if (capturing is not null)
        {
            if (pad.FirstButtonDown() is { } pressed) Capture(pressed);
            return;
        }
        if (mg.inputMobile is not { } b) return;
        // A menu or a binding took the pad's press this frame: only releases reach the game. Under the pause menu
        // only Start does (it resumes).
        bool free = !World.UI.Navigation.consumedThisFrame;
        bool acting = free && !PlayerPause.GamePaused;
        if (acting && pad.anyButtonDown) presses++;
        if (b.TurretPackShown) Turret(b, pad, acting);
        else OnFoot(b, acting);
        if (free && Down(GamepadBindings.PauseIndex)) PlayerPause.RequestMenu();
    }

    private void OnFoot(inputMobile b, bool acting)
    {
        if (acting && Down(GamepadBindings.RunIndex)) b.Correr(true);
        else if (Up(GamepadBindings.RunIndex)) b.Correr(false);
        if (acting && Down(GamepadBindings.CrouchIndex)) b.Agacharse();
        if (acting && Down(GamepadBindings.JumpIndex)) b.Saltar();
        if (acting && Down(GamepadBindings.PickUpIndex)) { b.PickUpAlpha(true); b.PickUp(); }
        else if (Up(GamepadBindings.PickUpIndex)) b.PickUpAlpha(false);
        if (acting && Down(GamepadBindings.LookBackIndex)) b.LookBack(true);
        else if (Up(GamepadBindings.LookBackIndex)) b.LookBack(false);
        if (firing) { firing = false; b.ShootTurret(false); }
    }

    /// <summary>At the turret: the fire button or the right trigger fire while held, the leave button leaves.</summary>
    private void Turret(inputMobile b, GamepadState pad, bool acting)
    {
        bool fire = acting && (Held(GamepadBindings.FireIndex) || pad.GetAxis(GamepadAxis.RightTrigger) > TriggerPressed);
        if (fire != firing)
        {
            firing = fire;
            b.ShootTurret(fire);
        }
        if (acting && Down(GamepadBindings.LeaveIndex)) b.LeaveTurret();
    }

    private void Capture(GamepadButton pressed)
    {
        var key = capturing!;
        capturing = null;
        if (GamepadBindings.TryBind(World.Settings, key, pressed, out var conflict))
        {
            lastBound = key;
            ReadBindings();
        }
        else lastConflict = conflict;
    }

    // The pad counts as in use from its first press or lean; a touch or a click gives the screen back.
    private void TrackUse(InputState input)
    {
        bool touched = input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1);
        for (int i = 0; i < input.touchCount && !touched; i++) touched = input.GetTouch(i).phase == TouchPhase.Began;
        if (touched && padInUse) ShowTouchControls(true);
        else if (!touched && !padInUse && input.Gamepad.active) ShowTouchControls(false);
    }

    /// <summary>Fades the joystick and the action buttons out (the pad is in use) or back in.</summary>
    public void ShowTouchControls(bool show)
    {
        padInUse = !show;
        if (hidden.Length == 0 && ManageGame.mg is { } mg) hidden = [Group(mg.joystick), Group(mg.inputMobile)];
        // Only the look fades: the buttons still take a touch, which is what brings them back.
        foreach (var g in hidden)
            if (g is not null && g.Exists()) g.alpha = show ? 1f : 0f;
    }

    private static CanvasGroup? Group(Component? c)
    {
        if (c is null || !c.Exists()) return null;
        return c.GetComponent<CanvasGroup>() ?? c.gameObject.AddComponent<CanvasGroup>();
    }

    /// <summary>Whether the touch controls show (they fade while the pad is in use).</summary>
    public bool TouchControlsShown => !padInUse;

    private bool Held(int i) => World.Input.Gamepad.GetButton(buttons[i]);
    private bool Down(int i) => World.Input.Gamepad.GetButtonDown(buttons[i]);
    private bool Up(int i) => World.Input.Gamepad.GetButtonUp(buttons[i]);

    void ISessionReportSource.AddTo(SessionReport report)
    {
        var s = report.Section("gamepad");
        s["connected"] = World.Input.Gamepad.connected;
        s["inUse"] = padInUse;
        s["touchControlsShown"] = TouchControlsShown;
        s["presses"] = presses;
        s["move"] = new[] { moveVector.X, moveVector.Y };
        s["pauseRequests"] = PlayerPause.menuRequests;
        var bound = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < buttons.Length; i++) bound[GamepadBindings.Actions[i].key] = buttons[i].ToString();
        s["bindings"] = bound;
    }
}
