namespace Nightrail.Game;

/// <summary>What a bullet leaves on the surfaces of some collider tags: a hole decal and an impact sound.</summary>
public sealed class BulletHole
{
    public string nameHole = "";
    public Template? hole;
    public string[] tag = [];
    public AudioClip[] impactSound = [];
    public float volumen = 1f;

    public bool Matches(string colliderTag) => Array.IndexOf(tag, colliderTag) >= 0;
}
