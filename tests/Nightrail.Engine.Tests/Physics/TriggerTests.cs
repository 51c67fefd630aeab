using System.Numerics;
using Nightrail.Engine;

namespace Nightrail.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>Records the trigger calls its object hears, as "enter other" and "exit other".</summary>
    private sealed class TriggerLog : Behaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void OnTriggerEnter(Collider other) => Calls.Add("enter " + other.name);
        protected internal override void OnTriggerExit(Collider other) => Calls.Add("exit " + other.name);
    }

    /// <summary>A passenger volume: whoever enters rides along with the car, until they leave.</summary>
    private sealed class RideVolume : Behaviour
    {
        public Transform car = null!;
        protected internal override void OnTriggerEnter(Collider other) => other.transform.SetParent(car);
        protected internal override void OnTriggerExit(Collider other)
        {
            if (other.Exists()) other.transform.SetParent(null);
        }
    }

    private static (Rigidbody car, TriggerLog volumeLog) TrainCar(PhysicsFixture f, Vector3 at)
    {
        var car = new GameObject("car");
        car.transform.position = at;
        var body = car.AddComponent<Rigidbody>(r => r.isKinematic = true);
        var volume = new GameObject("volume");
        volume.transform.SetParent(car.transform, false);
        volume.transform.localPosition = new Vector3(0, 1.1f, 0);
        volume.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(3, 2, 8); });
        volume.AddComponent<RideVolume>(r => r.car = car.transform);
        return (body, volume.AddComponent<TriggerLog>());
    }

    [Fact]
    public void A_moving_car_volume_picks_up_a_standing_player_once_and_lets_go_once()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (car, volumeLog) = TrainCar(f, new Vector3(0, 0, -20));
        var player = f.Character(Vector3.Zero);
        player.name = "player";
        var playerLog = player.gameObject.AddComponent<TriggerLog>();
        var carLog = car.gameObject.AddComponent<TriggerLog>();
        f.Steps(5);

        // The car sweeps toward the standing player at 10 m/s and stops with its centre at the player's start.
        for (int i = 0; i < 100; i++)
        {
            car.MovePosition(car.position + new Vector3(0, 0, 0.2f));
            f.Steps(1);
        }
        Assert.Equal(["enter volume"], playerLog.Calls);
        Assert.Equal(["enter player"], volumeLog.Calls);
        Assert.Equal(["enter player"], carLog.Calls); // the body's object hears about its volumes
        Assert.Equal(car.transform, player.transform.parent);
        // Riding: after boarding at the volume's front edge (4 m plus the capsule's radius ahead of the car's
        // centre) the player moved on with the car, less the last 0.2 m step that found the overlap.
        Assert.InRange(player.transform.position.Z, 4.0f, 4.4f);

        // Walking off the back of the car leaves the volume: one exit, and the ride ends.
        for (int i = 0; i < 100 && player.transform.parent is not null; i++)
        {
            player.moveVector = new Vector3(0.1f, 0, 0);
            f.Steps(1);
        }
        f.Steps(3);
        Assert.Equal(["enter volume", "exit volume"], playerLog.Calls);
        Assert.Equal(["enter player", "exit player"], volumeLog.Calls);
        Assert.Null(player.transform.parent);
    }

    [Fact]
    public void A_mover_that_is_itself_a_trigger_is_picked_up_by_the_car_volume_too()
    {
        // Copies of other players' avatars are trigger capsules: they still board and leave the train.
        using var f = new PhysicsFixture();
        f.Floor();
        var (car, volumeLog) = TrainCar(f, new Vector3(0, 0, -20));
        var copy = f.Character(Vector3.Zero);
        copy.name = "copy";
        copy.isTrigger = true;
        copy.useGravity = false;
        var copyLog = copy.gameObject.AddComponent<TriggerLog>();
        f.Steps(5);
        for (int i = 0; i < 100; i++)
        {
            car.MovePosition(car.position + new Vector3(0, 0, 0.2f));
            f.Steps(1);
        }
        // Being a trigger body it also touches the floor it stands on; the volume it meets once.
        Assert.Single(copyLog.Calls, c => c == "enter volume");
        Assert.Equal(["enter copy"], volumeLog.Calls);
        Assert.Equal(car.transform, copy.transform.parent);
    }

    [Fact]
    public void Trigger_against_trigger_reports_once_per_pair_each_way()
    {
        using var f = new PhysicsFixture();
        var a = f.Sphere(Vector3.Zero, 1f, trigger: true, name: "a");
        a.gameObject.AddComponent<Rigidbody>(r => r.isKinematic = true);
        var b = f.Sphere(new Vector3(5, 0, 0), 1f, trigger: true, name: "b");
        var logA = a.gameObject.AddComponent<TriggerLog>();
        var logB = b.gameObject.AddComponent<TriggerLog>();

        f.Steps(2);
        a.attachedRigidbody!.MovePosition(new Vector3(4, 0, 0));
        f.Steps(3);
        a.attachedRigidbody.MovePosition(new Vector3(-4, 0, 0));
        f.Steps(3);
        Assert.Equal(["enter b", "exit b"], logA.Calls);
        Assert.Equal(["enter a", "exit a"], logB.Calls);
    }

    [Fact]
    public void Disabling_or_destroying_a_collider_sends_the_exits_and_reenabling_enters_again()
    {
        using var f = new PhysicsFixture();
        var zone = f.Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true, name: "zone");
        var zoneLog = zone.gameObject.AddComponent<TriggerLog>();
        var crate = f.Box(Vector3.Zero, Vector3.One, name: "crate");
        crate.gameObject.AddComponent<Rigidbody>(r => { r.isKinematic = true; });
        var crateLog = crate.gameObject.AddComponent<TriggerLog>();

        f.Steps(1);
        crate.enabled = false;
        f.Steps(1);
        crate.enabled = true;
        f.Steps(1);
        zone.gameObject.SetActive(false);
        f.Steps(1);
        zone.gameObject.SetActive(true);
        f.Steps(1);
        Component.Destroy(crate.gameObject);
        f.Steps(2);

        Assert.Equal(["enter crate", "exit crate", "enter crate", "exit crate", "enter crate", "exit crate"], zoneLog.Calls);
        // The crate's own object heard everything up to its destruction.
        Assert.Equal(["enter zone", "exit zone", "enter zone", "exit zone", "enter zone"], crateLog.Calls);
    }

    [Fact]
    public void Static_scenery_never_pairs_and_parts_of_one_body_never_pair()
    {
        using var f = new PhysicsFixture();
        var zone = f.Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true, name: "zone");
        var zoneLog = zone.gameObject.AddComponent<TriggerLog>();
        f.Box(Vector3.Zero, Vector3.One, name: "rock");
        // A body with a trigger and a solid part that overlap each other.
        var body = new GameObject("body").AddComponent<Rigidbody>(r => r.isKinematic = true);
        body.transform.position = new Vector3(20, 0, 0);
        var part = new GameObject("part");
        part.transform.SetParent(body.transform, false);
        part.AddComponent<SphereCollider>(s => s.isTrigger = true);
        body.gameObject.AddComponent<BoxCollider>();
        var bodyLog = body.gameObject.AddComponent<TriggerLog>();

        f.Steps(3);
        Assert.Empty(zoneLog.Calls);
        Assert.Empty(bodyLog.Calls);
    }

    [Fact]
    public void Trigger_pass_allocates_nothing_in_steady_state()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (car, _) = TrainCar(f, new Vector3(0, 0, 0));
        var player = f.Character(Vector3.Zero);
        for (int i = 0; i < 20; i++) f.Physics.Simulate(0.02f);
        long Round()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
            {
                car.MovePosition(car.position + new Vector3(0, 0, i % 2 == 0 ? 0.01f : -0.01f));
                player.moveVector = new Vector3(i % 2 == 0 ? 0.01f : -0.01f, 0, 0);
                f.Physics.Simulate(0.02f);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The runtime may recompile the hot loop on this thread mid-round (a one-off allocation of its own);
        // steady state means a whole round without a byte.
        long fewest = Round();
        for (int attempt = 0; attempt < 19 && fewest > 0; attempt++) fewest = Math.Min(fewest, Round());
        Assert.Equal(0, fewest);
    }
}
