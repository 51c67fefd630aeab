/*
 * Assembles the train as one root object whose locomotive and car bodies are children that move
 * separately. Build creates the follower first, because the locomotive component gets its driving
 * state from it, then the network view and the synchroniser that ties the two together. Car makes
 * each rolling body, Locomotive and OpenCar dress those bodies, and the finished cars go into the
 * locomotive's list. Only then does PlaceCars set the whole list on the rails, so a car must be in
 * that list to be moved at all.
 */
namespace Nightrail.Game;

/// <summary>Builds the train on the map's rail loop: the locomotive, two open cars, its view and its smoke.</summary>
public static class TrainBuilder
{
    /// <summary>The locomotive's scene view id, the same on every client.</summary>
    public const int LocomotiveViewId = 20;

    /// <summary>How fast following clients close on the driver's progress, per second.</summary>
    public const float FollowSmooth = 5f;

    /// <summary>
    /// Top of the deck above a car's origin, in metres. Cars ride 0.4 above the rail bed, so the
    /// deck is 1.5 above it. Parts standing on the deck are measured from this value and move with
    /// it; the wheels are not.
    /// </summary>
    public const float DeckHeight = 1.1f;

    /// <summary>
    /// Builds the train under the given parent and returns it already standing on the route. A
    /// finite start progress outside the loop is wrapped, so 1.25 starts at 0.25; a non-finite one
    /// is ignored and leaves 0.
    /// </summary>
    public static SplineLocomotive Build(SceneBuilder b, Transform parent, MapKit kit, RailRoute route, float startProgress)
    {
        var root = b.Create("Train", parent);
        var follower = new SplineRouteFollower(route) { splineProgress = startProgress };
        var loco = root.AddComponent<SplineLocomotive>(l => l.follower = follower);
        var view = root.AddComponent<NetworkView>(v =>
        {
            v.ViewId = LocomotiveViewId;
            v.Observed = true;
        });
        root.AddComponent<LocomotoraMultiplayer>(m =>
        {
            m.pv = view;
            m.splineLocomotive = loco;
            m.smooth = FollowSmooth;
        });

        var paint = MapKit.Mat("locomotive", new Color(0.12f, 0.2f, 0.32f), Shading.Smooth);
        var engine = Car(b, root.transform, kit, "Locomotive", 0f, 9f, out var engineBody);
        Locomotive(b, engineBody, kit, paint, loco);
        // The locomotive must be added first: the session report takes the train's position from
        // the first entry.
        loco.cars.Add(engine);
        for (int i = 0; i < 2; i++)
        {
            // Offsets are measured between car middles. The first car sits 10 behind: less half
            // the locomotive (4.5) and half a car (4.8), that leaves a gap of 0.7. The 10.3 step
            // keeps the same 0.7 between 9.6 long cars, so changing a length means changing these
            // too.
            var car = Car(b, root.transform, kit, $"Car {i + 1}", 10f + 10.3f * i, 9.6f, out var body);
            OpenCar(b, body, kit, 9.6f);
            TrainPaintings.CargoVolumes(b, car, 9.6f);
            loco.cars.Add(car);
        }
        TrainFittings.Build(b, root, kit, loco, engineBody);
        // Teleporting sets the bodies straight onto the rails, without waiting for a physics step
        // or carrying riders across the jump.
        loco.PlaceCars(teleport: true);
        return loco;
    }

    /// <summary>A kinematic body with a deck to stand on, its wheels, and the car's rail offset.</summary>
    private static TrainCar Car(SceneBuilder b, Transform parent, MapKit kit, string name, float offset, float length, out Transform body)
    {
        var go = b.Create(name, parent);
        go.layer = Layers.Train;
        go.tag = FootstepSounds.Wood; // the deck's planks, for the footsteps
        // TrainCar moves this body itself with MovePosition and MoveRotation, so it is kinematic
        // and gravity is off.
        go.AddComponent<Rigidbody>(r =>
        {
            r.isKinematic = true;
            r.useGravity = false;
        });
        go.AddComponent<BoxCollider>(c =>
        {
            // The box is 0.4 thick and centred 0.2 below DeckHeight, so its top face is exactly
            // the deck height. The visible deck below uses the same numbers and must stay in step
            // with it.
            c.center = new Vector3(0, DeckHeight - 0.2f, 0);
            c.size = new Vector3(2.6f, 0.4f, length);
        });
        MapBuilder.Solid(b, go.transform, "Deck", kit.Cube, kit.Plank, new Vector3(0, DeckHeight - 0.2f, 0), new Vector3(2.6f, 0.4f, length)).layer = Layers.Train;
        MapBuilder.Solid(b, go.transform, "Frame", kit.Cube, kit.Iron, new Vector3(0, DeckHeight - 0.55f, 0), new Vector3(2.1f, 0.3f, length - 0.4f)).layer = Layers.Train;
        var wheels = new List<Transform>();
        foreach (float z in (ReadOnlySpan<float>)[-length * 0.32f, length * 0.32f])
            foreach (float x in (ReadOnlySpan<float>)[-0.72f, 0.72f])
            {
                // Wheel centres at 0.05 plus the ride height of 0.4 give 0.45, the wheel radius,
                // so the wheels just touch the rail bed.
                var w = MapBuilder.Solid(b, go.transform, "Wheel", kit.Wheel, kit.Iron, new Vector3(x, 0.05f, z), new Vector3(0.9f, 0.12f, 0.9f));
                w.layer = Layers.Train;
                // TrainCar keeps this 90 degree tilt when it rolls the wheels; a different tilt
                // here would be overwritten at the first roll.
                w.transform.localEulerAngles = new Vector3(0, 0, 90);
                wheels.Add(w.transform);
            }
        body = go.transform;
        var rb = go.GetComponent<Rigidbody>()!;
        var wheelArray = wheels.ToArray();
        return go.AddComponent<TrainCar>(c =>
        {
            c.offset = offset;
            // Same 0.32 share of the length as the wheel rows, so the two points sampled on the
            // rails lie at the wheels: 2.88 either side of the middle for the 9 long locomotive.
            c.bogieHalf = length * 0.32f;
            c.rideHeight = 0.4f;
            c.wheelRadius = 0.45f;
            c.wheels = wheelArray;
            c.body = rb;
        });
    }

    /// <summary>
    /// Adds the locomotive's bodywork, lamp, smoke and fitting places as children of its body, all
    /// in local coordinates with +Z towards the front.
    /// </summary>
    private static void Locomotive(SceneBuilder b, Transform body, MapKit kit, Material paint, SplineLocomotive loco)
    {
        GameObject Part(string name, Mesh mesh, Material m, Vector3 at, Vector3 size, bool solid = true)
        {
            var go = MapBuilder.Solid(b, body, name, mesh, m, at, size);
            go.layer = Layers.Train;
            if (solid) go.AddComponent<BoxCollider>();
            return go;
        }
        float deck = DeckHeight;
        var boiler = Part("Boiler", kit.Post, paint, new Vector3(0, deck + 1.0f, 1.1f), new Vector3(1.8f, 5f, 1.8f), solid: false);
        // A quarter turn about X lays the part's long Y axis, scaled to 5, along the locomotive.
        boiler.transform.localEulerAngles = new Vector3(90, 0, 0);
        var cab = Part("Cab", kit.Cube, paint, new Vector3(0, deck + 1.4f, -3f), new Vector3(2.5f, 2.8f, 2.6f), solid: false);
        TrainPaintings.Dress(boiler);
        TrainPaintings.Dress(cab);
        Part("Cab Roof", kit.Cube, kit.Iron, new Vector3(0, deck + 2.9f, -3f), new Vector3(2.8f, 0.15f, 3f), solid: false);
        Part("Chimney", kit.Post, kit.Iron, new Vector3(0, deck + 2.4f, 3f), new Vector3(0.55f, 1.3f, 0.55f), solid: false);
        Part("Buffer Beam", kit.Cube, kit.Brick, new Vector3(0, deck - 0.3f, 4.4f), new Vector3(2.6f, 0.5f, 0.2f), solid: false);
        Part("Head Lamp", kit.Ball, kit.Bulb, new Vector3(0, deck + 1.2f, 3.95f), new Vector3(0.55f, 0.55f, 0.3f), solid: false);
        var beam = b.Create("Head Lamp Beam", body);
        beam.transform.localPosition = new Vector3(0, deck + 1.2f, 4.3f);
        beam.transform.localEulerAngles = new Vector3(8f, 0, 0);
        beam.AddComponent<Light>(l =>
        {
            l.type = LightType.Spot;
            l.color = new Color(1f, 0.9f, 0.7f);
            l.intensity = 3f;
            l.range = 40f;
            l.spotAngle = 40f;
        });

        var smokeMat = MapKit.Mat("smoke", new Color(0.32f, 0.33f, 0.36f), Shading.Smooth);
        var puffs = new Transform[12];
        // Puffs hang from the body's parent, the train root, which PlaceCars does not move, so the
        // locomotive's motion does not drag them along. The body must therefore have a parent.
        for (int i = 0; i < puffs.Length; i++)
            puffs[i] = MapBuilder.Solid(b, body.parent!, "Smoke Puff", kit.Ball, smokeMat, Vector3.Zero, Vector3.One).transform;
        var chimneyTop = b.Create("Chimney Top", body);
        chimneyTop.transform.localPosition = new Vector3(0, deck + 3.1f, 3f);
        chimneyTop.AddComponent<TrainSmoke>(s =>
        {
            s.locomotive = loco;
            s.puffs = puffs;
        });
        // Where the lever, the upgrade panel and the turret will stand.
        foreach (var (kind, at) in (ReadOnlySpan<(string, Vector3)>)[("locomotive_lever", new(0.9f, deck, -3.4f)), ("upgrade_panel", new(-0.9f, deck, -3.4f)), ("turret", new(0, deck, -1.2f))])
        {
            // Each marker is a child of the body, so its place travels with the locomotive.
            var place = b.Create(kind, body);
            place.transform.localPosition = at;
            place.AddComponent<MapPlace>(m => { m.kind = kind; m.placeName = kind; });
        }
    }

    /// <summary>An open car: low side boards to stand behind, with the deck volume for riders to come.</summary>
    private static void OpenCar(SceneBuilder b, Transform body, MapKit kit, float length)
    {
        foreach (float x in (ReadOnlySpan<float>)[-1.25f, 1.25f])
        {
            // Boards 0.1 thick centred at 1.25 end at 1.3, flush with the edge of the 2.6 wide
            // deck, and rise 0.7 from its top.
            var side = MapBuilder.Solid(b, body, "Side Board", kit.Cube, kit.Timber, new Vector3(x, DeckHeight + 0.35f, 0), new Vector3(0.1f, 0.7f, length));
            side.layer = Layers.Train;
            side.AddComponent<BoxCollider>();
        }
        var deckArea = b.Create("Deck Area", body);
        deckArea.transform.localPosition = new Vector3(0, DeckHeight, 0);
        // Half the length as radius reaches both ends of the car, 4.8 for a 9.6 long one. The name
        // comes from the car's object, as in "Car 1 deck".
        deckArea.AddComponent<MapPlace>(m => { m.kind = "train_deck"; m.placeName = body.gameObject.name + " deck"; m.radius = length * 0.5f; });
    }
}
