namespace Nightrail.Game;

/// <summary>
/// Ambience from a point: a random clip of its list now and then, after a pause around
/// <see cref="timeInterval"/> (exactly it when <see cref="noRandomTimeInterval"/> is set), played through
/// the sound manager; a scene action list runs after each sound.
/// Authority: none shared; every client hears its own ambience at its own moments.
/// </summary>
public sealed class RandomSound : Behaviour
{
    public const string LoopTask = "randomSound";
    public const string LocalTemplate = "local";
    public const string GlobalTemplate = "global";

    public int typesound;
    public float minDis = 6f, maxDis = 15f;
    public float sound3D = 1f;
    public string type = "";
    public float timeInterval;
    public bool noRandomTimeInterval;
    public bool beginWithSound;
    public float extraTime = 5f;
    public float volume;
    public AudioClip[] sonido = [];
    public bool ejecutar = true;
    public int lastNumber;
    public Transform? refPos;
    public Eventos? evento;

    /// <summary>Sounds played, and the last pause drawn (for checks and the report).</summary>
    public int played;
    public float lastPause;

    protected override void Start()
    {
        lastNumber = sonido.Length > 0 ? Random.Range(0, sonido.Length) : 0;
        if (typesound == 0) type = LocalTemplate;
        else if (typesound == 1) type = GlobalTemplate;
        HandleEjecutar();
    }

    /// <summary>(Re)starts the loop; the running one stops first. Nothing to play, nothing to do.</summary>
    public void HandleEjecutar()
    {
        if (sonido.Length == 0) return;
        StartTask(LoopTask, Loop());
    }

    public void StopHandleEjecutar() => StopTask(LoopTask);

    public void IntervaloTiempo(float seconds) => timeInterval = seconds;
    public void BeginSound(bool value) => beginWithSound = value;
    public void Volume(float value) => volume = value;

    /// <summary>A pause drawn around <paramref name="mean"/> by ±<paramref name="halfWidth"/>; never below zero.</summary>
    public static float Pause(float mean, float halfWidth, float unit) => MathF.Max(0f, mean - halfWidth + 2f * halfWidth * unit);

    private IEnumerator<Wait> Loop()
    {
        extraTime = noRandomTimeInterval ? 0f : 5f;
        while (ejecutar && sonido.Length > 0)
        {
            if (!beginWithSound)
            {
                lastPause = Pause(timeInterval, extraTime, Random.value);
                yield return Wait.Seconds(lastPause);
                if (!ejecutar || sonido.Length == 0) yield break;
            }
            beginWithSound = false;
            int index = Metodos.randomNumber(ref lastNumber, 0, sonido.Length);
            var at = refPos.Exists() ? refPos.position : transform.position;
            if (ManageGame.mg?.sm is { } sm && sonido[index] is { } clip)
            {
                sm.PlayClipAtPoint(at, volume, minDis, maxDis, null, type, clip, sound3D);
                played++;
            }
            evento?.Accion();
            yield return Wait.NextFrame;
        }
    }
}
