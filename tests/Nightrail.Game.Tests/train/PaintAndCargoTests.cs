/*
 * Checks how the train's parts take their paint and how a carrier volume holds cargo. The paint
 * tests set a colour by index, by saved record or by name, then compare both the recorded palette
 * entry and the colour on the part's own material. The cargo tests call AddPlayer and RemovePlayer
 * on a carrier built by hand, where one count covers all tagged objects; the last test lets
 * physics steps on a real car produce the same entries and exits. Each test opens its own world
 * before it builds or looks up an object.
 */
using Nightrail.Game.Tests.player;
using static Nightrail.Game.Tests.train.Upgrades;

namespace Nightrail.Game.Tests.train;

public class PaintAndCargoTests
{
    /// <summary>
    /// Searched for again at each read, so after a scene load it gives the parts of the train that
    /// stands now.
    /// </summary>
    private static PaintTrain[] Paints => Train.GetComponentsInChildren<PaintTrain>().ToArray();

    [Theory]
    [InlineData(2, "green")]
    [InlineData(0, "blue")]
    [InlineData(99, "blue")] // no such colour: the first
    [InlineData(-1, "blue")]
    public void The_body_wears_the_chosen_colour_or_the_first_on_its_own_material(int chosen, string expected)
    {
        using var w = new PlayerTestWorld();
        w.Mg.ColorTrain = chosen;
        // SetColor without a name takes its choice from the session manager, so ColorTrain has to
        // be set before this call.
        foreach (var p in Paints) p.SetColor();
        // The colour is looked up in the palette by its id. A retuned shade keeps this test
        // passing, while a changed order of entries breaks it.
        var colour = TrainPaintings.Colours().First(c => c.idColor == expected).color;
        Assert.All(Paints, p => Assert.Equal((expected, colour), (p.painted!.idColor, p.mesh!.material.GetColor(Material.ColorProperty))));
        // The boiler and the cab were built with one material; each now wears its own.
        Assert.NotSame(Paints[0].mesh!.sharedMaterial, Paints[1].mesh!.sharedMaterial);
    }

    [Fact]
    public void The_colour_choice_recorded_before_the_game_paints_the_train_at_start()
    {
        using var w = new PlayerTestWorld(before: world =>
        {
            using var _ = world.Enter();
            world.Scenes.LoadScene(SceneIds.BootIndex);
        });
        // The default choice is the first colour.
        Assert.All(Paints, p => Assert.Equal("blue", p.painted!.idColor));
        SaveLoad.Save!.SetObject("color", "3", TypeData.NotHashtable, 3, RoomKeys.TrainColour);
        // Nothing here calls SetColor: the record is written first and the scene loaded after it,
        // so index 3 can only reach the paint through the scene's own start.
        World.Current.Scenes.LoadScene(SceneIds.GameIndex);
        w.Step(3);
        Assert.All(Paints, p => Assert.Equal("yellow", p.painted!.idColor));
    }

    [Fact]
    public void Painting_by_name_and_outside_a_game_session()
    {
        // A bare world has no game scene and so no session manager, which the call without a name
        // below depends on.
        var world = new World(new WorldOptions { Seed = 1 });
        using var _ = world.Enter();
        var go = new GameObject("body");
        // Dressed before it has a renderer, the object gets a paint component with a null mesh,
        // which is why the mesh is assigned by hand further down.
        var paint = TrainPaintings.Dress(go);
        Assert.Null(paint.mesh);
        var shared = new Material("paint") { color = Color.white };
        var renderer = go.AddComponent<MeshRenderer>(r => r.sharedMaterial = shared);
        // Both renderers hold the same Material instance. If painting wrote to the shared
        // material, this neighbour would turn blue as well and the last assertion would fail.
        var neighbour = new GameObject("wears the same paint").AddComponent<MeshRenderer>(r => r.sharedMaterial = shared);
        paint.mesh = renderer;
        paint.SetColor(); // no session manager: nothing
        Assert.Null(paint.painted);
        paint.SetColor("red");
        Assert.Equal("red", paint.painted!.idColor);
        // An unknown name falls back to the first palette entry; it does not leave the red of the
        // call before.
        paint.SetColor("mauve");
        Assert.Equal("blue", paint.painted!.idColor);
        Assert.Equal(TrainPaintings.Colours()[0].color, renderer.material.GetColor(Material.ColorProperty));
        Assert.Equal(Color.white, neighbour.sharedMaterial!.GetColor(Material.ColorProperty));
    }

    private static (HitByTrain hit, Transform parent) Carrier(params string[] tags)
    {
        var parent = new GameObject("car").transform;
        // Tags and parent are set inside the AddComponent callback, and by the time the carrier is
        // returned "Player" is already gone from its list, with no step run.
        var hit = new GameObject("carrier").AddComponent<HitByTrain>(h => { h.tags = [.. tags]; h.parent = parent; });
        return (hit, parent);
    }

    private static GameObject Tagged(string tag) => new(tag) { tag = tag };

    [Fact]
    public void Tagged_objects_share_one_count_the_first_in_rides_and_the_last_out_is_let_go()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        using var _ = world.Enter();
        var (hit, parent) = Carrier(TrainPaintings.CargoTag, "Player");
        Assert.DoesNotContain("Player", hit.tags);
        var (a, b) = (Tagged(TrainPaintings.CargoTag), Tagged(TrainPaintings.CargoTag));
        var player = Tagged("Player");
        // Neither a player nor an object without a listed tag is counted, so the cargo below
        // starts from zero.
        hit.AddPlayer(player);
        hit.AddPlayer(new GameObject("untagged"));
        Assert.Equal(0, hit.AmountParent);

        hit.AddPlayer(a);
        hit.AddPlayer(b);
        // The first entry takes the count from 0 to 1 and attaches a; the second only raises it to
        // 2, so b keeps its null parent.
        Assert.Equal((2, parent, (Transform?)null), (hit.AmountParent, a.transform.parent, b.transform.parent));
        // This exit brings the count from 2 to 1. Since it does not reach zero, a stays attached
        // although it has left.
        hit.RemovePlayer(a);
        Assert.Equal((1, parent), (hit.AmountParent, a.transform.parent));
        hit.RemovePlayer(b);
        Assert.Equal(0, hit.AmountParent);
        Assert.Null(b.transform.parent);
        // One exit too many leaves the count at 0. A negative count would make the next entry miss
        // the step from 0 to 1.
        hit.RemovePlayer(b);
        Assert.Equal(0, hit.AmountParent);

        // The same object is counted at every call, and the five calls above MaxAmount add
        // nothing.
        for (int i = 0; i < HitByTrain.MaxAmount + 5; i++) hit.AddPlayer(a);
        Assert.Equal(HitByTrain.MaxAmount, hit.AmountParent);
    }

    [Theory]
    [InlineData(true)]  // the first in leaves last: it is let go
    [InlineData(false)] // the first in leaves first: it rides on, and the last out (never attached) is the one let go
    public void Only_the_exit_that_empties_the_volumes_lets_go_and_only_of_the_one_leaving(bool firstLeavesLast)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        using var _ = world.Enter();
        var (hit, parent) = Carrier(TrainPaintings.CargoTag);
        var (first, second) = (Tagged(TrainPaintings.CargoTag), Tagged(TrainPaintings.CargoTag));
        hit.AddPlayer(first);
        hit.AddPlayer(second);
        // With true the order out is second, first; with false it is first, second. Only the first
        // was ever attached.
        var (leavesFirst, leavesLast) = firstLeavesLast ? (second, first) : (first, second);
        hit.RemovePlayer(leavesFirst);
        Assert.Equal((1, parent), (hit.AmountParent, first.transform.parent));
        hit.RemovePlayer(leavesLast);
        Assert.Equal(0, hit.AmountParent);
        Assert.Null(leavesLast.transform.parent);
        // With true, first is the one that empties the count and loses its parent. With false, the
        // emptying exit belongs to second, so first still hangs under the carrier at a count of 0.
        Assert.Equal(firstLeavesLast ? null : parent, first.transform.parent);
    }

    [Fact]
    public void Cargo_touching_both_volumes_of_a_car_is_carried_once_and_let_go_after_leaving_both()
    {
        using var w = new PlayerTestWorld();
        var car = Train.cars[1];
        var hit = car.GetComponent<HitByTrain>()!;
        var crate = Tagged(TrainPaintings.CargoTag);
        crate.AddComponent<BoxCollider>(c => c.size = new Vector3(0.6f, 0.6f, 0.6f));
        // Kinematic and without gravity, the crate stays exactly where the test puts it, so
        // contacts change only when it is moved below.
        crate.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; });
        // On the deck's middle, where the front and back volumes overlap.
        crate.transform.position = car.transform.TransformPoint(new Vector3(0, TrainBuilder.DeckHeight + 0.3f, 0));
        w.Step(5);
        // One crate gives two entries, one for each overlapping volume, and is attached only once.
        Assert.Equal(2, hit.AmountParent);
        Assert.Same(car.transform, crate.transform.parent);

        crate.transform.SetParent(null, true);
        crate.transform.position = car.transform.TransformPoint(new Vector3(20f, 0, 0));
        // Put back under the car with its world position kept, so the null parent at the end has
        // to come from the two exits and not from the detaching above.
        crate.transform.SetParent(car.transform, true);
        w.Step(5);
        Assert.Equal(0, hit.AmountParent);
        Assert.Null(crate.transform.parent);
    }
}
