/*
 * Checks that an exception thrown by game code while it handles a room message is logged and does
 * not stop later messages. Each avatar gets a BrokenReader, which writes normally on its owner and
 * throws on a copy, so Ana's stream keeps failing on Bea's client. A room property is changed in
 * the middle of those failures, and Bea must still hear it.
 */
namespace Nightrail.Game.Tests.online;

public class RoomFaultOnlineTests
{
    /// <summary>A copy that cannot read what its owner streams.</summary>
    private sealed class BrokenReader : Behaviour, INetworkObserved
    {
        public void OnSerializeView(Nightrail.Net.Client.ViewStream stream)
        {
            // Only reading fails. The owner has to write a real value, or the copies would have
            // nothing to choke on.
            if (stream.IsWriting) stream.SendNext(1f);
            else throw new InvalidCastException("the stream holds something else");
        }
    }

    [Fact]
    public void A_room_message_that_fails_in_the_game_is_reported_and_the_next_messages_still_arrive()
    {
        var bed = new OnlineTestbed
        {
            DecorateAvatar = a =>
            {
                // Streaming is switched on here; without it the reader would not be called and no
                // failure would occur.
                a.GetComponent<NetworkView>()!.Observed = true;
                a.AddComponent<BrokenReader>();
            },
        };
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        var heard = new List<object?>();
        bea.Do(() => ManageEvent.eventos!.RoomPropertiesUpdate.AddListener(c => heard.Add(c[RoomKeys.Started])));

        // Lets failures happen before the property is set, so its arrival shows that handling goes
        // on after them.
        bed.Steps(30);
        ana.Do(() => ManageGame.mg!.UpdateCustomProperties(RoomKeys.Started, 1));
        bed.Steps(30);

        Assert.Equal([1], heard);
        var reports = bea.Log.Entries.Where(e => e.Message.StartsWith("room service: handling a room message", StringComparison.Ordinal)).ToList();
        // More than two reports show that the stream kept being handled after its first failure.
        // The whole log is printed if the count is too low.
        Assert.True(reports.Count > 2, string.Join("\n", bea.Log.Entries));
        Assert.Contains("BrokenReader.OnSerializeView", reports[0].Message);
        // The first report names the failing method; the repeats must each fit on one line.
        Assert.All(reports.Skip(1), r => Assert.DoesNotContain("\n", r.Message));
    }
}
