namespace Nightrail.Game;

/// <summary>
/// The locomotive's paint and its cargo volumes: the colours the players choose from (the first, the
/// night blue the body is built in, is the fallback), and on each car two overlapping volumes that carry
/// cargo standing on the deck along with the car.
/// </summary>
public static class TrainPaintings
{
    /// <summary>What rides in the cargo volumes.</summary>
    public const string CargoTag = "Cargo";

    public static Colores[] Colours() =>
    [
        new() { idColor = "blue", idNumber = 0, color = new Color(0.12f, 0.2f, 0.32f) },
        new() { idColor = "red", idNumber = 1, color = new Color(0.55f, 0.1f, 0.08f) },
        new() { idColor = "green", idNumber = 2, color = new Color(0.12f, 0.36f, 0.16f) },
        new() { idColor = "yellow", idNumber = 3, color = new Color(0.8f, 0.62f, 0.12f) },
        new() { idColor = "black", idNumber = 4, color = new Color(0.06f, 0.06f, 0.07f) },
    ];

    /// <summary>Paints this part of the body in the chosen colour when the scene starts.</summary>
    public static PaintTrain Dress(GameObject part) =>
        part.AddComponent<PaintTrain>(p =>
        {
            p.mesh = part.GetComponent<MeshRenderer>();
            p.colores = Colours();
        });

    /// <summary>Two volumes over the car's deck, front and back halves overlapping in the middle, reporting to one carrier.</summary>
    public static HitByTrain CargoVolumes(SceneBuilder b, TrainCar car, float length)
    {
        var hit = car.gameObject.AddComponent<HitByTrain>(h =>
        {
            h.tags = [CargoTag];
            h.parent = car.transform;
        });
        foreach (float z in (ReadOnlySpan<float>)[-length * 0.25f, length * 0.25f])
        {
            var volume = b.Create("Cargo Volume", car.transform);
            volume.layer = TrainFittings.VolumeLayer;
            volume.AddComponent<BoxCollider>(c =>
            {
                c.isTrigger = true;
                c.center = new Vector3(0, TrainBuilder.DeckHeight + 0.5f, z);
                c.size = new Vector3(2.4f, 1f, length * 0.5f + 0.6f);
            });
            volume.AddComponent<ColTrain>(c => c.hitTrain = hit);
        }
        return hit;
    }
}
