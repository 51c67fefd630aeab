namespace Nightrail.Game;

/// <summary>A named pack of a character's sounds, played at a point and, if given, carried by a moving part.</summary>
public sealed class RandomSoundNpc
{
    public string idPackSound = "";
    public int typeSound;
    public AudioClip[] sounds = [];
    public float pitch;
    public float minDistance = 6f, maxDistance = 15f;
    public float volumen = 1f;
    public int Sound3D = 1;
    public int ActualNumber = -1;
    public Transform? pos;
    public Transform? parent;

    /// <summary>Plays one clip of the pack (never the same twice running when there is a choice); the sound object, if any.</summary>
    public Transform? PlaySound(SoundManager sm, Transform fallback)
    {
        Log.Info("play sound " + idPackSound);
        if (sounds.Length == 0) return null;
        int index = Metodos.randomNumber(ref ActualNumber, 0, sounds.Length);
        var at = pos.Exists() ? pos.position : fallback.position;
        sm.PlayClipAtPointOut(out var sound, at, volumen, minDistance, maxDistance, null,
            typeSound == 1 ? RandomSound.GlobalTemplate : RandomSound.LocalTemplate, sounds[index], Sound3D, playAudio: true);
        if (parent.Exists() && sound.Exists())
        {
            if (pitch != 0f && sound.GetComponent<AudioSource>() is { } source) source.pitch = pitch;
            sound.SetParent(parent, false);
            sound.localPosition = Vector3.Zero;
        }
        return sound;
    }
}
