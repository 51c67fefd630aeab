namespace Nightrail.Game;

/// <summary>
/// The turret's gun: while the trigger is held it fires automatically at its rate and heats; at 100 it
/// overheats, smokes and clicks dry once, and works again when it has cooled to <see cref="AmountHot"/>.
/// Authority: the gunner's client decides the trigger and sends it to the others ("ShootRpc", only from
/// the gunner); every client that has the gun fires it at its own frame rate and shows flash, sound and
/// bullet holes, but only the gunner's client (or the only one, offline) hands the hits to the monster,
/// whose damage calls then reach every client once.
/// </summary>
public sealed partial class shootTurret : Behaviour, ISessionReportSource
{
    public const float Overheated = 100f;
    public const float MaxHeat = 101f;

    public float WeaponDamage = 10f;
    public Image? increaseDamage;
    public ManageTurret? manageTurret;
    public NetworkView? pv;
    public TypeShoot typeShoot = TypeShoot.Manual;
    public float fireRate = 0.1f;
    public float fireRange = 80f;
    public bool bloqueado = true;
    public bool isClone;
    public camTurret? camTurret;
    public float hot;
    public float speedHot = 2f;
    public float speedCold = 1f;
    public float AmountHot = 40f;
    public Transform? boquilla;
    public GunSmoke? smoke;
    public Template? muzzleFlash;
    public int HitBulletLayer;
    public BulletHole[] bulletHole = [];
    public AudioClip[] fireSound = [];
    public float volumenFire = 0.7f;
    public string[] idShake = [ShakePresets.Disparo, ShakePresets.Rafaga];
    public Transform? objToSway;
    public Quaternion originalRotation = Quaternion.Identity, targetRotation = Quaternion.Identity;
    public Transform? soundFailTurret;
    public bool disparando;
    public bool startShoot;
    public bool ishot;
    public float lastTimeShoot = float.NegativeInfinity;
    public ShakeSetting? ss;

    /// <summary>Shots fired and shots that struck something, on this client (the session report's).</summary>
    public int shots, hits;

    /// <summary>Times the dry click played (each overheat, and each press on a hot gun).</summary>
    public int fails;

    protected override void Start()
    {
        ss ??= GetComponent<ShakeSetting>();
        if (objToSway is not null) originalRotation = targetRotation = objToSway.localRotation;
        MakeEffects();
    }

    protected override void Update()
    {
        Step(Time.deltaTime);
        HideEffects();
    }

    /// <summary>One frame of the gun: the trigger or the cooling, the heat's thresholds, the sway.</summary>
    public void Step(float dt)
    {
        if (!disparando || ishot || bloqueado)
        {
            if (startShoot) FailShot();
            hot -= speedCold * dt;
        }
        else
        {
            CheckFire();
            hot += speedHot * dt;
        }
        HeatThresholds();
        if (!bloqueado) SwayTurret(dt);
        if (manageTurret is not null && manageTurret.owner.Length == 0) disparando = false;
    }

    /// <summary>Overheats once on reaching 100 (the dry click answers it once), cools back to ready at <see cref="AmountHot"/>.</summary>
    private void HeatThresholds()
    {
        if (hot >= Overheated && !ishot)
        {
            smoke?.Play();
            startShoot = true;
            ishot = true;
        }
        if (hot <= AmountHot && ishot)
        {
            smoke?.Stop();
            ishot = false;
        }
        hot = Math.Clamp(hot, 0f, MaxHeat);
    }

    private void CheckFire()
    {
        if (bloqueado || typeShoot != TypeShoot.Automatic || ishot || Time.time - lastTimeShoot < fireRate) return;
        Disparar();
    }

    /// <summary>The fail sound and shake of a press that cannot fire, or of the overheat.</summary>
    private void FailShot()
    {
        if (soundFailTurret.Exists() && soundFailTurret.GetComponent<AudioSource>() is { isPlaying: true }) Destroy(soundFailTurret.gameObject);
        if (!isClone && idShake.Length > 1) ss?.SendEvent(idShake[1]);
        if (ManageGame.mg?.sm is { } sm)
        {
            sm.PlayClipAtPointOut(out var sound, transform.position, volumenFire, 4f, 8f, null, "local", sm.failChain, 1f, playAudio: true);
            soundFailTurret = sound;
        }
        fails++;
        startShoot = false;
    }

    /// <summary>Hub event <c>ShootTurret</c> on the gunner's client: the fire button pressed or released.</summary>
    public void CatchShoot(bool pressed)
    {
        startShoot = disparando = pressed;
        if (pv is not null && RoomService.Current is { InRoom: true }) pv.RPC("ShootRpc", DeliveryTarget.ToOthers, pressed);
    }

    /// <summary>The gunner's trigger, on the other clients. Only the player who mans the gun may pull it.</summary>
    public void ShootRpc(bool shoot, RpcInfo info)
    {
        if (info.Sender is { } sender && manageTurret is not null && sender.NickName != manageTurret.owner)
        {
            Log.Warn($"ShootRpc: {sender} does not man the turret (it is '{manageTurret.owner}'); ignored");
            return;
        }
        disparando = shoot;
    }

    /// <summary>Leans the gun model a little with the aim, easing toward it.</summary>
    private void SwayTurret(float dt)
    {
        if (objToSway is null) return;
        var input = camTurret is null ? Vector2.Zero : new Vector2(camTurret.x, camTurret.y);
        if (input.LengthSquared() > 1f) input = Vector2.Normalize(input);
        targetRotation = originalRotation * Rotation.AngleAxis(input.X * 4f, Vector3.UnitY) * Rotation.AngleAxis(input.Y * -4f, Vector3.UnitX);
        objToSway.localRotation = Quaternion.Slerp(objToSway.localRotation, targetRotation, Mathf.Clamp01(dt * 9f));
    }

    void ISessionReportSource.AddTo(SessionReport report)
    {
        var s = report.Section("turret");
        s["heat"] = hot;
        s["hot"] = ishot;
        s["firing"] = disparando;
        s["shots"] = shots;
        s["hits"] = hits;
        s["fails"] = fails;
    }
}
