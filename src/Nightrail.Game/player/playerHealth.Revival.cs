/*
 * Takes the local player from the moment of death to having the controls back. EjecutarMuerte
 * marks the death, blocks the buttons and locks the stick; the way back starts with CheckRevive or
 * a direct call to Resucitar. Resucitar picks the point and starts the Revive task, which steps
 * through the phases on timed waits and then unlocks the stick and resets the controller, camera
 * and health. The revival field guards the sequence: it leaves None before the task starts and
 * returns there as the task's last act.
 */
namespace Nightrail.Game;

/// <summary>Where a revival stands: from the press of the revive control to the controls handed back.</summary>
public enum RevivalPhase { None, Rising, Standing, LeavingCinematic }

/// <summary>Death and revival of the local player.</summary>
public sealed partial class playerHealth
{
    private const string ReviveTask = "Resucitar";
    private const string FallbackPack = "start";

    private RevivalPhase revival;

    public RevivalPhase Revival => revival;

    private cam? Camara => control?.camara ?? Camera.main?.GetComponent<cam>();

    public void EjecutarMuerte()
    {
        var mg = ManageGame.mg;
        StopHeal();
        forceDamage = false;
        control?.Reset();
        ManageEvent.eventos?.BlindEnemy.Invoke(true);
        muerto = true;
        // A death with the pause menu open (online the world runs on under it) closes the menu, so the
        // death screen and its revive control are what the player sees and can press.
        if (PlayerPause.GamePaused)
        {
            if (pausa.Current is { } menu && menu.Exists()) menu.Paused(false);
            else Time.timeScale = 1f;
        }
        if (mg?.inputMobile is { } buttons)
        {
            // The block refuses new presses only; Correr(false) and CancelLookBack still work
            // under it, so a run or look-back held at death is let go.
            buttons.block = true;
            buttons.Correr(false);
            buttons.CancelLookBack();
        }
        mg?.joystick?.Lock();
        if (control is not null) control.mascara = control.haciendo1 = false;
        if (Camara is { } c) c.forzarIdleAnim = true;
        mg?.inputMobile?.ForceToStand();
        Botones(false);
        // Goes up by one per death, so it is a count and not a duration.
        timeDead += 1f;
        eventoMorir.Invoke();
        control?.GetComponent<DataMultiplayer>()?.Dead();
    }

    /// <summary>The revive control: only a dead player revives, and a second press while rising does nothing.</summary>
    public void CheckRevive()
    {
        if (!muerto || revival != RevivalPhase.None) return;
        Resucitar(0f);
    }

    public void Resucitar(float timeToWait)
    {
        var mg = ManageGame.mg;
        var cr = mg?.cr;
        int slot = mg?.ourPointId ?? 1;
        point = cr?.GetPointByID(PackPointId, slot) ?? cr?.GetPointByID(FallbackPack, slot);
        if (point is null) Log.Warn($"revival: no \"{PackPointId}\" or \"{FallbackPack}\" point for slot {slot}; rising where the player fell");
        // Set before the task starts, so CheckRevive already refuses a second press during
        // timeToWait.
        revival = RevivalPhase.Rising;
        StartTask(ReviveTask, Revive(timeToWait));
    }

    /// <summary>
    /// After timeToWait the sequence takes about 4.6 seconds: 2 in Rising, 2.2 in Standing and 0.4
    /// in LeavingCinematic.
    /// </summary>
    private IEnumerator<Wait> Revive(float timeToWait)
    {
        if (timeToWait > 0f) yield return Wait.Seconds(timeToWait);
        var mg = ManageGame.mg;
        var c = Camara;
        control?.GetComponent<DataMultiplayer>()?.Rising();
        AudioListener.pause = false;
        AudioListener.volume = 1f;
        Time.timeScale = 1f;
        eventoRecusitar?.Invoke();
        if (mg?.inputMobile is { } buttons)
        {
            buttons.Correr(false);
            buttons.CancelLookBack();
        }
        ReachDamage(0f, 2f);
        if (control is not null)
        {
            control.restaurarRotacion = true;
            // While this is set the motor neither walks nor runs the avatar, and the jump and
            // crouch buttons are refused.
            control.haciendo = true;
            control.fuerzaRootPosition = fuerzaAnim;
            control.anim?.SetInteger("accion", 2);
        }
        if (c is not null)
        {
            c.forzarIdleAnim = true;
            c.EnterCinematica(20f, 3f);
        }
        // Without a point the player rises in place. Only the point's heading is used, so a marker
        // turned (10, 90, 0) still leaves the body upright at (0, 90, 0).
        if (point.Exists() && control is not null)
        {
            var body = control.transform;
            body.position = point.transform.position;
            body.rotation = Rotation.Euler(0f, point.transform.eulerAngles.Y, 0f);
        }

        yield return Wait.Seconds(2f);
        revival = RevivalPhase.Standing;
        control?.anim?.SetInteger("accion", 0);

        yield return Wait.Seconds(2.2f);
        revival = RevivalPhase.LeavingCinematic;
        c?.ExitCinematica(0.5f, 0f, 1f);

        yield return Wait.Seconds(0.4f);
        // No wait follows, so the whole hand-back happens in one go, and None comes last so that a
        // new revival is accepted only after the resets.
        Botones(true);
        mg?.joystick?.Unlock();
        control?.Reset();
        if (control is not null) control.fuerzaRootPosition = 1f;
        c?.Reset();
        ManageEvent.eventos?.BlindEnemy.Invoke(false);
        Reset();
        revival = RevivalPhase.None;
    }
}
