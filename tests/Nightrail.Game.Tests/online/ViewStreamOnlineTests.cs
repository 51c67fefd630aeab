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
        bed.Steps(12); // the next send, and the server's stream tick of up to 100 ms
        Assert.Equal(12.5f + 29, Probe(bea, ana).Value);
        Assert.InRange(Probe(bea, ana).Reads, 3, 7); // about ten a second over half a second
        Assert.Equal(0, Probe(ana, ana).Reads);      // the owner writes, never reads
    }

    [Fact]
    public void A_copy_of_a_walking_avatar_follows_it_smoothly_at_ten_updates_a_second()
    {
        var bed = new OnlineTestbed
        {
            DecorateAvatar = a =>
            {
                a.GetComponent<NetworkView>()!.Observed = true;
                a.AddComponent<NetworkTransform>();
            },
        };
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        Transform Avatar(OnlineTestbed.Peer seenBy) => seenBy.In(() =>
            World.Current.Scenes.Active.RootObjects.Single(o => o.GetComponent<NetworkView>()?.Owner?.NickName == ana.Client.LocalPlayer.NickName).transform);
        var start = ana.In(() => Avatar(ana).position);
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        ana.Do(() => Avatar(ana).rotation = heading);
        bed.Steps(60);

        const float step = 3f / 60; // 3 m/s at 60 frames a second
        var previous = bea.In(() => Avatar(bea).position);
        var largestJump = 0f;
        for (int i = 1; i <= 120; i++)
        {
            ana.Do(() => Avatar(ana).position = start + new Vector3(i * step, 0, 0));
            bed.Step();
            var now = bea.In(() => Avatar(bea).position);
            largestJump = MathF.Max(largestJump, Vector3.Distance(now, previous));
            previous = now;
        }
        var owner = ana.In(() => Avatar(ana).position);
        Assert.InRange(Vector3.Distance(owner, previous), 0f, 0.75f); // a send interval and a little behind
        Assert.InRange(largestJump, step / 2, 3 * step);                // it glides, never leaps
        Assert.InRange(MathF.Abs(Quaternion.Dot(heading, bea.In(() => Avatar(bea).rotation))), 0.9999f, 1.0001f);
    }
}
