/*
 * Steps the global listening volume linearly from its current value to the requested one, frame by
 * frame.
 */
namespace Nightrail.Game;

/// <summary>Fades the master listening volume, from scene actions (a cinematic, a rewarded video).</summary>
public sealed class SetListener : Behaviour
{
    public float TimeToReach = 1f;

    public void SetTimeToReach(float seconds) => TimeToReach = seconds;

    public void SetAudioListener(float volume)
    {
        if (AudioListener.volume == volume) return;
        StartTask("Listener", Fade(volume));
    }

    private IEnumerator<Wait> Fade(float v)
    {
        float start = AudioListener.volume, elapsed = 0f;
        // A time of zero or less skips the loop, and its division, so the volume jumps.
        while (TimeToReach > 0f && elapsed < TimeToReach)
        {
            AudioListener.volume = start + Mathf.Clamp01(elapsed / TimeToReach) * (v - start);
            elapsed += Time.deltaTime;
            yield return Wait.NextFrame;
        }
        // The loop ends short of the target; this lands exactly on it.
        AudioListener.volume = v;
    }
}
