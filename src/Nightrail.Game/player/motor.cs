/*
 * Turns the local player's button flags and stick vector into one displacement per physics step
 * and hands it to the capsule mover. Awake stores the configured speeds before FixedUpdate starts
 * rewriting them, and Start asks the controller whether this avatar keeps its mover at all.
 * FixedUpdate and the Knockback task both write the mover's moveVector, and isThrowingAway decides
 * between them: while it is set, FixedUpdate withholds its own displacement. The velocidad fields
 * are therefore working values, recomputed from the vel fields each step.
 */
namespace Nightrail.Game;

/// <summary>
/// The character motor of a player avatar: each physics step it turns the joystick and the run and
/// crouch buttons into the capsule mover's displacement (walk, sideways, backward, run, crouch, air
/// control, jumps), and it performs knock-backs along a curve. Authority: the owner's client moves its
/// own avatar; other players' copies lose the mover and become trigger capsules moved by replication.
/// </summary>
public sealed class motor : Behaviour
{
    public CharacterController? baseCharacterController;
    public CharacterController? characterMovement;
    public float velocidadAdelante = 2.4f;
    public float velocidadAtras = 1.7f;
    public float velocidadLados = 2f;
    public float velocidadCorrer = 5.2f;
    public float velForward, velBack, velSide, velRun;
    public float impulsoTemp;
    public float suavizar;
    public float velocity1;
    public controlador? control;
    public Vector3 moveTemp;
    public Vector3 movimiento;
    public Vector2 joyPos;
    public float impulsoAire;
    public float finalImpulse;
    public bool noGravedad;
    public bool forceToWalk;
    public bool isThrowingAway;
    public bool isGrounded = true;
    public NetworkView? pv;
    public float SpeedModifier = 1f;
    public float dureza = 1f;
    public Curve throwCurve = Curve.EaseInOut(0f, 1f, 1f, 0f);
    public float timeEvaluateCurve = 0.35f;
    public float modifierCurve = 1f;

    private bool removed;

    protected override void Awake()
    {
        // FixedUpdate overwrites the velocidad fields, so the configured speeds are kept here; a
        // later change of speed lasts only if it is made to these copies.
        velForward = velocidadAdelante;
        velBack = velocidadAtras;
        velSide = velocidadLados;
        velRun = velocidadCorrer;
        impulsoAire = 0.15f;
        pv = GetComponent<NetworkView>();
        SpeedModifier = 1f;
        isGrounded = true;
        baseCharacterController ??= GetComponent<CharacterController>();
        characterMovement ??= baseCharacterController;
    }

    protected override void Start()
    {
        control = GetComponent<controlador>();
        // Keeps the full air factor, because FixedUpdate derives impulsoAire from it and would
        // otherwise shrink its own result step after step.
        impulsoTemp = impulsoAire;
        if (control is { IsLocal: false }) RemoveMachinery();
    }

    /// <summary>A copy of another player's avatar is moved only by replication and root motion.</summary>
    private void RemoveMachinery()
    {
        if (baseCharacterController.Exists())
        {
            // The trigger takes its size from the mover, so it is built before the mover is
            // destroyed. Its centre at half height puts the capsule's bottom at the avatar's
            // origin.
            var at = baseCharacterController;
            gameObject.AddComponent<CapsuleCollider>(c =>
            {
                c.radius = at.radius;
                c.height = at.height;
                c.center = new Vector3(0, at.height * 0.5f, 0);
                c.isTrigger = true;
            });
            DestroyImmediate(at);
        }
        baseCharacterController = characterMovement = null;
        removed = true;
    }

    public bool IsCopy => removed;

    public void MoveCharacter(Vector3 move)
    {
        if (baseCharacterController.Exists()) baseCharacterController.moveVector = move;
    }

    protected override void FixedUpdate()
    {
        var cc = baseCharacterController;
        if (removed || !cc.Exists() || control is null) return;
        var joy = ManageGame.mg?.joystick;
        var buttons = ManageGame.mg?.inputMobile;
        Vector2 stick = joy is not null ? joy.position : Vector2.Zero;
        bool run = buttons is { run: true };
        bool crouch = buttons is { crouch: true };
        float blend = control.RotarCaminarValue;
        float dt = Time.deltaTime;

        // Upright, whatever turned it.
        var yaw = transform.eulerAngles.Y;
        transform.eulerAngles = new Vector3(0, yaw, 0);

        movimiento = Vector3.Zero;
        // The stick moves the avatar only while it is not busy and the blend lies strictly between
        // 0.5 and 1.5; otherwise movimiento stays zero unless the run branch fills it.
        if (!control.haciendo && blend > 0.5f && blend < 1.5f)
        {
            moveTemp = new Vector3(stick.X, 0, stick.Y);
            var d = transform.TransformDirection(moveTemp);
            d.Y = 0f;
            float len = d.Length();
            d = len < 0.00001f ? Vector3.Zero : d / len;
            joyPos = new Vector2(MathF.Abs(stick.X), MathF.Abs(stick.Y));
            // The direction has length 1 and the larger axis sets the speed, so a diagonal is not
            // faster: stick (0.6, 0.8) at the default forward speed gives 0.8 * 2.4 = 1.92 units
            // per second. Equal axes take the sideways speed.
            if (joyPos.Y > joyPos.X) movimiento = d * joyPos.Y * (stick.Y > 0f ? velocidadAdelante : velocidadAtras);
            else movimiento = d * joyPos.X * velocidadLados;
        }

        velocidadCorrer = forceToWalk || control.cargando ? velForward : velRun;
        // Running replaces the stick's movement with one straight ahead, whichever way the stick
        // points. suavizar climbs towards 1 and is cleared when running stops, so each run builds
        // up its speed afresh.
        if (run && !control.haciendo && !control.cargando && !crouch)
        {
            if (blend > 1.2f) velocidadCorrer += 10f * dt;
            // The inner Max keeps the upper bound from falling below the lower one, which would
            // make Math.Clamp throw.
            velocidadCorrer = Math.Clamp(velocidadCorrer, velocidadAdelante, MathF.Max(velocidadAdelante, velRun));
            suavizar = Mathf.SmoothDamp(suavizar, 1f, ref velocity1, 0.4f, dt);
            moveTemp = new Vector3(0, 0, suavizar * velocidadCorrer);
            movimiento = transform.forward * moveTemp.Z * SpeedModifier;
        }
        else
        {
            suavizar = 0f;
            velocidadCorrer = 0f;
        }

        // Dividing the stored speeds keeps the crouch reduction from compounding: forward is 2.4 /
        // 1.7, about 1.41, on every crouched step. The walk above has already used the previous
        // values, so a change shows on the next step. Running overrides the crouch request.
        bool crouchSpeeds = !run && crouch;
        velocidadAdelante = crouchSpeeds ? velForward / 1.7f : velForward;
        velocidadAtras = crouchSpeeds ? velBack / 1.7f : velBack;
        velocidadLados = crouchSpeeds ? velSide / 1.7f : velSide;
        cc.crouchRequest = crouchSpeeds;

        if (!noGravedad)
        {
            if (cc.isGrounded) cc.jumpRequest = buttons is { jump: true };
            else
            {
                // With 0.15 stored, a walk keeps 15% of its horizontal speed in the air, and
                // holding run leaves about 4.3% (0.15 / 3.5).
                impulsoAire = run ? impulsoTemp / 3.5f : impulsoTemp;
                movimiento = new Vector3(movimiento.X * impulsoAire, movimiento.Y, movimiento.Z * impulsoAire);
                finalImpulse = movimiento.Z;
            }
        }
        else cc.jumpRequest = false;
        cc.useGravity = !noGravedad;

        movimiento *= dt;
        // During a knock-back, writing the vector here would wipe out what Knockback adds to it.
        // isGrounded also keeps its last value until the push ends.
        if (!isThrowingAway)
        {
            MoveCharacter(movimiento);
            isGrounded = cc.isGrounded;
        }
    }

    /// <summary>
    /// A knock-back: [0] direction, [1] true to use the curve, duration and strength in [2], [3], [4]
    /// instead of the motor's own. Dropped while busy, carrying or dead, or for a zero direction.
    /// </summary>
    public void ThrowAway(object?[] parametros)
    {
        isThrowingAway = false;
        // A short array or a first entry that is not a Vector3 is ignored without an error. The
        // direction is not normalised, so its length scales the push.
        if (parametros.Length < 2 || parametros[0] is not Vector3 direction) return;
        if (control is { haciendo: true } or { cargando: true } || direction.LengthSquared() < 0.00001f * 0.00001f || controlador.PlayerDead) return;
        StartTask("ThrowAway", Knockback(parametros));
    }

    private IEnumerator<Wait> Knockback(object?[] p)
    {
        var direction = (Vector3)p[0]!;
        // The caller's curve, duration and strength are taken together or not at all; if the array
        // is short or [2] is no curve, all three come from the motor.
        bool own = p[1] is true && p.Length >= 5 && p[2] is Curve;
        var curve = own ? (Curve)p[2]! : throwCurve;
        float duration = own ? Convert.ToSingle(p[3]) : timeEvaluateCurve;
        float strength = own ? Convert.ToSingle(p[4]) : modifierCurve;
        // Leaves before the flag is raised, so FixedUpdate is not held back by a push that cannot
        // run, and the division by duration below never meets zero.
        if (curve.length == 0 || duration <= 0f) yield break;
        isThrowingAway = true;
        float a0 = curve[0].time, a1 = curve[curve.length - 1].time;
        float t = 0f, elapsed = 0f;
        while (t < 1f)
        {
            // Progress from 0 to 1 is stretched over the curve's own key times: with keys from 0
            // to 2, t = 0.5 samples the curve at 1.
            float k = curve.Evaluate(a0 + Mathf.Clamp01(t) * (a1 - a0));
            if (baseCharacterController.Exists()) baseCharacterController.moveVector += direction * k * strength * Time.deltaTime;
            elapsed += Time.deltaTime;
            t = elapsed / duration;
            yield return Wait.NextFrame;
        }
        isThrowingAway = false;
    }
}
