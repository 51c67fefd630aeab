using Nightrail.Net.Client;

namespace Nightrail.Game;

/// <summary>
/// The avatar's stream: the owner writes its pose at each send; a copy keeps the samples on its
/// <see cref="AvatarTimeline"/> and plays them back every frame, except while a scripted move drives it.
/// </summary>
public sealed partial class DataMultiplayer
{
    private readonly AvatarTimeline timeline = new();
    private bool landingPending;
    private float landingHeardAt;
    private Vector3 pinnedAt;
    private float pinnedUntil = -1f;

    /// <summary>A landing heard this long ago is played even if the stream never showed the body come to rest.</summary>
    private const float LandingPatience = 0.6f;

    /// <summary>After a revival the copy ignores samples far from its rising point this long: some were sent before it.</summary>
    private const float PinTime = 1f;

    /// <summary>After a scripted move the copy eases onto the played-back pose over this long instead of jumping to it.</summary>
    private const float SettleTime = 0.3f;

    private bool settlePending;
    private Vector3 settleOffset;
    private float settleLeft;

    public AvatarTimeline Timeline => timeline;

    /// <summary>The copy's best knowledge of its owner's height: the newest sample (the played-back body trails it).</summary>
    private float StreamedHeight => timeline.Count > 0 ? timeline.Newest.Position.Y : transform.position.Y;

    public void OnSerializeView(ViewStream stream)
    {
        if (stream.IsWriting)
        {
            AvatarStream.Write(stream, transform.position, transform.eulerAngles.Y, control?.RotarCaminarValue ?? 0f, Time.unscaledTime);
            return;
        }
        if (!AvatarStream.Read(stream, out var position, out float yaw, out float blend, out byte time)) return;
        float now = Time.unscaledTime;
        if (pinnedUntil >= 0f)
        {
            if (now < pinnedUntil && Vector3.Distance(position, pinnedAt) > timeline.snapDistance) return;
            pinnedUntil = -1f;
        }
        timeline.Add(time, position, yaw, blend, now);
    }

    /// <summary>The copy was placed here: older samples elsewhere are forgotten.</summary>
    private void PinAt(Vector3 at)
    {
        timeline.Clear();
        pinnedAt = at;
        pinnedUntil = Time.unscaledTime + PinTime;
    }

    protected override void Update()
    {
        if (!IsCopy) return;
        if (!moving && timeline.Play(Time.unscaledDeltaTime, out var pose))
        {
            transform.position = pose.Position + Settle(pose.Position);
            transform.rotation = Rotation.Euler(0, pose.Yaw, 0);
            anim?.SetFloat("RotarCaminar", pose.Blend);
        }
        if (landingPending && LandingReached()) Land(transform.position.Y);
    }

    /// <summary>
    /// The move's own path and the root motion bring a copy near where its owner went, rarely onto it: what is left
    /// between them fades out over <see cref="SettleTime"/> (a gap wider than a teleport is jumped).
    /// </summary>
    private Vector3 Settle(Vector3 played)
    {
        if (settlePending)
        {
            settlePending = false;
            settleOffset = transform.position - played;
            settleLeft = settleOffset.Length() > timeline.snapDistance ? 0f : SettleTime;
        }
        if (settleLeft <= 0f) return Vector3.Zero;
        settleLeft = MathF.Max(0f, settleLeft - Time.unscaledDeltaTime);
        return settleOffset * (settleLeft / SettleTime);
    }

    /// <summary>The played-back body has come down to where the newest samples rest (or the stream says nothing more).</summary>
    private bool LandingReached()
    {
        if (timeline.Count < 2 || Time.unscaledTime - landingHeardAt > LandingPatience) return true;
        float newest = timeline.Newest.Position.Y;
        return MathF.Abs(newest - timeline.Previous.Position.Y) < 0.02f && MathF.Abs(transform.position.Y - newest) < 0.02f;
    }
}
