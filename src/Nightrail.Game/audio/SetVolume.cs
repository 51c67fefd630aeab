namespace Nightrail.Game;

/// <summary>
/// Fades a looping source in and out, and applies a second, separately faded factor through which other
/// components duck it (the chase music). The source plays at factor × own volume after every step.
/// </summary>
public sealed class SetVolume : Behaviour, IVolumeFade
{
    public float TimeToReach = 1f;
    public float volume;
    public bool destruir;
    public bool autoSetVol;
    public bool block;
    public float timeToReachDis = 1f;
    public float modifierValue = 1f;
    public float sourceVolume;
    public AudioSource? source;
    public BaseReachAmount? modifier;

    protected override void Awake()
    {
        source = GetComponent<AudioSource>();
        sourceVolume = source?.volume ?? 0f;
        modifierValue = 1f;
        block = false;
        modifier ??= new BaseReachAmount { amount = 1f, timeToReach = 1f };
        if (autoSetVol) SetVolumeTo(volume);
    }

    public void SetTimeToReach(float seconds) => TimeToReach = seconds;

    bool IVolumeFade.IsAlive => this.Exists() && gameObject.Exists();

    /// <summary>The chase music ducks this sound through its factor.</summary>
    void IVolumeFade.FadeModifier(float modifier, float seconds)
    {
        SetTimeToReachModifier(seconds);
        SetModifierValue(modifier);
    }
    public void SetTimeToReachDis(float seconds) => timeToReachDis = seconds;
    public void SetTimeToReachModifier(float seconds) => (modifier ??= new BaseReachAmount()).timeToReach = seconds;
    public void Block(bool b) => block = b;

    private void Apply()
    {
        if (source.Exists()) source.volume = modifierValue * sourceVolume;
    }

    /// <summary>Fades the source's own volume to <paramref name="v"/>; a positive target starts a stopped source, a fade to 0 stops it (or destroys the object).</summary>
    public void SetVolumeTo(float v)
    {
        if (block || !source.Exists() || sourceVolume == v) return;
        if (v > 0f && !source.isPlaying) source.Play();
        StartTask("Volume", VolumeFade(v));
    }

    private IEnumerator<Wait> VolumeFade(float v)
    {
        float start = sourceVolume, elapsed = 0f, f = 0f;
        // A fade of no length jumps to the target rather than never moving.
        if (TimeToReach <= 0f)
        {
            sourceVolume = v;
            Apply();
        }
        else
            while (f < 1f)
            {
                sourceVolume = start + Mathf.Clamp01(f) * (v - start);
                elapsed += Time.deltaTime;
                f = elapsed / TimeToReach;
                Apply();
                yield return Wait.NextFrame;
            }
        if (v <= 0f && source.Exists() && source.isPlaying)
        {
            if (destruir) Destroy(gameObject);
            else source.Stop();
        }
    }

    /// <summary>Fades the ducking factor to <paramref name="v"/> over the modifier's time.</summary>
    public void SetModifierValue(float v)
    {
        modifier ??= new BaseReachAmount();
        modifier.amount = v;
        modifier.amountToReach = v;
        if (modifierValue == v) return;
        StartTask("Modifier", ModifierFade());
    }

    private IEnumerator<Wait> ModifierFade()
    {
        float start = modifierValue, f = 0f;
        while (f < 1f && modifier!.timeToReach > 0f)
        {
            modifierValue = start + f * (modifier.amount - start);
            f += Time.deltaTime / modifier.timeToReach;
            Apply();
            yield return Wait.NextFrame;
        }
        modifierValue = modifier!.amount;
        Apply();
    }

    /// <summary>Moves the source's maximum distance to <paramref name="d"/> over <see cref="timeToReachDis"/>.</summary>
    public void SetDisTo(float d)
    {
        if (!source.Exists() || source.maxDistance == d) return;
        StartTask("Distance", DistanceFade(d));
    }

    private IEnumerator<Wait> DistanceFade(float d)
    {
        float start = source!.maxDistance, elapsed = 0f, f = 0f;
        while (f < 1f && timeToReachDis > 0f)
        {
            if (source.Exists()) source.maxDistance = start + Mathf.Clamp01(f) * (d - start);
            elapsed += Time.deltaTime;
            f = elapsed / timeToReachDis;
            yield return Wait.NextFrame;
        }
        if (source.Exists()) source.maxDistance = d;
    }
}
