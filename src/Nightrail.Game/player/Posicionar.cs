namespace Nightrail.Game;

/// <summary>
/// Takes the local player out of the player's hands and moves the body to a pose: a walk to a point with
/// the walk blend and footsteps, a glide that slides the body onto a moving target, or a follow that carries
/// the body by the target's motion (the vault). The camera can be pointed meanwhile. Every mode shares one
/// step factor that starts at 0 and grows each frame, so the motion starts gently and closes on a moving target.
/// The caller ends a mode by clearing <see cref="seguir"/> or <see cref="mirar"/> and frees the player with
/// the controller's Reset. Runs on the local player only; a copy is moved by its replication.
/// </summary>
public sealed class Posicionar : Behaviour, ISessionReportSource
{
    public Transform? target;
    public float speedPos;
    public float speedAngle;
    public bool listo;
    public bool mirar;
    public bool seguir;
    public bool useVectorY;
    public Vector2 angle;
    public controlador? control;
    public cam? camara;

    public const float WalkTimeout = 3f;
    public const float FollowDeadline = 2f;
    public const float StepInterval = 0.6f;
    public const float StepVolume = 0.7f;

    private const string WalkTask = "Caminar";
    private const string LookTask = "Mirar";
    private const string FollowTask = "Seguir";

    protected override void Start() => TakePlayer();

    /// <summary>Stores the pose to reach and the two rates. Call before any mode.</summary>
    public void Parametros(Transform? Target, float SpeedPos, Vector2 Angle, float SpeedAngle)
    {
        target = Target;
        speedPos = SpeedPos;
        angle = Angle;
        speedAngle = SpeedAngle;
    }

    /// <summary>Walk mode: the player walks to the target on its own floor while the camera turns to <see cref="angle"/>.</summary>
    public void AjustarPosicion(bool lockJoyStick)
    {
        if (!Ready(out var c)) return;
        c.anim?.SetBool("forceToStand", true);
        listo = false;
        c.haciendo = true;
        if (lockJoyStick) LockJoystick();
        StartTask(WalkTask, Walk(c));
        StartTask(LookTask, Look(angle, speedAngle));
    }

    /// <summary>Glide mode: the body slides onto the target and turns to <see cref="angle"/> until <see cref="seguir"/> is cleared.</summary>
    public void AjustarSeguirCamino(bool lockJoystick)
    {
        listo = true;
        mirar = false;
        if (lockJoystick) LockJoystick();
        if (!Ready(out var c)) return;
        c.anim?.SetBool("forceToStand", true);
        c.haciendo = true;
        StartTask(FollowTask, Glide(c));
    }

    /// <summary>
    /// Follow mode: the body is carried by a point that closes on the target (its other motion still adds).
    /// <see cref="listo"/> comes on arrival or after <see cref="FollowDeadline"/>; the carrying goes on until
    /// <see cref="seguir"/> is cleared. With <paramref name="multiplayer"/> and instructions the local avatar's
    /// replication runs the same scripted move (it sends nothing).
    /// </summary>
    public void AjustarSeguir(bool lockJoystick, bool conRotacion, bool multiplayer, bool useVectorY, string parametros, float fuerzaAnimMultiplayer)
    {
        if (!Ready(out var c)) return;
        if (lockJoystick) LockJoystick();
        listo = true;
        mirar = false;
        if (c.motor is not null) c.motor.noGravedad = useVectorY;
        this.useVectorY = useVectorY;
        c.anim?.SetBool("forceToStand", true);
        c.haciendo = true;
        c.restaurarRotacion = true;
        StartTask(FollowTask, Follow(c, conRotacion));
        if (multiplayer && parametros.Length > 0 && target.Exists())
            c.GetComponent<DataMultiplayer>()?.AjustarSeguir(target.position, angle, fuerzaAnimMultiplayer, parametros);
    }

    private bool Ready(out controlador c)
    {
        TakePlayer();
        c = control!;
        if (control is null) { Log.Warn("positioning: no local player to move"); return false; }
        if (!target.Exists()) { Log.Warn("positioning: no target; call Parametros first"); return false; }
        return true;
    }

    private void TakePlayer()
    {
        if (!control.Exists()) control = ManageGame.mg?.jugador is { } p ? p.GetComponent<controlador>() : null;
        if (!camara.Exists()) camara = Camera.main is { } m ? m.GetComponent<cam>() : null;
    }

    private static void LockJoystick() => ManageGame.mg?.joystick?.Lock();

    private IEnumerator<Wait> Walk(controlador c)
    {
        float t = 0f;
        float timeout = Time.time + WalkTimeout;
        float nextStep = Time.time;
        bool stepPending = false;
        c.forzarCaminar = true;
        c.restaurarRotacion = true;
        var body = c.transform;
        float d = FlatDistance(body.position, target!.position);
        while (!listo && target.Exists())
        {
            if (Time.time >= nextStep)
            {
                stepPending = true;
                nextStep = Time.time + StepInterval;
            }
            if (stepPending && d > 0.2f)
            {
                c.pasos?.ForceStep(StepVolume);
                stepPending = false;
            }
            var dir = body.InverseTransformDirection(target.position - body.position);
            float len = dir.Length();
            dir = len < 0.00001f ? Vector3.Zero : dir / len;
            body.position = Metodos.MoveXZ(body.position, target.position, speedPos, ref t, false);
            d = FlatDistance(body.position, target.position);
            if (d < 0.2f) c.forzarCaminar = false;
            else if (c.anim is { } a)
            {
                a.SetFloat(c.parametro, 1f, 0.05f, Time.deltaTime);
                a.SetFloat(c.vertical, dir.Z);
                a.SetFloat(c.horizontal, dir.X);
            }
            if (d < 0.02f || Time.time > timeout) break;
            yield return Wait.NextFrame;
        }
        c.forzarCaminar = false;
        listo = true;
    }

    private IEnumerator<Wait> Look(Vector2 angulo, float speed)
    {
        mirar = true;
        if (camara is { } cm)
        {
            cm.SpeedAngleReset(speed);
            cm.FixAngleSide();
            cm.AcoplarAnguloXY(new Vector3(1, 1, 1));
        }
        while (mirar)
        {
            camara?.SendAngles(angulo.X, angulo.Y);
            yield return Wait.NextFrame;
        }
    }

    private IEnumerator<Wait> Glide(controlador c)
    {
        float t = 0f;
        seguir = true;
        var body = c.transform;
        while (seguir && target.Exists())
        {
            // One factor for both steps: each adds its own rate to it.
            body.position = Metodos.MoveXZ(body.position, target.position, speedPos, ref t, false);
            body.eulerAngles = Metodos.Rotar(new Vector3(0, 1, 0), body.eulerAngles, UnwoundGoal(body.eulerAngles), speedAngle, ref t);
            yield return Wait.NextFrame;
        }
    }

    private IEnumerator<Wait> Follow(controlador c, bool conRotacion)
    {
        float t = 0f;
        seguir = true;
        listo = false;
        var body = c.transform;
        var p = body.position;
        var q = p;
        var b = body.eulerAngles;
        var a = b with { Y = Metodos.FixAngle(b.Y, angle.Y) };
        camara?.FixAngleSide();
        float deadline = Time.time + FollowDeadline;
        while (seguir)
        {
            if (!target.Exists()) { listo = true; yield return Wait.NextFrame; continue; }
            float d;
            if (useVectorY)
            {
                c.anim?.SetBool("forceToStand", true);
                d = Vector3.Distance(p, target.position);
            }
            else d = FlatDistance(p, target.position);
            p = Metodos.MoveXZ(p, target.position, speedPos, ref t, useVectorY);
            body.position += p - q;
            q = p;
            if (conRotacion)
            {
                a = Metodos.Rotar(new Vector3(0, 1, 0), a, new Vector3(angle.X, angle.Y, 0), speedAngle, ref t);
                var e = body.eulerAngles;
                body.eulerAngles = e with { Y = e.Y + a.Y - b.Y };
                b = a;
            }
            if (d < 0.1f || Time.time >= deadline) listo = true;
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// The goal angles each a whole number of turns from the body's, so every turn takes the short way (a body
    /// read back at a pitch of 359.9° must not swing through 180° to reach 0°).
    /// </summary>
    private Vector3 UnwoundGoal(Vector3 from) =>
        new(from.X + Mathf.DeltaAngle(from.X, angle.X), from.Y + Mathf.DeltaAngle(from.Y, angle.Y), from.Z + Mathf.DeltaAngle(from.Z, 0f));

    void ISessionReportSource.AddTo(SessionReport report)
    {
        var s = report.Section("positioning");
        s["listo"] = listo;
        s["seguir"] = seguir;
        s["mirar"] = mirar;
        s["vaults"] = control?.vaults ?? 0;
        s["vaulting"] = control is { haciendo: true } && seguir;
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
