namespace Nightrail.Game;

/// <summary>The player's controls in the session manager's directory (set by the scene), and the player's part of the report.</summary>
public sealed partial class ManageGame : ISessionReportSource
{
    public myJoystick? joystick;
    public inputMobile? inputMobile;
    public DesktopControls? desktopControls;
    public GamepadControls? gamepadControls;
    public playerHealth? ph;
    public ManagePostProcessing? mpp;
    public Posicionar? posicionar;
    /// <summary>The look-back swing on the player camera.</summary>
    public LookBack? lb;

    void ISessionReportSource.AddTo(SessionReport report)
    {
        if (!jugador.Exists()) return;
        var control = jugador.GetComponent<controlador>();
        var camara = Camera.main?.GetComponent<cam>();
        var p = jugador.transform.position;
        var s = report.Section("player");
        s["position"] = new[] { p.X, p.Y, p.Z };
        s["yaw"] = jugador.transform.eulerAngles.Y;
        s["pitch"] = camara?.angle.X ?? 0f;
        s["grounded"] = control?.isGrounded ?? false;
        s["crouched"] = inputMobile?.crouch ?? false;
        s["running"] = inputMobile?.run ?? false;
        s["state"] = control?.anim is { layerCount: > 0 } a ? a.GetCurrentState(0).State?.name : null;
        s["jumps"] = inputMobile?.jumps ?? 0;
        // Where this slot starts, so a check can tell how far the player went from it, whatever the map.
        if (cr?.GetPointByID("start", ourPointId) is { } start)
        {
            var sp = start.transform.position;
            s["start"] = new[] { sp.X, sp.Y, sp.Z };
            s["startYaw"] = start.transform.eulerAngles.Y;
        }
        s["slot"] = ourPointId;
        s["rejoined"] = rejoined;
        if (rejoined) s["sharedStateParts"] = sharedStateParts;
    }
}
