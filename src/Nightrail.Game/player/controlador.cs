namespace Nightrail.Game;

/// <summary>
/// The player controller on every avatar. On the local player it turns the joystick, the action
/// buttons and the camera into the animator's parameters, tests the ground and landings, starts vaults,
/// turns the body in place, applies root motion and finds what the player can interact with. On a copy
/// of another player's avatar it only applies root motion and turns the name tag to the camera.
/// Authority: each client drives its own avatar; "SetPosObstacle" tells the others where a vault goes.
/// </summary>
public sealed partial class controlador : Behaviour
{
    public bool ThisPlayerHasFinish;
    public Genero genero;
    public FigureMeshes? cuerpo;
    /// <summary>[0] the body seen by its own player (offline and the local avatar), [1] the body others see.</summary>
    public FigurePart[][] malla = [];
    public Transform? posFoot;
    public Transform? posHead;
    public int layerGround;
    public int layerObstaculo;
    public int layerPickUp;
    public float distanciaAterrizar = 2.5f;
    public bool useRootPosition;
    public bool useRootRotation;
    public bool transmitir;
    public bool transmitirLocalPos = true;
    public bool interactuar;
    public bool forzarCaminar;
    public bool restaurarRotacion;
    public bool conRotacion;
    public bool haciendo1;
    public bool obstaculo;
    public bool forceGrounded;
    public bool mascara;
    public bool cargando;
    public bool haciendo;
    public bool estaRotando;
    public bool transmitirRot = true;
    public bool transmitirPos = true;
    public float fuerzaRootPosition = 1f;
    public float valorRotacion;
    public float velocidadPos;
    public float tiempoPick;
    public Animator? anim;
    /// <summary>[0] the camera pivot on the body, [1] the cinematic pivot, [2] the reference for leaving a cinematic.</summary>
    public Transform?[] posCamara = new Transform?[3];
    public Transform? canvasName;
    public string parametro = "RotarCaminar";
    public bool caminar;
    /// <summary>True while the player counts as on the ground (the name reads inverted).</summary>
    public bool falling = true;
    public bool isGrounded;
    public bool preparado;
    public float fallStart;
    public int fingerIdPick = -1;
    public Vector3 direccion;
    public RaycastHit hit;
    public motor? motor;
    public NetworkView? pv;
    public step? pasos;
    public cam? camara;
    public inputMobile? inputMobile;

    public string correr = "correr";
    public string rotar = "rotar";
    public string agachado = "agachado";
    public string onGround = "onGround";
    public string saltar = "saltar";
    public string horizontal = "horizontal";
    public string vertical = "vertical";
    public string Reposo = "Reposo";
    public string ReposoAgachado = "ReposoAgachado";
    public string rotarLR = "rotarLR";
    public string aterrizar = "aterrizar";

    public const string TagClone = "PlayerClone";
    public const string TagObstaculo = "obstaculo";
    public const string TagPickup = "pickup";
    private const float Damp = 0.2f;

    /// <summary>Whether the local player lies dead (between the death and the end of the revival).</summary>
    public static bool PlayerDead => ManageGame.mg?.ph is { muerto: true };

    /// <summary>Whether this avatar is driven here (offline every avatar; online the local player's).</summary>
    public bool IsLocal => !isCopy;

    private bool isCopy;

    public float RotarCaminarValue => anim?.GetFloat(parametro) ?? 0f;

    private myJoystick? Joystick => ManageGame.mg?.joystick;
    private bool RunOn => inputMobile is { run: true };
    private bool CharacterGrounded => motor?.baseCharacterController is { } cc && cc.isGrounded;

    /// <summary>Free to act: no jump window, on the ground by both tests, and no busy, mask or carry flag.</summary>
    public bool FreeToAct => inputMobile is { jump: false, jumpObstacle: false } && CharacterGrounded
        && !haciendo && !haciendo1 && !mascara && !cargando && isGrounded;

    protected override void Awake()
    {
        pv = GetComponent<NetworkView>();
        motor = GetComponent<motor>();
        anim ??= GetComponent<Animator>();
        if (ManageGame.mg is { IsMultiplayer: true } mg)
        {
            if (pv is { IsMine: false }) BecomeCopy();
            mg.AddPlayer(pv);
        }
        transmitirRot = transmitirPos = true;
    }

    protected override void Start()
    {
        inputMobile = ManageGame.mg?.inputMobile;
        pasos = GetComponent<step>();
        camara = Camera.main is { } c ? c.GetComponent<cam>() : null;
        estaRotando = false;
        falling = true;
        fuerzaRootPosition = 1f;
        bool copy = !IsLocal;
        WriteNameTag();
        // Every avatar asks; the pointers leave out the local player's own name.
        if (ManageGame.mg is { IsMultiplayer: true } mg && pv?.Owner is { } owner) mg.pointerM?.CreatePointerName(owner.NickName, canvasName);
        if (canvasName.Exists()) canvasName.gameObject.SetActive(false);
        if (cuerpo.Exists() && malla.Length > 0) cuerpo.Show(malla[copy && malla.Length > 1 ? 1 : 0]);
    }

    /// <summary>
    /// Makes this avatar the copy of another player's: tagged "PlayerClone", animated as a clone, moved
    /// only by replication and root motion (its motor drops the mover at start).
    /// </summary>
    public void BecomeCopy()
    {
        isCopy = true;
        gameObject.tag = TagClone;
        // Nobody looks through a copy's eyes: its shaker need not follow the hub's shakes.
        foreach (var shaker in GetComponentsInChildren<ShakeCamera>()) shaker.enabled = false;
        anim?.SetBool("clone", true);
    }

    private void WriteNameTag()
    {
        if (!canvasName.Exists() || canvasName.childCount == 0 || pv?.Owner is not { } owner) return;
        var label = canvasName.GetChild(0).GetComponent<Text>();
        var nick = owner.NickName;
        if (label is not null && nick.Length >= 3) label.text = nick[..^3];
    }

    protected override void Update()
    {
        if (!IsLocal)
        {
            FaceNameTagToCamera();
            return;
        }
        var a = anim;
        if (a is null) return;
        ManageGame.mg?.desktopControls?.Apply();
        var buttons = inputMobile;
        var joy = Joystick;
        float dt = Time.deltaTime;
        Vector2 stick = joy?.position ?? Vector2.Zero;
        Vector2 raw = joy?.position1 ?? Vector2.Zero;
        bool run = RunOn;
        bool jumpFlag = buttons is { jump: true };

        // 1.
        if (posFoot.Exists()) direccion = posFoot.forward;

        // 2. Sprint layer.
        if (haciendo || !run || cargando) a.SetFloat(correr, 0f, Damp, dt);
        else if (a.GetFloat(parametro) > 1.5f) a.SetFloat(correr, 1.2f, Damp, dt);

        // 3. Crouch (the mask keeps whatever it was).
        if (!mascara) a.SetBool(agachado, buttons is { crouch: true });

        // 4. Ground.
        isGrounded = forceGrounded || GroundTest();
        a.SetBool(onGround, isGrounded);
        a.SetBool(saltar, jumpFlag);

        // 5 and 6. Obstacles ahead, and the vault when close enough.
        DetectObstacle(buttons, raw, run);

        // 7. Ease the idle turn back.
        float blend = a.GetFloat(parametro);
        if (mascara || haciendo1 || jumpFlag || restaurarRotacion || (caminar || run) && blend > 0.3f)
        {
            float r = a.GetFloat(rotar);
            if (r != 0f)
            {
                a.SetFloat(rotar, 0f, 0.1f, dt);
                valorRotacion = a.GetFloat(rotar);
            }
            else restaurarRotacion = false;
        }

        // 8. Idle turning and the step-turns.
        if (!caminar && !run && !haciendo1 && !jumpFlag && !haciendo && !mascara && !estaRotando)
        {
            valorRotacion += camara?.rotarCuerpo ?? 0f;
            a.SetFloat(rotar, valorRotacion);
            if (blend < 0.01f && a.layerCount > 0)
            {
                var state = a.GetCurrentState(0);
                if (state.IsName(Reposo) || state.IsName(ReposoAgachado))
                {
                    if (valorRotacion > 8f) StartTask("Girar", StepTurn(right: true));
                    else if (valorRotacion < -8f) StartTask("Girar", StepTurn(right: false));
                }
            }
        }

        // 9. Leaving and reaching the ground.
        bool dead = PlayerDead;
        if (!CharacterGrounded || dead)
        {
            if (!dead && falling)
            {
                fallStart = transform.position.Y;
                GetComponent<DataMultiplayer>()?.SetOnGround(false);
                falling = false;
            }
        }
        else if (!falling)
        {
            StartTask("Aterrizar", Landing());
            GetComponent<DataMultiplayer>()?.SetOnGround(true);
            falling = true;
        }

        // 10. Locomotion blend.
        Locomotion(a, stick, run, dt);

        // 11 and 12. Taps and aim.
        TapInteraction();
        AimInteraction();
    }

    private bool GroundTest()
    {
        bool sphere = posFoot.Exists() && Physics.CheckSphere(posFoot.position, 0.2f, layerGround, QueryTriggerInteraction.Ignore);
        return sphere || CharacterGrounded;
    }

    private void DetectObstacle(inputMobile? buttons, Vector2 raw, bool run)
    {
        if (!posFoot.Exists()) return;
        var origin = posFoot.position;
        // Running sees obstacles from further away.
        bool found = Physics.Raycast(origin, direccion, out hit, run ? 4.35f : 1.45f, layerObstaculo, QueryTriggerInteraction.Ignore);
        if (found)
        {
            obstaculo = hit.collider.CompareTag(TagObstaculo);
            if (buttons is { crouch: false, jumpObstacle: true } && !cargando && (raw.Y > 0f || run)) preparado = true;
            if (raw.Y <= 0f && !run) preparado = false;
        }
        else obstaculo = preparado = false;

        if (Physics.Raycast(origin, direccion, out var close, run ? 1.4f : 1.0f, layerObstaculo, QueryTriggerInteraction.Ignore)
            && preparado && !haciendo && !haciendo1 && !cargando && close.collider.CompareTag(TagObstaculo))
        {
            SaltarObstaculo(close.collider.gameObject);
            preparado = false;
        }
    }

    private void Locomotion(Animator a, Vector2 stick, bool run, float dt)
    {
        bool forceToWalk = motor is { forceToWalk: true };
        if ((stick != Vector2.Zero && !run && !haciendo) || (forceToWalk && run))
        {
            a.SetFloat(parametro, 1f, Damp, dt);
            float blend = a.GetFloat(parametro);
            if (run && forceToWalk) a.SetFloat(vertical, 1.2f, Damp, dt);
            else if (blend > 0.5f && blend < 1.5f)
            {
                a.SetFloat(horizontal, stick.X * 1.2f, Damp, dt);
                a.SetFloat(vertical, stick.Y * 1.2f, Damp, dt);
            }
            caminar = true;
            return;
        }
        float? target = null;
        if (haciendo && !forzarCaminar) target = 0f;
        else if (run && !haciendo && !cargando) target = 2f;
        else if (stick == Vector2.Zero && !run) target = 0f;
        if (target is not { } v) return;
        a.SetFloat(parametro, v, Damp, dt);
        a.SetFloat(horizontal, 0f, Damp, dt);
        a.SetFloat(vertical, 0f, Damp, dt);
        caminar = false;
    }

    private void FaceNameTagToCamera()
    {
        if (!canvasName.Exists() || Camera.main is not { } c) return;
        canvasName.LookAt(canvasName.position + (canvasName.position - c.transform.position));
    }

    /// <summary>Root motion only in states tagged "root", and only through this call.</summary>
    protected override void OnAnimatorMove()
    {
        var a = anim;
        if (a is null || a.layerCount == 0) return;
        if (a.GetCurrentState(0).IsTag("root"))
        {
            useRootPosition = true;
            if (conRotacion) transform.rotation = transform.rotation * a.deltaRotation;
            transmitir = false;
            if (!IsLocal) transform.position += a.deltaPosition * fuerzaRootPosition;
            else pendingRoot += a.deltaPosition;
        }
        else
        {
            transmitir = true;
            useRootPosition = useRootRotation = false;
            pendingRoot = Vector3.Zero;
        }
    }

    // Root travel of the frames since the last physics step; the body takes it there.
    private Vector3 pendingRoot;

    protected override void FixedUpdate()
    {
        if (!IsLocal || !useRootPosition || motor?.baseCharacterController is not { } cc) return;
        cc.Move(pendingRoot * fuerzaRootPosition);
        pendingRoot = Vector3.Zero;
    }

    /// <summary>Returns the player to free control: every busy flag, lock and coupling it names is cleared.</summary>
    public void Reset()
    {
        anim?.SetBool("forceToStand", false);
        fuerzaRootPosition = 1f;
        restaurarRotacion = conRotacion = false;
        if (inputMobile is not null) inputMobile.block = inputMobile.blockCrouch = false;
        if (pasos is not null) pasos.forzarPasos = false;
        camara?.FixAngleSide();
        if (motor is not null) motor.isThrowingAway = motor.noGravedad = false;
        if (Joystick is { } joy)
        {
            joy.bloqueado = false;
            joy.Corregir();
        }
        haciendo1 = haciendo = false;
    }

    public void LiberarMano() { }
}
