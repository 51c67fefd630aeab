namespace Nightrail.Game;

/// <summary>
/// What the players use on the train: the lever in the cab (it starts and stops the engine), the upgrade panel, the turret, the deck
/// volumes that carry riders, the keep-on-board volume at the locomotive's nose, and the engine's sound.
/// </summary>
public static class TrainFittings
{
    /// <summary>Height of the deck volumes above the deck: a jumping rider stays carried.</summary>
    public const float RideVolumeHeight = 2.6f;

    /// <summary>The volumes' layer: one no ray or sweep of the game asks for, so they only sense and never stop a look-up.</summary>
    public const int VolumeLayer = 2;

    /// <summary>How far the locomotive's running boards reach out from its middle.</summary>
    private const float RunningBoardOut = 1.66f;

    public static void Build(SceneBuilder b, GameObject root, MapKit kit, SplineLocomotive loco, Transform engine)
    {
        var passenger = root.AddComponent<TrainAttachPassenger>(p =>
        {
            p.idPool = TrainInteractables.PoolId;
            p.idView = TrainInteractables.PassengerView;
            p.forceToBeActive = true;
        });
        loco.passenger = passenger;

        foreach (var car in loco.cars)
        {
            var box = car.GetComponent<BoxCollider>()!;
            // The locomotive's volume takes in its running boards too: a rider on a step is carried.
            float width = car == loco.cars[0] ? 2f * RunningBoardOut : box.size.X;
            var volume = b.Create("Ride Volume", car.transform);
            volume.layer = VolumeLayer;
            volume.AddComponent<BoxCollider>(c =>
            {
                c.isTrigger = true;
                c.center = new Vector3(0, TrainBuilder.DeckHeight - 0.3f + RideVolumeHeight * 0.5f, 0);
                c.size = new Vector3(width, RideVolumeHeight, box.size.Z);
            });
            volume.AddComponent<ColliderPassenger>(c => c.controlPassenger = passenger);
        }

        RunningBoards(b, engine, kit);
        var lever = Lever(b, engine, kit, loco);
        var upgrades = UpgradePanelBuilder.Build(b, engine, kit, loco);
        var turret = TurretFitting.Build(b, root.transform, engine, kit);
        // The turret's damage bonus is the upgrade panel's turret-damage bar.
        turret.shootTurret!.increaseDamage = upgrades.DamageBar;
        root.AddComponent<TrainInteractables>(t => t.objetos = [lever, passenger, upgrades, turret]);
        KeepOnBoard(b, engine);
        engine.gameObject.AddComponent<TrainEngineSound>(s => s.locomotive = loco);
    }

    /// <summary>
    /// A step along each side of the locomotive, halfway between a platform and the deck, so that players
    /// climb aboard from a station and step down again without jumping.
    /// </summary>
    private static void RunningBoards(SceneBuilder b, Transform engine, MapKit kit)
    {
        foreach (float x in (ReadOnlySpan<float>)[-(RunningBoardOut - 0.18f), RunningBoardOut - 0.18f])
        {
            var board = MapBuilder.Solid(b, engine, "Running Board", kit.Cube, kit.Iron, new Vector3(x, TrainBuilder.DeckHeight - 0.35f, 0f), new Vector3(0.36f, 0.1f, 8.4f));
            board.layer = Layers.Train;
            board.AddComponent<BoxCollider>();
        }
    }

    /// <summary>The lever at the cab's lever place: pulling it toggles the engine.</summary>
    private static LocomotoraLever Lever(SceneBuilder b, Transform engine, MapKit kit, SplineLocomotive loco)
    {
        var place = engine.Find("locomotive_lever");
        var go = b.Create("Locomotive Lever", engine);
        go.transform.localPosition = place?.localPosition ?? new Vector3(0.9f, TrainBuilder.DeckHeight, -3.4f);
        go.layer = Layers.Interactable;
        go.tag = controlador.TagPickup;
        go.AddComponent<BoxCollider>(c =>
        {
            // Wider than the lever itself, so that a look roughly at it finds it.
            c.center = new Vector3(0, 0.7f, 0);
            c.size = new Vector3(0.5f, 1.4f, 0.8f);
        });
        MapBuilder.Solid(b, go.transform, "Lever Stand", kit.Cube, kit.Iron, new Vector3(0, 0.4f, 0), new Vector3(0.3f, 0.8f, 0.3f)).layer = Layers.Interactable;
        var handle = MapBuilder.Solid(b, go.transform, "Lever Handle", kit.Post, kit.Rust, new Vector3(0, 0.95f, 0.1f), new Vector3(0.08f, 0.6f, 0.08f));
        handle.layer = Layers.Interactable;
        handle.transform.localEulerAngles = new Vector3(30, 0, 0);
        return go.AddComponent<LocomotoraLever>(l =>
        {
            l.idPool = TrainInteractables.PoolId;
            l.idView = TrainInteractables.LeverView;
            l.forceToBeActive = true;
            l.rpcTarget = (int)DeliveryTarget.ToAllViaServer;
            l.Evento.Add(new SceneAction(loco, nameof(SplineLocomotive.ToggleEngine)));
        });
    }

    /// <summary>A volume just past the locomotive's nose that throws a player who walks off the front back toward the cab.</summary>
    private static void KeepOnBoard(SceneBuilder b, Transform engine)
    {
        var target = b.Create("Keep On Board Target", engine);
        target.transform.localPosition = new Vector3(0, TrainBuilder.DeckHeight, 0);
        var go = b.Create("Keep On Board", engine);
        go.layer = VolumeLayer;
        go.transform.localPosition = new Vector3(0, TrainBuilder.DeckHeight + 1f, 4.9f);
        go.AddComponent<BoxCollider>(c =>
        {
            c.isTrigger = true;
            c.size = new Vector3(2.6f, 2f, 0.6f);
        });
        go.AddComponent<ForceTrainStay>(f =>
        {
            f.direction = target.transform;
            f.tags = ["Player"];
            f.timeEvaluate = 0.35f;
            f.ModifierCurve = 6f;
        });
    }
}
