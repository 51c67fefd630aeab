namespace Nightrail.Engine;

/// <summary>A named bus that sources play through (music, effects, voices), with its own volume.</summary>
public sealed class AudioMixerGroup
{
    public AudioMixerGroup(string name, AudioMixerGroup? parent = null)
    {
        this.name = name;
        this.parent = parent;
    }

    public string name { get; }
    public AudioMixerGroup? parent { get; }
    public float volume { get; set; } = 1f;
    public bool mute { get; set; }

    /// <summary>This group's volume times its parents'.</summary>
    public float effectiveVolume
    {
        get
        {
            float v = 1f;
            for (var g = this; g is not null; g = g.parent) v *= g.mute ? 0f : Mathf.Clamp01(g.volume);
            return v;
        }
    }
}
