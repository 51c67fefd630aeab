/*
 * Turns the camera rig behind the player while a flag is held and brings it back afterwards.
 * LookingBack writes the flags and starts Swing if none is running; Swing reads them each frame,
 * so a release only reverses the motion in progress. Once back, Swing hands over to FixAngles,
 * which eases the leftover offset to a zero local pose. isExecute keeps the two tasks from moving
 * the rig together.
 */
namespace Nightrail.Game;

/// <summary>
/// The look over the shoulder while its button is held: the rig swings to <see cref="anglesToReach"/>
/// over <see cref="duracion"/> and swings back from wherever it is when the button is released.
/// </summary>
public sealed class LookBack : Behaviour
{
    public Transform? ObjToRotate;
    public Curve suavizado = Curve.EaseInOut(0f, 0f, 1f, 1f);
    // Level and a little up and out over the right shoulder, so the body's own back stays out of the view.
    public Vector3 anglesToReach = new(0f, 150f, 0f);
    public Vector3 posToReach = new(0.16f, 0.06f, 0f);
    public float duracion = 0.35f;
    public bool lookBack;
    public bool resetCamera;
    public bool isExecute;
    public cam? camara;

    protected override void Start()
    {
        camara ??= GetComponent<cam>();
        // A rig that is already assigned is kept; if none can be found, Swing ends at once.
        if (!ObjToRotate.Exists() && ManageGame.mg?.jugador is { } player && player.Exists())
            ObjToRotate = player.GetComponent<controlador>()?.posCamara[0] is { } pivot ? PlayerRig.LookBackOf(pivot) : null;
    }

    public void LookingBack(bool b, bool resetCamera)
    {
        lookBack = b;
        this.resetCamera = resetCamera;
        // A running swing needs only the new flags, and a release with no swing running has
        // nothing to undo.
        if (isExecute || !b) return;
        StopTask("Swing");
        StopTask("FixAngles");
        StartTask("Swing", Swing());
    }

    public void FixAnglesLockBack(float duracion)
    {
        if (!isExecute) StartTask("FixAngles", FixAngles(duracion));
    }

    private IEnumerator<Wait> Swing()
    {
        isExecute = true;
        var target = ObjToRotate;
        if (!target.Exists())
        {
            isExecute = false;
            yield break;
        }
        var startAngles = Signed(target.localEulerAngles);
        var startPos = target.localPosition;
        var reach = new Vector3(Metodos.FixAngle(anglesToReach.X, startAngles.X), Metodos.FixAngle(anglesToReach.Y, startAngles.Y), Metodos.FixAngle(anglesToReach.Z, startAngles.Z));
        if (camara is { } c)
        {
            c.lookTo.X = 0f;
            c.timeResetAngle = 1f;
            c.t = 0f;
            c.AcoplarAnguloXY(new Vector3(1, 0, 1));
        }
        // Time runs forward while held and backward after release, so letting go 0.2 s in takes
        // about 0.2 s to return.
        float elapsed = 0f;
        while (true)
        {
            float s = elapsed / MathF.Max(duracion, 1e-4f);
            if (s < 0f) break;
            float e = Mathf.Clamp01(suavizado.Evaluate(s));
            target.localEulerAngles = startAngles + (reach - startAngles) * e;
            target.localPosition = startPos + (posToReach - startPos) * e;
            elapsed += lookBack ? Time.deltaTime : -Time.deltaTime;
            // Without this cap a long hold would delay the return by the extra time held.
            if (elapsed > duracion) elapsed = duracion;
            yield return Wait.NextFrame;
        }
        // Read only now, so the latest LookingBack call decides, usually the release.
        if (resetCamera) camara?.Reset();
        // Must be cleared first, because FixAnglesLockBack does nothing while it is set.
        isExecute = false;
        FixAnglesLockBack(0.2f);
    }

    private IEnumerator<Wait> FixAngles(float duracion)
    {
        var target = ObjToRotate;
        if (!target.Exists()) yield break;
        var from = Signed(target.localEulerAngles);
        var fromPos = target.localPosition;
        var to = new Vector3(Metodos.FixAngle(0f, from.X), Metodos.FixAngle(0f, from.Y), Metodos.FixAngle(0f, from.Z));
        for (float elapsed = 0f; elapsed < duracion; elapsed += Time.deltaTime)
        {
            float p = elapsed / duracion;
            target.localEulerAngles = from + (to - from) * p;
            target.localPosition = fromPos * (1f - p);
            yield return Wait.NextFrame;
        }
        // The loop stops before p reaches 1, so the exact rest pose is set here.
        target.localEulerAngles = Vector3.Zero;
        target.localPosition = Vector3.Zero;
    }

    private static Vector3 Signed(Vector3 e) => new(S(e.X), S(e.Y), S(e.Z));
    /// <summary>
    /// Maps 350 to -10, while 180 stays 180.
    /// </summary>
    private static float S(float a) => a > 180f ? a - 360f : a;
}
