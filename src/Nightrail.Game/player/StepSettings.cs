namespace Nightrail.Game;

/// <summary>One ground's footstep sounds: the collider tags that select it and the clips drawn from.</summary>
public sealed class StepSettings
{
    public string name = "";
    public string[] tags = [];
    public AudioClip[] audios = [];
}
