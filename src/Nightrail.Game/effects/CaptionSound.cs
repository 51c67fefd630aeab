namespace Nightrail.Game;

/// <summary>The sounds that get a caption: the ones a player must not miss.</summary>
public enum CaptionSound
{
    /// <summary>The monster has noticed the local player and goes after him.</summary>
    MonsterNotice,
    /// <summary>The monster goes after the train (a chase that names nobody).</summary>
    MonsterChase,
    TrainBlow,
    Bell,
    GeneratorStart,
    MatchEnd,
}

/// <summary>Where a captioned sound comes from, seen from the camera on the ground plane.</summary>
public enum CaptionDirection { None, Ahead, Right, Behind, Left }

/// <summary>A captioned sound and the world point it comes from (<see cref="Captions.NoSource"/> when it has none).</summary>
public sealed class SoundCaptionEvent : HubEvent<CaptionSound, Vector3>;
