namespace Nightrail.Game;

/// <summary>
/// The chase music switch. Starting it runs the scene's start (or, shortly after a stop, resume) actions
/// and fades the listed sounds out; stopping runs the stop actions and fades them back in. Only the
/// chased player hears it, unless the start names nobody (a train chase: everyone).
/// </summary>
public sealed class ChaseSound : Behaviour
{
    public SceneAction[] startSound = [];
    public SceneAction[] restartSound = [];
    public SceneAction[] stopSound = [];

    /// <summary>Sounds whose volume modifier goes to 0 while the music plays.</summary>
    public IVolumeFade?[] ModifierVolumen = [];

    /// <summary>Until this game time a new start counts as a resume; music that never stopped has nothing to resume.</summary>
    public float tiempo = float.NegativeInfinity;

    public bool isPlaySound;

    /// <summary>Raised with true when the music starts and false when it stops (what the sound manager listens to).</summary>
    public event Action<bool>? Switched;

    /// <param name="from">Where the monster is, for the caption's arrow.</param>
    public void StartSound(string namePlayer, Vector3? from = null)
    {
        if (isPlaySound) return;
        if (namePlayer.Length > 0 && !isEnemyChasingMe(namePlayer))
        {
            StopSound();
            return;
        }
        Run(namePlayer.Length > 0 && Time.time <= tiempo ? restartSound : startSound);
        Fade(0f, 1.5f);
        isPlaySound = true;
        Switched?.Invoke(true);
        Captions.Raise(namePlayer.Length > 0 ? CaptionSound.MonsterNotice : CaptionSound.MonsterChase, from ?? Captions.NoSource);
    }

    public void StopSound()
    {
        if (!isPlaySound) return;
        tiempo = Time.time + 10f;
        Run(stopSound);
        Fade(1f, 10f);
        isPlaySound = false;
        Switched?.Invoke(false);
    }

    /// <summary>True when the name is the local player's (the name the monster writes as its owner).</summary>
    public bool isEnemyChasingMe(string playerName) => playerName == (ManageGame.mg?.playerName ?? ManageGame.OfflineName);

    private static void Run(SceneAction[] actions)
    {
        foreach (var a in actions) a?.Invoke();
    }

    private void Fade(float modifier, float seconds)
    {
        foreach (var v in ModifierVolumen)
            if (v is { IsAlive: true }) v.FadeModifier(modifier, seconds);
    }
}
