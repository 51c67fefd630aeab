/*
 * Moves the node through per-frame tasks. A pass samples the active curves into a working pose,
 * while on a continuous shaker a separate fade task changes the factor those samples are
 * multiplied by. A one-shot pass ends by easing the node to rest; a looping pass runs until the
 * fade-out stops it and starts the same easing. That easing can in turn launch the next shake.
 */
namespace Nightrail.Game;

/// <summary>The shaker's timed passes, fades and the return to rest.</summary>
public sealed partial class ShakeCamera
{
    private void Evaluate(float t)
    {
        for (int i = 0; i < Kinds; i++)
            if (active[i]) EvaluateCurve((TypeCurve)i, curves[i], amplitude[i], t);
        Write(workRot, workPos);
    }

    private void Write(Vector3 rot, Vector3 pos)
    {
        if (!objToShake.Exists()) return;
        objToShake.localEulerAngles = rot;
        objToShake.localPosition = pos;
    }

    private IEnumerator<Wait> ShakeOneShot(float duracion)
    {
        if (!objToShake.Exists()) yield break;
        // Axes without an active curve keep these values for the whole pass, since Evaluate
        // overwrites just the active ones.
        workRot = objToShake.localEulerAngles;
        workPos = objToShake.localPosition;
        float t = 0f, elapsed = 0f;
        while (t < 1f)
        {
            Evaluate(t);
            elapsed += Time.deltaTime;
            t = duracion > 0f ? elapsed / duracion : 1f;
            yield return Wait.NextFrame;
        }
        Array.Clear(active);
        // This stops the present task by name too, so it comes last.
        FixPosRot(0.3f, 0f, false, 0.5f);
    }

    private IEnumerator<Wait> ShakeContinue(float duracion)
    {
        isShaking = true;
        if (!objToShake.Exists()) yield break;
        workRot = objToShake.localEulerAngles;
        workPos = objToShake.localPosition;
        float t = 0f, elapsed = 0f;
        while (true)
        {
            Evaluate(t);
            elapsed += Time.deltaTime;
            t = duracion > 0f ? elapsed / duracion : 1f;
            if (t >= 1f)
            {
                // Later passes start from rest, not from the pose the first pass was fitted to.
                for (int i = 0; i < Kinds; i++)
                    if (active[i]) curves[i].MoveKey(0, new Keyframe(0f, 0f));
                t = elapsed = 0f;
            }
            yield return Wait.NextFrame;
        }
    }

    private IEnumerator<Wait> FadingShake(float duracion)
    {
        // With no yield here, this runs while the argument of StartTask is being built, before the
        // new fade begins.
        StopTask(nameof(FadingOutShake));
        return Fade(duracion, 1f, fadingOut: false);
    }

    private IEnumerator<Wait> FadingOutShake(float duracion)
    {
        StopTask(nameof(FadingShake));
        endShake = true;
        return Fade(duracion, 0f, fadingOut: true);
    }

    private IEnumerator<Wait> Fade(float duracion, float target, bool fadingOut)
    {
        // Refitting the end keys starts the fade at the present strength: a fade-out begun at 0.4
        // runs from 0.4 to 0, without a jump to 1.
        fadeCurve.MoveKey(0, new Keyframe(0f, fade));
        fadeCurve.MoveKey(fadeCurve.length - 1, new Keyframe(1f, target));
        for (float elapsed = 0f, t = 0f; t < 1f && duracion > 0f; t = elapsed / duracion)
        {
            fade = fadeCurve.Evaluate(t);
            yield return Wait.NextFrame;
            elapsed += Time.deltaTime;
        }
        // Fades end exactly where they were going.
        fade = target;
        if (!fadingOut) yield break;
        // Stoping leaves the fade-out task alone, so this task can go on to start the easing.
        Stoping();
        FixPosRot(0.2f, 0f, false, 0.5f);
        endShake = false;
    }

    private IEnumerator<Wait> ResetPosRot(float duracionReset, float duracionShake, bool ejecutarShake, float fadeinDuracion)
    {
        if (!objToShake.Exists()) yield break;
        var fromPos = objToShake.localPosition;
        // An angle read as 359.5 with rest at 0 becomes -0.5, so the node turns back half a
        // degree, not almost a full circle.
        var fromRot = Unwrapped(objToShake.localEulerAngles, originalRot);
        for (float elapsed = 0f, t = 0f; t < 1f && duracionReset > 0f; t = elapsed / duracionReset)
        {
            float p = Mathf.Clamp01(t);
            Write(Vector3.Lerp(fromRot, originalRot, p), Vector3.Lerp(fromPos, originalPos, p));
            yield return Wait.NextFrame;
            elapsed += Time.deltaTime;
        }
        Write(originalRot, originalPos);
        if (ejecutarShake) ApplingShake(duracionShake, fadeinDuracion);
    }
}
