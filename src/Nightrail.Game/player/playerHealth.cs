namespace Nightrail.Game;

/// <summary>
/// The local player's wounds (0..100): hits raise them and show as the blood overlay, the lens bulge
/// and the life bar; four seconds after the last hit they heal to 0 over ten seconds. At 100 the player
/// dies; a revival puts him at his rising point with a short cinematic.
/// Authority: each client keeps its own player's wounds; the monster's blows arrive through the hub's
/// AttackPlayer on the client that decided them, and "DeadRpc"/"RisinRpc" tell the other clients.
/// </summary>
public sealed partial class playerHealth : Behaviour, ISessionReportSource
{
    private const string WaitTask = "EsperarCurar";
    private const string HealTask = "Curar";
    private const string OverlayTask = "Overlay";

    /// <summary>The train's health bar (the train sets it); its fill shields the player aboard.</summary>
    public Image? barHealTrain;
    public float heridas;
    public float fuerzaAnim = 1f;
    public Image? blood;
    public Image? heal;
    public Image? lifebar;
    public GameObject[] hideButton = [];
    public Color OriginalColor = new(0.55f, 0f, 0f, 1f);
    public Color DeadColor = new(0.2f, 0f, 0f, 1f);
    public ShakeSetting? ss;
    public string[] idShake = [ShakePresets.Golpe];
    public SceneActionList eventoMorir = new();
    public SceneActionList? eventoRecusitar;
    public float timeToWaitBeforeHeal = 4f;
    public float timeToReachHeal = 10f;
    public string PackPointId = "rising";
    public RisingPoint? point;
    public bool muerto;
    public bool forceDamage;
    public bool isOnTrain;
    public float timeDead;
    public float dureza = 1f;
    public float timeToReach;
    public controlador? control;

    /// <summary>Plays the hurt cry; the sound manager fills it in. Nothing is heard without one.</summary>
    public IPlayerVoice? voz;

    private ManagePostProcessing? Post => ManageGame.mg?.mpp;

    protected override void Awake()
    {
        if (ManageGame.mg is { } mg && mg.ph is null) mg.ph = this;
    }

    protected override void OnEnable()
    {
        if (ManageEvent.eventos is not { } hub) return;
        hub.IsOnTrain.AddListener(IsOnTrain);
        hub.AttackPlayer.AddListener(Damage);
    }

    protected override void OnDisable()
    {
        if (ManageEvent.eventos is not { } hub) return;
        hub.IsOnTrain.RemoveListener(IsOnTrain);
        hub.AttackPlayer.RemoveListener(Damage);
    }

    protected override void Start()
    {
        if (lifebar is not null) lifebar.fillAmount = 1f;
        SetAlpha(blood, 0f);
        SetAlpha(heal, 0f);
        var player = ManageGame.mg?.jugador;
        if (player.Exists())
        {
            control ??= player.GetComponent<controlador>();
            ss ??= player.GetComponent<ShakeSetting>();
        }
        if (control?.motor is { } m) dureza = m.dureza;
    }

    protected override void Update()
    {
        if (DevOptions.enabled && World.Input.GetKeyDown(DevOptions.DamageKey)) Damage(20f, Vector3.Zero);
    }

    public void IsOnTrain(bool b) => isOnTrain = b;

    private float TrainFill => barHealTrain is not null && barHealTrain.Exists() ? Mathf.Clamp01(barHealTrain.fillAmount) : 0f;

    public void Damage(float damage, Vector3 direction)
    {
        Log.Info($"{1f - TrainFill} extra damage");
        float amount = dureza * damage;
        if (isOnTrain) amount *= 1f - TrainFill;
        else control?.motor?.ThrowAway([direction, false, new Curve(), 0f, 0f]);
        if (!forceDamage && (muerto || control is { haciendo: true })) return;
        // Only a blow that is no number at all is ignored; a boundless one still clamps to death (or to nothing).
        if (float.IsNaN(amount)) amount = 0f;

        heridas = Math.Clamp(heridas + amount, 0f, 100f);
        Cry();
        if (ss is not null && idShake.Length > 0 && ss.TryGet(idShake[0], out var preset))
            ManageEvent.eventos?.shake.Invoke(preset.GetParametros(), preset.idCameraShake);
        SetState();

        if (heridas < 100f)
        {
            SetAlpha(blood, MathF.Min(1f, heridas * 0.01f + 0.2f));
            Post?.HurtPlayer(heridas * 0.025f, 0.3f, 3f, 0f);
            ReachDamage(heridas * 0.01f, 0.3f);
            if (lifebar is not null) lifebar.fillAmount = 1f - heridas * 0.01f;
        }
        else
        {
            ReachDamage(1f, 0.25f);
            Post?.HurtPlayer(2.5f, 0.2f, 3f, 0f);
            if (lifebar is not null) lifebar.fillAmount = 0f;
        }
    }

    private void Cry()
    {
        if (control is null) return;
        var at = control.posCamara[0] is { } pivot ? pivot.position : control.transform.position;
        if (voz is not null) voz.PlayHurt(control.genero, at);
        else if (ManageGame.mg?.sm is { } sm)
            sm.PlayClipAtPoint(at, 1f, 0f, 0f, control.genero == Genero.Female ? sm.hutrFemale : sm.hurtMale, "global", null, 1f);
    }

    public void SetState()
    {
        StopHeal();
        if (blood is not null) blood.color = (heridas < 100f ? OriginalColor : DeadColor) with { a = blood.color.a };
        if (heridas >= 100f && !muerto)
        {
            ManageEvent.eventos?.PlayerIsDead.Invoke();
            EjecutarMuerte();
        }
        if (heridas < 100f)
        {
            muerto = false;
            StartTask(WaitTask, WaitBeforeHeal());
        }
    }

    private IEnumerator<Wait> WaitBeforeHeal()
    {
        yield return Wait.Seconds(timeToWaitBeforeHeal);
        ReachDamage(0f, timeToReachHeal);
        ReachHeal(timeToReachHeal);
    }

    public void ReachDamage(float alpha, float timeToReach)
    {
        this.timeToReach = timeToReach;
        StartTask(OverlayTask, FadeOverlay(alpha, timeToReach));
    }

    private IEnumerator<Wait> FadeOverlay(float alpha, float duration)
    {
        float from = blood?.color.a ?? 0f;
        alpha = Mathf.Clamp01(alpha);
        for (float elapsed = 0f; elapsed < duration; elapsed += Time.deltaTime)
        {
            SetAlpha(blood, from + (alpha - from) * (elapsed / duration));
            yield return Wait.NextFrame;
        }
        SetAlpha(blood, alpha);
    }

    public void ReachHeal(float timeToReach) => StartTask(HealTask, Healing(timeToReach));

    // A fixed length whatever the wounds: a deep wound heals faster per second than a scratch.
    private IEnumerator<Wait> Healing(float duration)
    {
        float w0 = heridas;
        for (float elapsed = 0f; ; elapsed += Time.deltaTime)
        {
            float p = duration > 0f ? Mathf.Clamp01(elapsed / duration) : 1f;
            heridas = w0 * (1f - p);
            if (lifebar is not null) lifebar.fillAmount = 1f - heridas * 0.01f;
            if (p >= 1f) break;
            yield return Wait.NextFrame;
        }
        heridas = 0f;
        SetAlpha(blood, 0f);
    }

    public void StopHeal()
    {
        StopTask(WaitTask);
        StopTask(HealTask);
        StopTask(OverlayTask);
    }

    public void Botones(bool mostrar)
    {
        foreach (var go in hideButton)
            if (go.Exists()) go.SetActive(mostrar);
    }

    public void Reset()
    {
        StopTask(OverlayTask);
        heridas = 0f;
        if (lifebar is not null) lifebar.fillAmount = 1f;
        if (blood is not null) blood.color = OriginalColor with { a = 0f };
        SetAlpha(heal, 0f);
        muerto = false;
    }

    private static void SetAlpha(Image? image, float a)
    {
        if (image is not null) image.color = image.color with { a = a };
    }

    void ISessionReportSource.AddTo(SessionReport report)
    {
        var s = report.Section("health");
        s["wounds"] = heridas;
        s["dead"] = muerto;
        s["revival"] = revival.ToString();
        s["deaths"] = (int)timeDead;
    }
}

/// <summary>Plays the player's hurt cry in place of the sound manager (tests, or a voice of another kind).</summary>
public interface IPlayerVoice
{
    void PlayHurt(Genero genero, Vector3 at);
}
