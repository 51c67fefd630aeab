namespace Nightrail.Game;

/// <summary>
/// Aims the turret for the local gunner: a swipe that starts in the right-hand touch area (or the mouse
/// while it looks around) turns the gun's pivot, pitch and yaw each kept within the gun's arc. Input is
/// smoothed over a hundredth of a second; the smoothing never runs past the input, however long a frame.
/// Purely local: observers see the gunner's aim through the gun's stream.
/// </summary>
[LateUpdateOrder(LateUpdateOrder.Camera)]
public sealed class camTurret : Behaviour
{
    /// <summary>The default of the stored turret sensitivity, on a screen 1920 pixels wide.</summary>
    public const float SensitivityDefault = 3f;

    public const float SmoothTime = 0.01f;

    public Transform? pivot;
    public float modifierSensibility = 1f;

    /// <summary>x: largest upward pitch; y: largest downward pitch; z: largest yaw to either side (degrees).</summary>
    public Vector3 limitUpDownSide = new(25f, 12f, 80f);
    public Vector3 angle;
    public float sensibilidad;
    public Rect touchArea;
    public bool bloqueado;
    public float x, y;
    public bool presionado;
    public float smoothX, smoothY;
    public float turnVelocityX, turnVelocityY;
    public float AmountBeforeMove;
    public int toqueId = LookFinger.Free;
    public Vector2 primerToque, segundoToque;

    private Action? settingsChanged;
    private int areaWidth, areaHeight;
    private bool lookingByPointer;

    protected override void OnEnable()
    {
        toqueId = LookFinger.Free;
        angle = Vector3.Zero;
        bloqueado = false;
        MeasureScreen();
        CatchUpdate();
        settingsChanged ??= CatchUpdate;
        ManageEvent.eventos?.UpdateSetting.AddListener(settingsChanged);
    }

    protected override void OnDisable()
    {
        bloqueado = true;
        if (settingsChanged is not null) ManageEvent.eventos?.UpdateSetting.RemoveListener(settingsChanged);
    }

    protected override void Start() => MeasureScreen();

    private int ScreenWidth => Math.Max(1, World.Input.ScreenWidth);

    /// <summary>The touch area (right half, 50 pixels in from its edges) and the dead zone, for the screen's size now.</summary>
    private void MeasureScreen()
    {
        int w = ScreenWidth, h = Math.Max(1, World.Input.ScreenHeight);
        if (w == areaWidth && h == areaHeight) return;
        areaWidth = w;
        areaHeight = h;
        touchArea = new Rect(w / 2f + 50f, 50f, w / 2f - 100f, h - 100f);
        AmountBeforeMove = w * 0.1f / 21f;
        CatchUpdate();
    }

    /// <summary>The stored turret sensitivity, times the gun's own factor, scaled to the screen's width.</summary>
    public void CatchUpdate()
    {
        float stored = World.Settings.GetFloat(SettingKeys.SensibilidadTurret, SensitivityDefault);
        if (!float.IsFinite(stored)) stored = SensitivityDefault;
        sensibilidad = modifierSensibility * stored * ScreenWidth / 1920f;
    }

    protected override void LateUpdate()
    {
        MeasureScreen();
        float dt = Time.deltaTime;
        if (bloqueado || PlayerPause.GamePaused || controlador.PlayerDead)
        {
            x = y = smoothX = smoothY = 0f;
            turnVelocityX = turnVelocityY = 0f;
        }
        else
        {
            smoothX = Mathf.SmoothDamp(smoothX, x, ref turnVelocityX, SmoothTime, dt);
            smoothY = Mathf.SmoothDamp(smoothY, y, ref turnVelocityY, SmoothTime, dt);
        }

        TouchInput();
        PointerInput();
        if (bloqueado) y = smoothY = 0f;
        else Apply();
    }

    private void Apply()
    {
        angle.X = Math.Clamp(angle.X - sensibilidad * smoothY, -limitUpDownSide.X, limitUpDownSide.Y);
        angle.Y = Math.Clamp(angle.Y + smoothX * sensibilidad, -limitUpDownSide.Z, limitUpDownSide.Z);
        if (pivot is not null) pivot.localRotation = Rotation.Euler(angle.X, angle.Y, 0f);
    }

    /// <summary>Fingers (and the held mouse, which the window reports as one): movement ÷ screen width × 100.</summary>
    private void TouchInput()
    {
        var step = LookFinger.Follow(touchArea, ref toqueId, ref presionado, ref primerToque);
        if (step.letGo) x = y = 0f;
        if (!step.moving) return;
        segundoToque = step.touch.position;
        var moved = segundoToque - primerToque;
        if (MathF.Abs(moved.X) <= AmountBeforeMove && MathF.Abs(moved.Y) <= AmountBeforeMove) return;
        x = step.touch.deltaPosition.X / areaWidth * 100f;
        y = step.touch.deltaPosition.Y / areaWidth * 100f;
    }

    /// <summary>
    /// The mouse looking around (the desktop's look button or locked pointer, as for walking): its movement
    /// as a mouse axis, a tenth of a pixel, ÷ screen width × 1000, which turns the gun as far per pixel as a swipe.
    /// </summary>
    private void PointerInput()
    {
        bool looking = Camera.main?.GetComponent<cam>() is { pointerLook: true };
        if (!looking)
        {
            if (lookingByPointer) x = y = 0f;
            lookingByPointer = false;
            return;
        }
        lookingByPointer = true;
        if (toqueId != LookFinger.Free) return; // a finger already aims
        var delta = World.Input.MouseDelta * 0.1f;
        x = delta.X / areaWidth * 1000f;
        y = delta.Y / areaWidth * 1000f;
    }
}
