/*
 * Reports the pose, animator state and stream timing this client currently shows for a copy, read
 * live from state the move and stream code maintain.
 */
namespace Nightrail.Game;

/// <summary>The report's "copies" section: how this client shows each other player's avatar.</summary>
public sealed partial class DataMultiplayer : ISessionReportSource
{
    void ISessionReportSource.AddTo(SessionReport report)
    {
        // Without an owner there is no nickname to key the entry by.
        if (!IsCopy || pv?.Owner is not { } owner) return;
        var p = transform.position;
        // Outside a scripted move the transform follows playback, aimed 1.25 send intervals behind
        // the newest sample: 0.125 s at an interval of 0.1 s.
        report.Section("copies")[owner.NickName] = new Dictionary<string, object?>
        {
            ["position"] = new[] { p.X, p.Y, p.Z },
            ["yaw"] = transform.eulerAngles.Y,
            ["state"] = anim is { layerCount: > 0 } a ? a.GetCurrentState(0).State?.name : null,
            ["down"] = IsDown,
            ["crouched"] = anim?.GetBool("agachado") ?? false,
            ["weapon"] = actualWeapon,
            ["vaulting"] = moving,
            ["samples"] = timeline.Count,
            ["sendInterval"] = timeline.Interval,
        };
    }
}
