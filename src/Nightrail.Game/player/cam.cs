namespace Nightrail.Game;

/// <summary>
/// The first-person camera of the local player, on the main camera. Swipes in the right half of the
/// screen (and the mouse while looking) become smoothed yaw and pitch: pitch tilts the camera within
/// <see cref="limitUpDown"/> (positive looks down), yaw turns the body. Scripted actions couple the view
/// to target angles, lock it, or settle it onto a cinematic pivot; a rig animator bobs the head.
/// </summary>
[LateUpdateOrder(LateUpdateOrder.Camera)]
public sealed partial class cam : Behaviour
{
    public float modifierSensibilityX = 1f;
    public float modifierSensibilityY = 1f;
    public Transform? camara;
    public Vector2 limitUpDown = new(-70f, 70f);
    public int toqueId = LookFinger.Free;
    public float speedEstabilizar = 3f;
    public float timeResetAngle = 1f;
    public float t;
    public float AmountBeforeMove;
    public float sensibilidad;
    public float smoothX, smoothY;
    public float x, y;
    public float turnVelocityX, turnVelocityY;
    public Animator? anim;
    public controlador? control;
    public Rect touchArea;
    public NetworkView? pv;
    public bool isOnTrain;
    public bool freeCam;
    public bool bloqueado;
    public bool presionado;
    public bool forzarIdleAnim;
    public Vector2 primerToque, segundoToque;
    public Vector2 lockAxis;
    public Vector2 lookTo;
    public Vector3 lockView;
    public Vector3 angle;
    public float rotarCuerpo;
    public bool acoplarAngulo;
    public bool estabilizar;
    public CharacterController? characterMovement;

    /// <summary>Set by the desktop controls while the mouse looks around (right button held, or the pointer locked).</summary>
    public bool pointerLook;

    /// <summary>Set by the pad's controls: the look stick, already shaped, in look units per second.</summary>
    public Vector2 padLook;
    private bool lookingByPad;

    private int areaWidth, areaHeight;
    private bool ready;

    protected override void OnEnable()
    {
        if (ManageEvent.eventos is { } hub)
        {
            hub.UpdateSetting.AddListener(CatchUpdates);
            hub.IsOnTrain.AddListener(CatchIsOnTrain);
        }
    }

    protected override void OnDisable()
    {
        if (ManageEvent.eventos is { } hub)
        {
            hub.UpdateSetting.RemoveListener(CatchUpdates);
            hub.IsOnTrain.RemoveListener(CatchIsOnTrain);
        }
    }

    protected override void Start()
    {
        toqueId = LookFinger.Free;
        MeasureScreen();
        var player = ManageGame.mg?.jugador;
        control = player.Exists() ? player.GetComponent<controlador>() : null;
        pv = control?.pv;
        if (control is null || !control.posCamara[0].Exists())
        {
            Log.Warn("no hay cuerpo para situar la camara");
            return;
        }
        var pivot = control.posCamara[0]!;
        anim = pivot.GetComponentInChildren<Animator>();
        pivot.eulerAngles = new Vector3(0, control.transform.eulerAngles.Y, 0);
        // The camera hangs below the rig (head bob, look-back swing, shake) of the body pivot.
        var holder = PlayerRig.CameraHolderOf(pivot) ?? pivot;
        camara ??= transform;
        camara.SetParent(holder, false);
        camara.localPosition = Vector3.Zero;
        camara.localEulerAngles = Vector3.Zero;
        characterMovement = control.motor?.characterMovement;
        angle = new Vector3(0, control.transform.eulerAngles.Y, 0);
        lookTo = new Vector2(0, angle.Y);
        ready = true;
    }

    private void MeasureScreen()
    {
        int w = Math.Max(1, World.Input.ScreenWidth), h = Math.Max(1, World.Input.ScreenHeight);
        if (w == areaWidth && h == areaHeight) return;
        areaWidth = w;
        areaHeight = h;
        AmountBeforeMove = w * 0.1f / 21f;
        touchArea = new Rect(w / 2 + 50, 50, w - 50 - (w / 2 + 50), h - 100);
        CatchUpdates();
    }

    /// <summary>The stored sensitivity, scaled to the screen's width.</summary>
    public void CatchUpdates() =>
        sensibilidad = World.Settings.GetFloat(PlayerSettingKeys.Sensibilidad, PlayerSettingKeys.SensibilidadDefault) * Math.Max(1, World.Input.ScreenWidth) / 1920f;

    public void CatchIsOnTrain(bool b) => isOnTrain = b;

    private float PlayerYaw => control!.transform.eulerAngles.Y;

    protected override void LateUpdate()
    {
        if (!ready || control is null || !control.Exists() || freeCam) return;
        if (ManageGame.mg is { IsMultiplayer: true } && pv is { IsMine: false }) return;
        MeasureScreen();
        float dt = Time.deltaTime;
        anim?.SetBool("apuntar", false);

        if (control.haciendo || bloqueado || PlayerPause.GamePaused || controlador.PlayerDead) StopSmoothing();
        else
        {
            smoothX = Mathf.SmoothDamp(smoothX, x, ref turnVelocityX, 0.1f, dt);
            smoothY = Mathf.SmoothDamp(smoothY, y, ref turnVelocityY, 0.1f, dt);
        }

        TouchInput();
        PointerInput();
        PadInput(dt);

        if (!bloqueado) ApplyView();
        if (acoplarAngulo) Couple(dt);
        HeadBob(dt);
        if (bloqueado && estabilizar) Settle(dt);
    }

    private void StopSmoothing()
    {
        smoothX = smoothY = x = y = 0f;
        turnVelocityX = turnVelocityY = 0f;
    }

    private void TouchInput()
    {
        var step = LookFinger.Follow(touchArea, ref toqueId, ref presionado, ref primerToque);
        if (step.letGo) x = y = 0f;
        if (!step.moving) return;
        segundoToque = step.touch.position;
        Turn(step.touch.deltaPosition.X / areaWidth * 100f, step.touch.deltaPosition.Y / areaWidth * 100f);
    }

    /// <summary>The mouse looking around: the pointer's movement, scaled as a mouse axis (a tenth of a pixel), by the same rule as a swipe.</summary>
    private void PointerInput()
    {
        if (!pointerLook)
        {
            if (lookingByPointer) x = y = 0f;
            lookingByPointer = false;
            return;
        }
        var delta = World.Input.MouseDelta * 0.1f;
        if (!lookingByPointer)
        {
            lookingByPointer = true;
            primerToque = Input.mousePosition;
        }
        segundoToque = Input.mousePosition;
        x = y = 0f;
        if (delta != Vector2.Zero) Turn(delta.X / areaWidth * 1000f, delta.Y / areaWidth * 1000f, deadZone: false);
    }

    private bool lookingByPointer;

    /// <summary>The pad's look stick, by the same rule as a swipe; a stick at rest lets the view settle.</summary>
    private void PadInput(float dt)
    {
        if (padLook == Vector2.Zero)
        {
            if (lookingByPad) x = y = 0f;
            lookingByPad = false;
            return;
        }
        lookingByPad = true;
        Turn(padLook.X * dt, padLook.Y * dt, deadZone: false);
    }

    private void Turn(float dx, float dy, bool deadZone = true)
    {
        var moved = segundoToque - primerToque;
        if (deadZone && MathF.Abs(moved.X) <= AmountBeforeMove && MathF.Abs(moved.Y) <= AmountBeforeMove) return;
        bool busy = control!.haciendo;
        if (!busy && lockView.Y == 0f && lockAxis.Y == 0f) x = dx;
        if (!busy && lockView.X == 0f && lockAxis.X == 0f) y = dy;
        else if (lockView.X != 0f) y = smoothY = 0f;
    }

    private void ApplyView()
    {
        float yaw = PlayerYaw;
        angle.Y = yaw;
        angle.X = Math.Clamp(angle.X - smoothY * sensibilidad * modifierSensibilityX, limitUpDown.X, limitUpDown.Y);
        rotarCuerpo = control!.estaRotando ? 0f : sensibilidad / 8.33f * smoothX;
        if (control.posCamara[0] is { } pivot) pivot.eulerAngles = new Vector3(0, yaw, 0);
        if (camara is not null) camara.localEulerAngles = new Vector3(angle.X, 0, 0);
        var body = characterMovement is not null && characterMovement.Exists() ? characterMovement.transform : control.transform;
        body.rotation = body.rotation * Rotation.Euler(0, smoothX * sensibilidad * modifierSensibilityY, 0);
    }

    private void HeadBob(float dt)
    {
        var a = anim;
        var body = control!.anim;
        if (a is null || body is null) return;
        float r = body.GetFloat(control.parametro);
        bool run = control.inputMobile is { run: true };
        if (r > 0.5f && r < 1.5f && !forzarIdleAnim)
        {
            if (MathF.Abs(body.GetFloat(control.horizontal)) > 0.3f || MathF.Abs(body.GetFloat(control.vertical)) > 0.3f)
                a.SetFloat("control", 1f, 0.2f, dt);
        }
        else if (r <= 1.5f || !run || forzarIdleAnim) a.SetFloat("control", 0f, 0.1f, dt);
        else if (body.GetFloat(control.correr) > 0.5f) a.SetFloat("control", 2f, 0.2f, dt);
    }
}
