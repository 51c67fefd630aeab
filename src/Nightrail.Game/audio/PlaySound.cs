namespace Nightrail.Game;

/// <summary>
/// A sound a scene can start from its action lists: its clips through the sound manager, at this object's
/// place, with a template and settings set in the scene (0 takes the template's).
/// </summary>
public sealed class PlaySound : Behaviour
{
    public AudioClip[] clips = [];
    public string template = "local";
    public float volume;
    public float minDistance;
    public float maxDistance;

    public void Play() => ManageGame.mg?.sm?.PlayClipAtPoint(transform.position, volume, minDistance, maxDistance, clips, template, null, 1f);
}
