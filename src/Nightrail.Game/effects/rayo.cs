namespace Nightrail.Game;

/// <summary>
/// A storm's lightning: at random times (or when a scene action asks) a cloud glows, a bolt may strike
/// and a light flickers somewhere ahead of a reference point, with thunder. Four curves shape a flash
/// over its progress; the flicker curve is read past 1 so cloud and bolt flicker faster than they fade.
/// Children, in order: 0 the cloud, 1 the bolt, 2 a pivot turned to the camera, 3 the light; the
/// thunder plays from this object's own source.
/// Authority: none shared. Weather is local to each client; every client has its own storm.
/// </summary>
public sealed class rayo : Behaviour, ISessionReportSource
{
    public const string FlashTask = "relampago";
    public const string LoopTask = "ejecutarRayo";
    public const string StopTaskName = "stopRayo";
    public const string Evolution = "_Evolution";
    public const string Multi = "_Multi";
    public const string Angle = "_Angle";

    public Curve curvaRayo = new();
    public Curve curvaNube = new();
    public Curve curvaParpadeo = new();
    public Curve curvaParpadeoLuz = new();
    public List<Mesh> mallas = new();
    public List<AudioClip> sonido = new();
    public Material? rayoMat, nubeMat;
    public Transform? jugador, camara, pos;
    public Vector2 tiempo = new(1.5f, 2.5f);
    public Vector2 intervaloTiempo = new(12f, 30f);
    public Vector2 minMaxDistance = new(10f, 60f);
    public bool ejecutar, detener, detenerRayo;
    public bool ShowRayo = true;
    public bool auto = true;
    public bool once;
    public float volumen = 1f;
    public bool handlePos;
    public Transform? posRayo;

    /// <summary>The running flash's progress, 0 to 1 (for checks and the report).</summary>
    public float progreso;

    /// <summary>Flashes started since the storm was made.</summary>
    public int flashes;

    private Transform? cloud, bolt, pivot;
    private MeshRenderer? cloudRenderer, boltRenderer;
    private Light? luz;
    private AudioSource? source;
    private bool ownMaterials;
    private float thunderAt = -1f;

    protected override void Awake()
    {
        if (transform.childCount >= 4)
        {
            cloud = transform.GetChild(0);
            bolt = transform.GetChild(1);
            pivot = transform.GetChild(2);
            luz = transform.GetChild(3).GetComponent<Light>();
        }
        cloudRenderer = cloud?.GetComponent<MeshRenderer>();
        boltRenderer = bolt?.GetComponent<MeshRenderer>();
        source = GetComponent<AudioSource>();
        Hide();
        pivot?.gameObject.SetActive(false);
        if (source.Exists()) volumen = source.volume;
    }

    protected override void Start()
    {
        if (intervaloTiempo.X != 0f && intervaloTiempo.Y != 0f && auto) HandleEjecutarRayo();
    }

    /// <summary>(Re)starts the automatic flashes; a loop already running stops first.</summary>
    public void HandleEjecutarRayo() => StartTask(LoopTask, Loop());

    /// <summary>Cuts any running flash and starts a new one, with or without the bolt.</summary>
    public void HandleRelampago(bool conRayo)
    {
        detenerRayo = true;
        StartFlash(conRayo);
    }

    /// <summary>The next flash strikes at <paramref name="obj"/>.</summary>
    public void HandlePos(Transform? obj)
    {
        posRayo = obj;
        handlePos = obj.Exists();
    }

    /// <summary>Stops the loop and the flash on the next frame, then, if asked, strikes once with the bolt.</summary>
    public void StopRayo(bool nuevoRayo) => StartTask(StopTaskName, StopNextFrame(nuevoRayo));

    public void Vol(float amount) => volumen = amount;

    private void StartFlash(bool conRayo) => StartTask(FlashTask, Relampago(conRayo));

    private IEnumerator<Wait> Loop()
    {
        while (!detener)
        {
            float wait = intervaloTiempo.X + Random.value * (intervaloTiempo.Y - intervaloTiempo.X);
            yield return Wait.Seconds(MathF.Max(0f, wait));
            if (!ejecutar) StartFlash(ShowRayo);
            if (once) yield break;
        }
    }

    private IEnumerator<Wait> StopNextFrame(bool nuevoRayo)
    {
        yield return Wait.NextFrame;
        StopTask(LoopTask);
        StopTask(FlashTask);
        Hide();
        ejecutar = false;
        if (nuevoRayo) StartFlash(true);
    }

    private IEnumerator<Wait> Relampago(bool mostrarRayo)
    {
        // A flash cut short by a new one never reached its end: start from a clean sky.
        Hide();
        ejecutar = true;
        flashes++;
        yield return Wait.NextFrame;

        detenerRayo = false;
        if (source.Exists()) source.volume = volumen;
        float speed = Range(tiempo);
        float t = 0f;
        progreso = 0f;
        cloud?.gameObject.SetActive(true);
        if (mostrarRayo) bolt?.gameObject.SetActive(true);
        luz?.gameObject.SetActive(true);

        Place();
        var pivotEuler = Vector3.Zero;
        var eye = camara.Exists() ? camara : Camera.main?.transform;
        if (pivot.Exists() && eye.Exists())
        {
            pivot.LookAt(eye.position);
            pivotEuler = pivot.localEulerAngles;
        }
        var cloudMat = cloudRenderer.Exists() ? OwnCloud() : null;
        var boltMat = mostrarRayo && boltRenderer.Exists() ? OwnBolt() : null;
        if (boltMat is not null && bolt.Exists())
        {
            bolt.localEulerAngles = new Vector3(pivotEuler.X, pivotEuler.Y, Random.Range(-40, 40));
            if (mallas.Count > 0) boltRenderer!.mesh = mallas[Random.Range(0, mallas.Count)];
        }
        if (cloud.Exists()) cloud.localEulerAngles = new Vector3(0f, pivotEuler.Y + 180f, 0f);
        if (cloudMat is not null)
        {
            cloudMat.SetFloat(Evolution, 0f);
            cloudMat.SetFloat(Angle, Random.Range(0, 360));
            cloudMat.SetFloat(Multi, Random.Range(0.5f, 1.2f));
            LightningGlow.Shade(cloudMat);
        }
        if (boltMat is not null)
        {
            boltMat.SetFloat(Evolution, 0f);
            boltMat.SetFloat(Multi, Random.Range(0.5f, 1.1f));
            LightningGlow.Shade(boltMat);
        }
        if (source.Exists())
        {
            if (source.isPlaying) source.Stop();
            if (sonido.Count > 0)
            {
                source.clip = sonido[Random.Range(0, sonido.Count)];
                source.Play();
                thunderAt = Time.realtimeSinceStartup;
            }
        }

        while (progreso < 1f && !detenerRayo)
        {
            progreso = Math.Clamp(t, 0f, 1f);
            t += speed * Time.deltaTime;
            if (boltMat is not null)
            {
                boltMat.SetFloat(Evolution, curvaRayo.Evaluate(progreso));
                boltMat.SetFloat(Multi, curvaParpadeo.Evaluate(1.5f * progreso));
                LightningGlow.Shade(boltMat);
            }
            if (cloudMat is not null)
            {
                cloudMat.SetFloat(Evolution, curvaNube.Evaluate(progreso));
                cloudMat.SetFloat(Multi, curvaParpadeo.Evaluate(progreso * Random.Range(3f, 3.6f)));
                LightningGlow.Shade(cloudMat);
            }
            if (luz.Exists()) luz.intensity = curvaParpadeoLuz.Evaluate(progreso);
            yield return Wait.NextFrame;
        }

        handlePos = false;
        Hide();
        ejecutar = false;
    }

    private void Place()
    {
        if (handlePos && posRayo.Exists())
        {
            transform.position = posRayo.position;
            return;
        }
        var centre = pos.Exists() ? pos.position : transform.position;
        var player = jugador.Exists() ? jugador : ManageGame.mg?.jugador?.transform;
        float height = player.Exists() ? player.position.Y : centre.Y;
        transform.position = new Vector3(
            centre.X + Random.Range(-15f, 15f),
            height + Random.Range(14f, 18f),
            Random.Range(centre.Z - minMaxDistance.X, centre.Z + minMaxDistance.Y));
    }

    // Each storm draws its own cloud and bolt: the materials change every frame of a flash.
    private Material OwnCloud()
    {
        if (!ownMaterials) TakeOwnMaterials();
        return cloudRenderer!.sharedMaterial!;
    }

    private Material OwnBolt()
    {
        if (!ownMaterials) TakeOwnMaterials();
        return boltRenderer!.sharedMaterial!;
    }

    private void TakeOwnMaterials()
    {
        ownMaterials = true;
        if (cloudRenderer.Exists()) cloudRenderer.sharedMaterial = new Material(nubeMat ?? cloudRenderer.sharedMaterial ?? new Material("cloud"));
        if (boltRenderer.Exists()) boltRenderer.sharedMaterial = new Material(rayoMat ?? boltRenderer.sharedMaterial ?? new Material("bolt"));
    }

    private void Hide()
    {
        cloud?.gameObject.SetActive(false);
        bolt?.gameObject.SetActive(false);
        if (luz.Exists())
        {
            luz.intensity = 0f;
            luz.gameObject.SetActive(false);
        }
    }

    private static float Range(Vector2 r) => Random.Range(r.X, r.Y);

    void ISessionReportSource.AddTo(SessionReport report)
    {
        var section = report.Section("lightning");
        if (section.GetValueOrDefault("storms") is not List<object?> list) section["storms"] = list = new List<object?>();
        var p = transform.position;
        list.Add(new Dictionary<string, object?>
        {
            ["name"] = gameObject.name,
            ["flashes"] = flashes,
            ["flashing"] = ejecutar,
            ["progress"] = progreso,
            ["light"] = luz.Exists() ? luz.intensity : 0f,
            ["thunderRealTime"] = thunderAt,
            ["thunder"] = source.Exists() ? source.clip?.name : null,
            ["position"] = new[] { p.X, p.Y, p.Z },
        });
    }
}
