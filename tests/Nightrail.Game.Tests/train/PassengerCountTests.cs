/*
 * Checks the passenger attachment's entry count and the default values of the driving keys. The
 * count test hooks a small counter to the attachment's enter and exit lists and a listener to the
 * hub's event, then calls SetPassengerParent and RemovePassengerParent directly with more entries
 * and exits than the count can hold. The key test only reads a fresh settings object.
 */
using Nightrail.Game.Tests.player;

namespace Nightrail.Game.Tests.train;

public class PassengerCountTests
{
    /// <summary>Counts the runs of the attachment's own action lists.</summary>
    public sealed class Calls : Behaviour
    {
        public int enters, exits;
        public void Enter() => enters++;
        public void Exit() => exits++;
    }

    [Fact]
    public void Entries_count_within_twenty_and_only_the_first_in_and_the_last_out_run_the_lists_and_tell_the_hub()
    {
        using var w = new PlayerTestWorld();
        var passenger = GameMap.Current!.locomotive.passenger!;
        var calls = new GameObject("Calls").AddComponent<Calls>();
        // The action finds its method by name on the counter component, so nameof keeps the two
        // together when a method is renamed.
        passenger.EnterOwner.Add(new SceneAction(calls, nameof(Calls.Enter)));
        passenger.ExitOwner.Add(new SceneAction(calls, nameof(Calls.Exit)));
        var told = new List<bool>();
        ManageEvent.eventos!.IsOnTrain.AddListener(told.Add);
        // The avatar stays where it stands: the entries are the volumes' reports, not a walk aboard.
        var avatar = w.Avatar;
        var copy = new GameObject("Copy") { tag = "PlayerClone" };

        // An object tagged as a player's copy is turned away before it is counted, so the avatar's
        // first entry below is still the one that goes from 0 to 1.
        passenger.SetPassengerParent(copy, passenger.transform);
        Assert.Equal(0, passenger.amountParent);

        for (int i = 0; i < 25; i++) passenger.SetPassengerParent(avatar, passenger.transform);
        Assert.Equal(TrainAttachPassenger.MaxEntries, passenger.amountParent);
        Assert.Equal((1, 0), (calls.enters, calls.exits));
        Assert.Equal([true], told);
        Assert.Equal([w.Mg.playerName], passenger.Players);
        Assert.True(passenger.localOnBoard);

        // The five entries above twenty were dropped, not remembered: 20 - 19 leaves 1, and the
        // exit list has not run yet.
        for (int i = 0; i < 19; i++) passenger.RemovePassengerParent(avatar);
        Assert.Equal(1, passenger.amountParent);
        Assert.Equal((1, 0), (calls.enters, calls.exits));

        // The first of these six takes the count from 1 to 0 and runs the exit list; the other
        // five meet a count of 0 and change nothing.
        for (int i = 0; i < 6; i++) passenger.RemovePassengerParent(avatar);
        Assert.Equal(0, passenger.amountParent);
        Assert.Equal((1, 1), (calls.enters, calls.exits));
        Assert.Equal([true, false], told);
        Assert.Empty(passenger.Players);
        Assert.False(passenger.localOnBoard);
    }

    [Fact]
    public void The_desk_driving_keys_start_from_the_kits_defaults()
    {
        var keys = new TrainInputSettings();
        // The numbers stand in the same order as the fields below them, so a new key has to be
        // added at the same place in both lists.
        Assert.Equal(
            [101, 119, 115, 280, 281, 32, 306, 108, 105, 104, 98, 49, 50, 51, 52],
            [keys.toggleEngine, keys.forward, keys.reverse, keys.increaseSpeed, keys.decreaseSpeed, keys.brakes, keys.toggleEmergencyBrakes,
             keys.lights, keys.internalLights, keys.honk, keys.bell, keys.cabinLeftDoor, keys.cabinRightDoor, keys.passengerLeftDoor, keys.passengerRightDoor]);
        Assert.Equal(5f, keys.speedIncreaseAmount);
        Assert.Empty(keys.customEventTriggers);
    }
}
