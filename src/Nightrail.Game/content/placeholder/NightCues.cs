namespace Nightrail.Game;

/// <summary>
/// The night's scripted moments until the map's own scripted events exist: for now one door banging shut
/// near the first start point, a few seconds in.
/// </summary>
public static class NightCues
{
    /// <summary>When the door bangs shut, in seconds from the start.</summary>
    public const float DoorBangSeconds = 3f;

    public static void Build(SceneBuilder b, Vector3 near)
    {
        var door = b.Create("Night Cue Door");
        door.transform.position = near + new Vector3(-6f, 1f, 8f);
        var bang = door.AddComponent<PlaySound>(p =>
        {
            p.clips = SoundBank.List("door close");
            p.template = "global";
            p.volume = 0.9f;
            p.minDistance = 40f;
            p.maxDistance = 80f;
        });
        door.AddComponent<Eventos>(e =>
        {
            e.ExecuteInStart = true;
            e.eventos = [new Evento { tiempo = DoorBangSeconds, evento = new SceneActionList().Add(new SceneAction(bang, nameof(PlaySound.Play))) }];
        });
    }
}
