/*
 * Checks how an avatar shows the item it carries: which model is visible, which slot counts as
 * held, and where the hand solver's targets and weights end up. Hands builds an avatar with three
 * slots, two of which share item id 1, and hides their models. Each test takes an item up through
 * ObjInHand and then swaps it, puts it down or resets, so there is always an earlier state to be
 * cleared.
 */
namespace Nightrail.Game.Tests.items;

public class HeldObjectTests
{
    private sealed class Hands
    {
        public readonly myObject Held;
        public readonly ObjInPlayerHand Can, Rifle, SecondCan;
        public readonly Transform Grip;

        public Hands()
        {
            var body = new GameObject("avatar");
            Grip = new GameObject("grip").transform;
            Held = body.AddComponent<myObject>(m =>
            {
                m.fullBodyIk = new HandsSolver { leftHand = body.AddComponent<LimbIK>(), rightHand = body.AddComponent<LimbIK>() };
                // The slots differ in their grips as well as their ids: the can has only a left
                // one, the rifle both, the second can only a right one. This lets a test tell
                // which slot the hands follow.
                m.objetos =
                [
                    new ObjInPlayerHand { name = "can", idDataIv = 1, obj = new GameObject("can model"), HandL = Grip },
                    new ObjInPlayerHand { name = "rifle", idDataIv = 4, obj = new GameObject("rifle model"), HandL = Grip, HandR = Grip },
                    new ObjInPlayerHand { name = "second can", idDataIv = 1, obj = new GameObject("second can model"), HandR = Grip },
                ];
            });
            (Can, Rifle, SecondCan) = (Held.objetos[0], Held.objetos[1], Held.objetos[2]);
            foreach (var slot in Held.objetos) slot.obj!.SetActive(false); // the models wait hidden in the avatar's hands
        }
    }

    [Fact]
    public void Taking_an_item_up_shows_the_last_slot_of_its_id_with_both_grips_and_puts_every_other_slot_down()
    {
        using var t = new GameTestWorld();
        var h = new Hands();
        // The rifle comes first because it sets both hand targets; the swap to id 1 then has to
        // hide it and clear the left one.
        h.Held.ObjInHand(true, 4, out _);
        h.Held.ObjInHand(true, 1, out var shown);

        Assert.Same(h.SecondCan, shown);
        Assert.Same(h.SecondCan, h.Held.actualPackHand);
        Assert.Equal((true, false, false), (h.SecondCan.IsOnHand, h.Can.IsOnHand, h.Rifle.IsOnHand));
        Assert.Equal((true, false, false), (h.SecondCan.obj!.activeSelf, h.Can.obj!.activeSelf, h.Rifle.obj!.activeSelf));
        var ik = h.Held.fullBodyIk;
        Assert.Null(ik.leftHand!.target); // this slot has no left grip
        Assert.Same(h.Grip, ik.rightHand!.target);
        // The left hand's weight is 1 although it has no target: the weights follow the act of
        // holding, not the grips a slot has.
        Assert.Equal((1f, 1f, 1f, 1f), (ik.weight, ik.rightHand.positionWeight, ik.rightHand.rotationWeight, ik.leftHand.positionWeight));
        Assert.True(h.Held.IsCarryObject());
    }

    [Theory]
    [InlineData(false, 1)] // putting the item down
    [InlineData(true, 9)]  // an id no slot shows
    public void Putting_down_or_asking_for_an_id_with_no_slot_leaves_the_hands_empty(bool activar, int idDataIv)
    {
        using var t = new GameTestWorld();
        var h = new Hands();
        // Something must be in the hands first, or the empty result would hold without ObjInHand
        // doing anything.
        h.Held.ObjInHand(true, 1, out _);
        h.Held.ObjInHand(activar, idDataIv, out _);
        Assert.False(h.Held.IsCarryObject());
        Assert.All(h.Held.objetos, s => Assert.False(s.obj!.activeSelf));
        Assert.Equal(0f, h.Held.fullBodyIk.weight);
        Assert.Equal(0f, h.Held.fullBodyIk.rightHand!.positionWeight);
    }

    [Fact]
    public void A_reset_puts_everything_down_and_forgets_the_shown_slot()
    {
        using var t = new GameTestWorld();
        var h = new Hands();
        h.Held.ObjInHand(true, 4, out _);
        h.Held.ResetAll();
        Assert.Null(h.Held.actualPackHand);
        Assert.False(h.Held.IsCarryObject());
        Assert.False(h.Rifle.obj!.activeSelf);
        // The rifle has a left grip, so the reset is checked on the left hand here, while the test
        // above looks at the right.
        Assert.Equal(0f, h.Held.fullBodyIk.leftHand!.rotationWeight);
    }
}
