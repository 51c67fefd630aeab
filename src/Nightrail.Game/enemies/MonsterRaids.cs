namespace Nightrail.Game;

/// <summary>
/// Sends the monster after the train at fixed times of the night: its goal is a point on the cab's right, the
/// side the scavenger leaves free, riding along with the locomotive.
/// </summary>
public static class MonsterRaids
{
    /// <summary>Seconds into the scene at which the monster goes for the train (the master decides online).</summary>
    public static readonly float[] RaidTimes = [240f, 540f];

    public static void Build(SceneBuilder b, GorvanController monster, SplineLocomotive? locomotive)
    {
        if (locomotive is null || locomotive.cars.Count == 0) return;
        var point = b.Create("Monster attack point", locomotive.cars[0].transform);
        point.transform.localPosition = new Vector3(2.4f, -TrainBuilder.DeckHeight, 1.5f);
        point.transform.localEulerAngles = new Vector3(0, -90f, 0); // facing the cab
        monster.defaultTarget = point.transform;

        var raids = new Evento[RaidTimes.Length];
        for (int i = 0; i < raids.Length; i++)
            raids[i] = new Evento
            {
                tiempo = RaidTimes[i],
                evento = new SceneActionList().Add(new SceneAction(monster, nameof(GorvanController.ChaseTrain), false)),
            };
        monster.gameObject.AddComponent<Eventos>(e =>
        {
            e.ExecuteInStart = true;
            e.eventos = raids;
        });
    }
}
