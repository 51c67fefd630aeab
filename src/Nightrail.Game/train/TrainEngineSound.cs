namespace Nightrail.Game;

/// <summary>
/// The locomotive's diesel: one looping sound made through the sound manager and carried on the locomotive.
/// It is silent while the engine is off and the train stands, and rises in pitch and loudness with the speed.
/// </summary>
public sealed class TrainEngineSound : Behaviour
{
    public SplineLocomotive locomotive = null!;
    public float volume = 0.7f;
    public float minDistance = 4f;
    public float maxDistance = 60f;

    private AudioSource? source;

    protected override void Start()
    {
        var sm = ManageGame.mg?.sm;
        if (!sm.Exists()) return;
        sm.PlayClipAtPointOut(out var sound, transform.position, volume, minDistance, maxDistance, null, "", SoundBank.Get(SoundBank.Engine), 1f, playAudio: false);
        if (sound is null) return;
        sound.SetParent(transform, worldPositionStays: false);
        sound.localPosition = Vector3.Zero;
        source = sound.GetComponent<AudioSource>();
        if (source is null) return;
        source.loop = true;
        source.Play();
    }

    protected override void Update()
    {
        if (!source.Exists()) return;
        float share = locomotive.MaxSpeed > 0f ? Math.Clamp(MathF.Abs(locomotive.Speed) / locomotive.MaxSpeed, 0f, 1f) : 0f;
        bool running = locomotive.EngineRunning;
        source.pitch = (running ? 0.9f : 0.7f) + 0.5f * share;
        // Rolling with the engine off, the block still turns over; standing with it off, nothing sounds.
        source.volume = running ? volume * (0.6f + 0.4f * share) : volume * 0.4f * share;
    }

    protected override void OnDestroy()
    {
        if (source.Exists()) Destroy(source.gameObject);
    }
}
