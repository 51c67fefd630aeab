namespace Nightrail.Game;

/// <summary>
/// A copy's record of its owner's streamed samples, played back a little behind the newest one so that there is
/// nearly always a later sample to move towards. Samples keep the owner's spacing (the time each carries), so
/// a copy walks at the owner's pace between sends however unevenly they arrive. The playback clock runs with the
/// frames and leans gently (at most a tenth faster or slower) towards its place behind the newest sample, so it
/// never jumps; when the samples stop it carries the last motion on for at most one send interval, then stands.
/// Fixed storage: taking and playing samples allocates nothing.
/// </summary>
public sealed class AvatarTimeline
{
    private const int Capacity = 16;
    public const float MinInterval = 0.03f;
    public const float MaxInterval = 0.3f;

    /// <summary>After a silence this long the time byte may have wrapped: the next sample starts a new timeline.</summary>
    public const float MaxSilence = 0.9f;

    /// <summary>Sends farther apart than this are a teleport (a revival, a scripted placement): the copy jumps.</summary>
    public float snapDistance = 4f;

    private readonly AvatarSample[] samples = new AvatarSample[Capacity];
    private int first;
    private int count;
    private byte lastTimeByte;
    private float lastArrival;
    private double playhead;
    private float interval = 0.1f;

    public int Count => count;

    /// <summary>The spacing of the sends, as measured from the samples' own times.</summary>
    public float Interval => interval;

    /// <summary>How far behind the newest sample the copy plays.</summary>
    public float Delay => 1.25f * interval;

    /// <summary>Where the playback clock stands, on the owner's clock of this timeline.</summary>
    public double Playhead => playhead;

    /// <summary>How far beyond the newest sample the last playback went (0 while it interpolates).</summary>
    public float Extrapolated { get; private set; }

    public ref readonly AvatarSample Newest => ref samples[Index(count - 1)];

    /// <summary>The sample before the newest; the newest itself when there is only one.</summary>
    public ref readonly AvatarSample Previous => ref samples[Index(count > 1 ? count - 2 : 0)];

    public void Clear() => count = 0;

    /// <summary>Takes one send: its owner's time byte and values, heard at <paramref name="now"/> (this client's real time).</summary>
    public void Add(byte timeByte, Vector3 position, float yaw, float blend, float now)
    {
        if (count > 0 && now - lastArrival > MaxSilence) count = 0;
        double time = 0;
        if (count > 0)
        {
            float elapsed = AvatarStream.Elapsed(lastTimeByte, timeByte);
            lastArrival = now;
            if (elapsed <= 0f) return; // the same send again
            ref readonly var newest = ref Newest;
            if (Vector3.Distance(position, newest.Position) > snapDistance) count = 0;
            else
            {
                time = newest.Time + elapsed;
                interval = Math.Clamp(interval + (elapsed - interval) * 0.1f, MinInterval, MaxInterval);
            }
        }
        if (count == Capacity)
        {
            first = (first + 1) % Capacity;
            count--;
        }
        samples[Index(count++)] = new AvatarSample { Time = time, Position = position, Yaw = yaw, Blend = blend };
        lastTimeByte = timeByte;
        lastArrival = now;
        // A new timeline holds its first sample for one delay, so the next ones find the clock behind them.
        if (count == 1) playhead = time - Delay;
    }

    /// <summary>Moves the playback clock on by <paramref name="dt"/> and gives the pose there; false with no samples.</summary>
    public bool Play(float dt, out AvatarSample pose)
    {
        pose = default;
        if (count == 0) return false;
        ref readonly var newest = ref Newest;
        double error = newest.Time - Delay - playhead;
        if (Math.Abs(error) > 0.5) playhead = newest.Time - Delay;
        else playhead += dt * (1.0 + Math.Clamp(error * 0.5, -0.1, 0.1));
        // Past the newest sample the motion carries on for one interval at most; the clock waits there.
        playhead = Math.Min(playhead, newest.Time + interval);
        pose = At(playhead);
        return true;
    }

    /// <summary>The pose at an owner time: between the two samples around it, the oldest before them, extrapolated a little after.</summary>
    public AvatarSample At(double time)
    {
        Extrapolated = 0f;
        ref readonly var oldest = ref samples[Index(0)];
        if (count == 1 || time <= oldest.Time) return oldest with { Time = time };
        ref readonly var newest = ref Newest;
        if (time >= newest.Time)
        {
            ref readonly var before = ref Previous;
            double span = newest.Time - before.Time;
            float ahead = (float)Math.Min(time - newest.Time, interval);
            Extrapolated = ahead;
            if (span <= 0) return newest with { Time = time };
            float k = (float)(ahead / span);
            return new AvatarSample
            {
                Time = time,
                Position = newest.Position + (newest.Position - before.Position) * k,
                Yaw = newest.Yaw + Mathf.DeltaAngle(before.Yaw, newest.Yaw) * k,
                Blend = newest.Blend,
            };
        }
        for (int i = count - 2; i >= 0; i--)
        {
            ref readonly var a = ref samples[Index(i)];
            if (a.Time > time) continue;
            ref readonly var b = ref samples[Index(i + 1)];
            float t = (float)((time - a.Time) / (b.Time - a.Time));
            return new AvatarSample
            {
                Time = time,
                Position = Vector3.Lerp(a.Position, b.Position, t),
                Yaw = Mathf.LerpAngle(a.Yaw, b.Yaw, t),
                Blend = Mathf.Lerp(a.Blend, b.Blend, t),
            };
        }
        return oldest with { Time = time };
    }

    private int Index(int i) => (first + i) % Capacity;
}
