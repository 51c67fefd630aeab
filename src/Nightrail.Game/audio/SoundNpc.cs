namespace Nightrail.Game;

/// <summary>
/// A character's sound packs, played by name when a scene or animation event asks for one.
/// Authority: none shared; each client plays the packs its own copy of the character asks for.
/// </summary>
public sealed class SoundNpc : Behaviour
{
    public RandomSoundNpc[] randomSound = [];
    public bool StartEnable = true;
    public RandomSoundNpc? actualRandomSound;
    public SoundManager? sm;

    /// <summary>Packs played (for checks and the report).</summary>
    public int played;

    protected override void Awake() => enabled = StartEnable;

    private SoundManager? Manager => sm.Exists() ? sm : ManageGame.mg?.sm;

    private RandomSoundNpc? Find(string idSound)
    {
        foreach (var pack in randomSound)
            if (pack is not null && pack.idPackSound == idSound) return pack;
        return null;
    }

    public void PlaySoundNpc(string idSound)
    {
        if (!enabled || Find(idSound) is not { } pack) return;
        Play(pack);
    }

    public void SetRandomSound(string idSound)
    {
        if (!gameObject.activeInHierarchy || !enabled || Find(idSound) is not { } pack) return;
        actualRandomSound = pack;
    }

    /// <summary>Plays the chosen pack (the first when none was chosen) at a new volume.</summary>
    public void SetVolumenAndPlay(float volume)
    {
        var pack = actualRandomSound ?? (randomSound.Length > 0 ? randomSound[0] : null);
        if (pack is null) return;
        pack.volumen = volume;
        Play(pack);
    }

    private void Play(RandomSoundNpc pack)
    {
        if (Manager is not { } manager) return;
        pack.PlaySound(manager, transform);
        played++;
    }
}
