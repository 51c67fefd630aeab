/*
 * Measures how smoothly a remote copy follows an avatar that walks at a constant pace.
 * StartWalking puts two players in one room, switches off the owner's own movement code and
 * returns a Walk that has already run 90 frames. Both tests then call Walk.Step, which moves the
 * owner and runs the whole testbed one frame, and read the copy's position in the viewer's world.
 * One test measures a running stream, the other cuts the stream off.
 */
namespace Nightrail.Game.Tests.online;

/// <summary>How a copy moves between the sends of its owner's stream.</summary>
public class AvatarPlaybackOnlineTests
{
    private const float Speed = 3f; // a brisk walk, metres a second
    /// <summary>
    /// 3 m/s over 60 frames is 0.05 m a frame, the stride from which the per-frame bounds are
    /// scaled.
    /// </summary>
    private const float FrameStep = Speed / 60f;

    private sealed class Walk
    {
        public required OnlineTestbed Bed { get; init; }
        public required OnlineTestbed.Peer Owner { get; init; }
        public required OnlineTestbed.Peer Viewer { get; init; }
        public required Vector3 Start { get; init; }
        public int Frame;

        public Transform Avatar => Owner.In(() => ManageGame.mg!.jugador!.transform);
        public GameObject Copy => Viewer.In(() => ManageGame.mg!.GetPlayerByName(Owner.Session!.playerName)!.gameObject);
        public Vector3 CopyAt => Viewer.In(() => Copy.transform.position);

        /// <summary>One frame of walking along +x, facing that way.</summary>
        public void Step()
        {
            Frame++;
            Owner.Do(() =>
            {
                // Worked out from Start and the frame count, so rounding does not pile up: frame
                // 90 is 4.5 m along x. It is set before the testbed steps, so that a send in this
                // step can carry it.
                Avatar.position = Start + new Vector3(Frame * FrameStep, 0, 0);
                Avatar.rotation = Rotation.Euler(0, 90, 0);
            });
            Bed.Step();
        }
    }

    private static Walk StartWalking(int sendRate)
    {
        // The server's stream tick matches the send rate, or it would hand the copy one sample a tick.
        var bed = new OnlineTestbed(streamTick: TimeSpan.FromSeconds(1.0 / sendRate));
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        bed.RunUntil(() => bea.In(() => ManageGame.mg!.CantidadDeJugadores()) == 2, "Ana's copy on Bea's screen");
        ana.Client.SendRate = sendRate;
        ana.Do(() =>
        {
            var avatar = ManageGame.mg!.jugador!;
            // Left on, the avatar's own movement and gravity would compete with the positions that
            // Step writes.
            avatar.GetComponent<controlador>()!.enabled = false;
            avatar.GetComponent<motor>()!.enabled = false;
            avatar.GetComponent<CharacterController>()!.useGravity = false;
        });
        var walk = new Walk { Bed = bed, Owner = ana, Viewer = bea, Start = ana.In(() => ManageGame.mg!.jugador!.transform.position) };
        // Playback begins a delay behind the stream, so the copy gets these frames to reach its
        // pace before a test measures it.
        for (int i = 0; i < 90; i++) walk.Step();
        return walk;
    }

    [Theory]
    [InlineData(10)]
    [InlineData(20)]
    public void A_walking_copy_moves_every_frame_at_its_owners_pace_without_steps(int sendRate)
    {
        var walk = StartWalking(sendRate);
        var previous = walk.CopyAt;
        float least = float.MaxValue, most = 0f, furthestBehind = 0f;
        for (int i = 0; i < 240; i++)
        {
            walk.Step();
            var now = walk.CopyAt;
            float moved = Vector3.Distance(now, previous);
            least = MathF.Min(least, moved);
            most = MathF.Max(most, moved);
            furthestBehind = MathF.Max(furthestBehind, walk.Owner.In(() => walk.Avatar.position.X) - now.X);
            previous = now;
        }
        // Each frame the copy covers nearly the owner's stride: it neither stands between sends nor leaps at them.
        Assert.InRange(least, 0.8f * FrameStep, FrameStep);
        // With a stride of 0.05 m, the slowest frame must cover 0.04 to 0.05 m and the fastest
        // 0.05 to 0.06 m.
        Assert.InRange(most, FrameStep, 1.2f * FrameStep);
        // Behind by the playback delay and the server's stream tick, no more.
        Assert.InRange(furthestBehind, 0f, Speed * 0.4f);
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(walk.Viewer.In(() => walk.Copy.transform.eulerAngles.Y), 90f)), 0f, 1f);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(20)]
    public void When_the_stream_stops_a_copy_carries_on_one_send_interval_at_most_then_stands(int sendRate)
    {
        var walk = StartWalking(sendRate);
        // This ends the stream while the owner goes on walking, so the copy runs out of samples.
        walk.Owner.Do(() => walk.Avatar.GetComponent<NetworkView>()!.View!.IsObserved = false);
        for (int i = 0; i < 60; i++) walk.Step();
        var timeline = walk.Viewer.In(() => walk.Copy.GetComponent<DataMultiplayer>()!.Timeline);
        var last = timeline.Newest.Position;
        float interval = timeline.Interval;
        // The measured interval sets the limit further down, so it is checked first: 0.09 to 0.13
        // s at ten sends a second.
        Assert.InRange(interval, 0.9f / sendRate, 1.3f / sendRate);
        var standing = walk.CopyAt;
        for (int i = 0; i < 30; i++) walk.Step();
        Assert.Equal(standing, walk.CopyAt);
        float beyond = standing.X - last.X;
        Assert.InRange(beyond, 0f, Speed * interval + 0.01f);
        Assert.Equal(0f, standing.Y - last.Y, 3);
    }
}
