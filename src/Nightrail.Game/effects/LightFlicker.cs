namespace Nightrail.Game;

/// <summary>A fire's light, wavering around its own strength on the game clock; switched on and off by scene actions.</summary>
public sealed class LightFlicker : Behaviour
{
    public Light? target;
    public float baseIntensity = 1.4f;
    public float depth = 0.25f;

    protected override void Update()
    {
        if (!target.Exists()) return;
        float t = Time.time;
        // Three unrelated speeds, so the waver never settles into a beat.
        float w = 0.5f * MathF.Sin(t * 11.3f) + 0.3f * MathF.Sin(t * 17.9f + 1.7f) + 0.2f * MathF.Sin(t * 5.1f + 0.4f);
        target.intensity = baseIntensity * (1f + depth * w);
    }

    protected override void OnDisable()
    {
        if (target.Exists()) target.intensity = baseIntensity;
    }
}
