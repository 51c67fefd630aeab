namespace Nightrail.Game.Tests.online;

public class ViewStreamOnlineTests
{
    /// <summary>The owner streams a value; every copy reads the latest one.</summary>
    private sealed class StreamProbe : Behaviour, INetworkObserved
    {
        public float Value;
        public int Reads;

        public void OnSerializeView(Nightrail.Net.Client.ViewStream stream)
        {
            if (stream.IsWriting) stream.WriteFloat(Value);
            else
            {
                Value = stream.ReadFloat();
                Reads++;
            }
        }
    }

    [Fact]
    public void An_observed_avatar_streams_its_values_from_the_owner_to_the_copies()
    {
        var bed = new OnlineTestbed
        {
            DecorateAvatar = a =>
            {
                a.GetComponent<NetworkView>()!.Observed = true;
                a.AddComponent<StreamProbe>();
            },
        };
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        StreamProbe Probe(OnlineTestbed.Peer seenBy, OnlineTestbed.Peer owner) => seenBy.In(() =>
            World.Current.Scenes.Active.RootObjects.Select(o => o.GetComponent<StreamProbe>())
                .Single(p => p is not null && p.GetComponent<NetworkView>()!.Owner?.NickName == owner.Client.LocalPlayer.NickName)!);

        // A value that keeps changing goes out at every send; an unchanged one only with the key once a second.
        for (int i = 0; i < 30; i++)
        {
            ana.Do(() => Probe(ana, ana).Value = 12.5f + i);
            bed.Step();
        }
        bed.Steps(5);
        Assert.Equal(12.5f + 29, Probe(bea, ana).Value);
        Assert.InRange(Probe(bea, ana).Reads, 3, 7); // about ten a second over half a second
        Assert.Equal(0, Probe(ana, ana).Reads);      // the owner writes, never reads
    }
}
