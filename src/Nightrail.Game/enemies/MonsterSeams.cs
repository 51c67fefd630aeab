namespace Nightrail.Game;

/// <summary>What the monster needs of the players' train: who rides it and how to batter it. The train implements it.</summary>
public interface ITrainTarget
{
    /// <summary>Players standing on board now.</summary>
    int PlayersOnBoard { get; }

    void DamageTrain(float damage);
}

/// <summary>A scene-configured list of actions the monster runs at its moments (chase start and end, strikes, a train chase running out).</summary>
public interface IScriptedEvents
{
    void Accion();
}

/// <summary>
/// An avatar that is down: between its player's death and revival. The monster's scans pass over it. The
/// player's health implements it on every avatar, local or copy.
/// </summary>
public interface IDownedPlayer
{
    bool IsDown { get; }
}

/// <summary>A sound whose volume modifier the chase music fades (the sound manager's volume setter implements it).</summary>
public interface IVolumeFade
{
    bool IsAlive { get; }

    /// <summary>Moves the sound's volume modifier to <paramref name="modifier"/> over <paramref name="seconds"/>.</summary>
    void FadeModifier(float modifier, float seconds);
}
