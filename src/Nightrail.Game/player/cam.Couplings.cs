/*
 * Callers put a target in lookTo, a pace in t and timeResetAngle, and the axes to hold in
 * lockView; LateUpdate then runs Couple after the player's own look, easing angle toward the
 * target. A cinematic sets bloqueado and estabilizar instead, so LateUpdate skips the player's
 * look and runs Settle. ExitTask blends the view back to the body and unlocks it last.
 */
namespace Nightrail.Game;

/// <summary>The camera's couplings to target angles and its cinematics, which scripted actions drive.</summary>
public sealed partial class cam
{
    private const float Arrived = 0.08f;

    /// <summary>
    /// Stored as given, with no unwinding or limit as in SendAngles; the yaw target stays.
    /// </summary>
    public void SendAngle(float angleX) => lookTo.X = angleX;

    /// <summary>
    /// Couple closes the fraction t of the remaining gap each frame, and t grows by this amount per
    /// second: at 0.4 it reaches 1, a full snap, after 2.5 seconds.
    /// </summary>
    public void SpeedAngleReset(float amount)
    {
        t = 0f;
        timeResetAngle = amount;
    }

    /// <summary>Targets a pitch (kept within the limits) and a yaw, taking the short way round.</summary>
    public void SendAngles(float angleX, float angleY)
    {
        // A target that is no angle would spin the unwinding below forever and turn the body to nothing.
        if (!float.IsFinite(angleX) || !float.IsFinite(angleY))
        {
            Log.Warn($"camera: ignored a target of ({angleX}, {angleY}) degrees");
            return;
        }
        // A remainder, not steps of a turn: a step of 360 vanishes against a large enough float.
        angleX = MathF.IEEERemainder(angleX, 360f);
        // The remainder of 540 is -180, which becomes 180 and so steps down to the lower-looking
        // limit. The steps of 2 may stop short of a limit: with 70, 75 ends at 69.
        if (angleX <= -180f) angleX += 360f;
        while (angleX > limitUpDown.Y) angleX -= 2f;
        while (angleX < limitUpDown.X) angleX += 2f;
        lookTo = new Vector2(angleX, angleY);
        angle.Y = Metodos.FixAngle(angle.Y, angleY);
    }

    /// <summary>
    /// Nonzero X holds pitch and nonzero Y holds yaw, which also shuts out the player's input on
    /// that axis; nonzero Z keeps the hold after arrival. Zero uncouples.
    /// </summary>
    public void AcoplarAnguloXY(Vector3 anglesLink)
    {
        lockView = anglesLink;
        acoplarAngulo = anglesLink != Vector3.Zero;
    }

    public void FixAngleSide() => angle.Y = Metodos.FixAngle(angle.Y, lookTo.Y);

    /// <summary>
    /// Clearing bloqueado also stops Settle, which needs it together with estabilizar.
    /// </summary>
    public void Reset()
    {
        acoplarAngulo = forzarIdleAnim = bloqueado = false;
        lockView = Vector3.Zero;
        lockAxis = Vector2.Zero;
    }

    private void Couple(float dt)
    {
        float f = Mathf.Clamp01(t);
        bool pitch = lockView.X != 0f, yaw = lockView.Y != 0f, keep = lockView.Z != 0f;
        if (pitch && yaw)
        {
            y = smoothY = 0f;
            angle.X += (lookTo.X - angle.X) * f;
            angle.Y += (lookTo.Y - angle.Y) * f;
            x = smoothX = 0f;
            SetBodyYaw(angle.Y);
            if (MathF.Abs(angle.X - lookTo.X) < Arrived && MathF.Abs(angle.Y - lookTo.Y) < Arrived)
            {
                // With both axes the coupling ends even under keep, but lockView stays set and
                // blocks input until Reset or a new coupling. With one axis, keep leaves the
                // coupling itself running.
                acoplarAngulo = false;
                if (!keep) lockView = Vector3.Zero;
            }
        }
        else if (pitch)
        {
            y = smoothY = 0f;
            angle.X += (lookTo.X - angle.X) * f;
            if (MathF.Abs(angle.X - lookTo.X) < Arrived && !keep)
            {
                acoplarAngulo = false;
                lockView.X = 0f;
            }
        }
        else if (yaw)
        {
            angle.Y += (lookTo.Y - angle.Y) * f;
            SetBodyYaw(angle.Y);
            if (MathF.Abs(angle.Y - lookTo.Y) < Arrived && !keep)
            {
                acoplarAngulo = false;
                lockView.Y = 0f;
            }
        }
        if (camara is not null) camara.localEulerAngles = new Vector3(angle.X, 0, 0);
        t += timeResetAngle * dt;
    }

    private void SetBodyYaw(float yaw)
    {
        var body = characterMovement is not null && characterMovement.Exists() ? characterMovement.transform : control!.transform;
        body.rotation = Rotation.Euler(0, yaw, 0);
        // Set after the body, whose turn carries the pivot with it.
        if (control!.posCamara[0] is { } pivot) pivot.eulerAngles = new Vector3(0, yaw, 0);
    }

    /// <summary>Settles the view onto the cinematic pivot; the view is locked until the exit.</summary>
    public void EnterCinematica(float pointAngleY, float speed)
    {
        speedEstabilizar = speed;
        // The angle tilts the cinematic pivot about X, despite its name; zero leaves the pivot's
        // pose alone.
        if (pointAngleY != 0f && control?.posCamara[1] is { } cine)
        {
            cine.localEulerAngles = Vector3.Zero;
            cine.localRotation = cine.localRotation * Rotation.Euler(pointAngleY, 0, 0);
        }
        estabilizar = bloqueado = true;
    }

    public void ExitCinematica(float duracion, float anguloPlus, float specificAngle) =>
        StartTask("ExitCinematica", ExitTask(duracion, anguloPlus, specificAngle));

    private void Settle(float dt)
    {
        StopSmoothing();
        if (camara is null || control?.posCamara[0] is not { } pivot || control.posCamara[1] is not { } cine) return;
        var local = camara.localEulerAngles;
        // Kept in step with the camera because ExitTask adds anguloPlus to this pitch; Signed
        // turns 350 into -10.
        angle.X = Signed(local.X);
        angle.Z = Signed(local.Z);
        float k = Mathf.Clamp01(speedEstabilizar * dt);
        pivot.rotation = Quaternion.Normalize(Quaternion.Lerp(pivot.rotation, cine.rotation, k));
        camara.localRotation = Quaternion.Normalize(Quaternion.Lerp(camara.localRotation, Quaternion.Identity, k));
    }

    private static float Signed(float a) => a > 180f ? a - 360f : a;

    private IEnumerator<Wait> ExitTask(float duracion, float anguloPlus, float specificAngle)
    {
        if (control?.posCamara[0] is not { } pivot || camara is null)
        {
            bloqueado = false;
            yield break;
        }
        if (control.posCamara[2] is { } exit) exit.eulerAngles = new Vector3(0, PlayerYaw, 0);
        // Stops Settle from pulling against the blend, while bloqueado still holds off the
        // player's look.
        estabilizar = false;
        if (specificAngle == 0f) specificAngle = anguloPlus + angle.X;
        var pivotStart = pivot.localRotation;
        var pivotEnd = control.posCamara[2]?.localRotation ?? pivotStart;
        var camStart = camara.localRotation;
        var camEnd = Rotation.Euler(specificAngle, 0, 0);
        for (float elapsed = 0f; duracion > 0f && elapsed / duracion < 1f; elapsed += Time.deltaTime)
        {
            float p = elapsed / duracion;
            pivot.localRotation = Quaternion.Normalize(Quaternion.Lerp(pivotStart, pivotEnd, p));
            camara.localRotation = Quaternion.Normalize(Quaternion.Lerp(camStart, camEnd, p));
            yield return Wait.NextFrame;
        }
        // The loop ends before p reaches 1, or never runs when duracion is zero or less, so the
        // end pose is set outright. ApplyView rebuilds the camera from angle.X, which must match
        // before unlocking.
        camara.localRotation = camEnd;
        angle.X = specificAngle;
        // Our pivot hangs from the body, so the yaw it ends on is a world yaw.
        pivot.eulerAngles = new Vector3(0, PlayerYaw, 0);
        bloqueado = false;
    }
}
