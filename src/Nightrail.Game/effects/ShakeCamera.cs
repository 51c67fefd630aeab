namespace Nightrail.Game;

/// <summary>
/// A shaker on a camera rig: it plays the shakes sent with its id on <see cref="objToShake"/>, a node
/// of its own whose rest pose is near zero, so shakes add to whatever moves the nodes above it (look
/// back, head bob). One-shot shakers replace a running shake at once; continuous ones loop until an
/// end-shake fades them out. Either way the node eases back to rest afterwards.
/// </summary>
public sealed partial class ShakeCamera : Behaviour
{
    private const int Kinds = 6;

    public TypeShake typeShake = TypeShake.OneShot;
    public Transform? objToShake;
    public bool isShaking;
    public bool endShake;
    public bool useDistance;
    public Curve fadeCurve = new(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
    public Curve distanceCurve = new();
    public int id;
    public float fade = 1f;
    public float minDistance, maxDistance;
    public Transform? targetPos;
    public Vector3 originalPos, originalRot;

    // The curves of the current shake, one slot per kind: its amplitude and its fitted copy.
    private readonly bool[] active = new bool[Kinds];
    private readonly float[] amplitude = new float[Kinds];
    private readonly Curve[] curves = [new(), new(), new(), new(), new(), new()];

    // The pose the running pass builds up before it is written to the node.
    private Vector3 workRot, workPos;

    public bool HasCurve(TypeCurve kind) => active[(int)kind];

    /// <summary>The rotation (Euler degrees) the curves have built so far this pass.</summary>
    public Vector3 shakeRotation => workRot;

    /// <summary>The position the curves have built so far this pass.</summary>
    public Vector3 shakePosition => workPos;

    protected override void Awake()
    {
        fade = typeShake == TypeShake.OneShot ? 1f : 0f;
        // The fall-off rewrites these three keys to each shake's range; holding them from the start means a playing shake never grows the curve.
        distanceCurve.AddKey(0f, 0f);
        distanceCurve.AddKey(0.5f, 0f);
        distanceCurve.AddKey(1f, 0f);
        objToShake ??= transform;
        originalPos = objToShake.localPosition;
        originalRot = objToShake.localEulerAngles;
    }

    protected override void OnEnable()
    {
        if (ManageEvent.eventos is not { } hub) return;
        hub.shake.AddListener(Shake);
        hub.endShake.AddListener(EndShake);
    }

    protected override void OnDisable()
    {
        if (ManageEvent.eventos is not { } hub) return;
        hub.shake.RemoveListener(Shake);
        hub.endShake.RemoveListener(EndShake);
    }

    public void Shake(IReadOnlyList<object> paramatros, int id)
    {
        if (id != this.id || !objToShake.Exists() || paramatros.Count < ShakePayload.Count) return;
        if (paramatros[ShakePayload.Rotations] is not RotationShake[] rotations
            || paramatros[ShakePayload.Translations] is not TranslationShake[] translations
            || paramatros[ShakePayload.Distance] is not DistanceSetting distance
            || paramatros[ShakePayload.Duration] is not float duracion
            || paramatros[ShakePayload.FadeIn] is not float fadeIn
            || paramatros[ShakePayload.Mode] is not ShakeMode mode)
        {
            Log.Warn("shake: a payload that is not a shake preset's");
            return;
        }
        if (isShaking && mode == ShakeMode.NotImportant) return;

        useDistance = distance.useDistance && distance.pos.Exists();
        if (useDistance)
        {
            minDistance = distance.MinDistance;
            maxDistance = distance.MaxDistance;
            targetPos = distance.pos;
        }
        if (rotations.Length == 0 && translations.Length == 0) return;

        Stoping();
        // A fade-out still running would later stop this shake and drop it.
        StopTask(nameof(FadingOutShake));
        Array.Clear(active);
        foreach (var r in rotations) Take(r.typeCurve, r.curve, r.GetMaxAngle());
        foreach (var p in translations) Take(p.typeCurve, p.curve, p.GetMaxTranslation());

        if (typeShake == TypeShake.OneShot) ApplingShake(duracion, fadeIn);
        else if (AtRest) ApplingShake(duracion, fadeIn);
        else FixPosRot(0.15f, duracion, true, 0.5f);
    }

    private void Take(TypeCurve kind, Curve source, float max)
    {
        // A curve without an amplitude moves nothing, and fitting it would divide by zero.
        if (max == 0f || source.length == 0) return;
        int k = (int)kind;
        var c = curves[k];
        while (c.length > 0) c.RemoveKey(c.length - 1);
        for (int i = 0; i < source.length; i++) c.AddKey(source[i]);
        FixCurve(c, kind, max);
        amplitude[k] = max;
        active[k] = true;
    }

    /// <summary>Key 0 starts from the node's pose now and the last key ends at rest, so a shake never jumps.</summary>
    public void FixCurve(Curve curve, TypeCurve typeCurve, float max)
    {
        if (curve.length < 2 || max == 0f || !objToShake.Exists()) return;
        float v = Component(typeCurve);
        // Euler angles read back in [0, 360): take the turn nearest the amplitude, never the long way round.
        v = Metodos.FixAngle(v, max);
        curve.MoveKey(0, new Keyframe(0f, v / max));
        curve.MoveKey(curve.length - 1, new Keyframe(curve[curve.length - 1].time, 0f));
    }

    private float Component(TypeCurve kind)
    {
        var rot = objToShake!.localEulerAngles;
        var pos = objToShake.localPosition;
        return kind switch
        {
            TypeCurve.RotationX => rot.X,
            TypeCurve.RotationY => rot.Y,
            TypeCurve.RotationZ => rot.Z,
            TypeCurve.PositionX => pos.X,
            TypeCurve.PositionY => pos.Y,
            _ => pos.Z,
        };
    }

    private bool AtRest => objToShake.Exists()
        && Vector3.DistanceSquared(objToShake.localPosition, originalPos) < 1e-10f
        && Vector3.DistanceSquared(Unwrapped(objToShake.localEulerAngles, originalRot), originalRot) < 1e-10f;

    public void EndShake(IReadOnlyList<object> param, int id)
    {
        if (id != this.id) return;
        float time = param.Count > 0 && param[0] is float f ? f : 0.3f;
        if (!endShake && isShaking && typeShake == TypeShake.Continue) StartTask(nameof(FadingOutShake), FadingOutShake(time));
    }

    /// <summary>Stops every task but the fade-out.</summary>
    public void Stoping()
    {
        isShaking = endShake = false;
        StopTask(nameof(ShakeOneShot));
        StopTask(nameof(ShakeContinue));
        StopTask(nameof(FadingShake));
        StopTask(nameof(ResetPosRot));
    }

    public void ApplingShake(float duracion, float fadeIn)
    {
        if (typeShake == TypeShake.OneShot)
        {
            fade = 1f;
            StartTask(nameof(ShakeOneShot), ShakeOneShot(duracion));
            return;
        }
        endShake = false;
        StopTask(nameof(ShakeContinue));
        StopTask(nameof(FadingShake));
        StartTask(nameof(ShakeContinue), ShakeContinue(duracion));
        StartTask(nameof(FadingShake), FadingShake(fadeIn));
    }

    public void FixPosRot(float duracionReset, float duracionShake, bool ejecutarShake, float fadeinDuracion)
    {
        Stoping();
        StartTask(nameof(ResetPosRot), ResetPosRot(duracionReset, duracionShake, ejecutarShake, fadeinDuracion));
    }

    /// <summary>
    /// The strength factor of the fall-off at the shaker's distance from the source: full up to the minimum
    /// distance, easing to nothing at the maximum. <see cref="distanceCurve"/> is refitted to the range each time.
    /// </summary>
    public float ModifyByDistance()
    {
        if (!useDistance || !targetPos.Exists()) return 1f;
        float d = Vector3.Distance(transform.position, targetPos.position);
        // An empty, reversed or negative range has no curve that fits it: a hard edge at the minimum.
        if (!(minDistance >= 0f && maxDistance > minDistance)) return DistanceSetting.Factor(d, minDistance, maxDistance);
        FitDistanceCurve();
        return distanceCurve.Evaluate(d);
    }

    private void FitDistanceCurve()
    {
        var c = distanceCurve;
        while (c.length > 0) c.RemoveKey(c.length - 1);
        c.AddKey(0f, 1f);
        // At a minimum of 0 this key would sit on the first; the curve is the same without it.
        c.AddKey(minDistance, 1f);
        c.AddKey(maxDistance, 0f);
    }

    /// <summary>
    /// Evaluates one curve of the shake at <paramref name="t"/> and writes it, scaled by the fall-off, the
    /// amplitude and the fade, into the axis of the working pose that <paramref name="typeCurve"/> names.
    /// </summary>
    public float EvaluateCurve(TypeCurve typeCurve, Curve curve, float max, float t)
    {
        float v = ModifyByDistance() * curve.Evaluate(t) * max * fade;
        switch (typeCurve)
        {
            case TypeCurve.RotationX: workRot.X = v; break;
            case TypeCurve.RotationY: workRot.Y = v; break;
            case TypeCurve.RotationZ: workRot.Z = v; break;
            case TypeCurve.PositionX: workPos.X = v; break;
            case TypeCurve.PositionY: workPos.Y = v; break;
            case TypeCurve.PositionZ: workPos.Z = v; break;
        }
        return v;
    }

    /// <summary>Each euler angle moved by whole turns to within 180° of the reference.</summary>
    public static Vector3 Unwrapped(Vector3 angles, Vector3 reference) =>
        new(Metodos.FixAngle(angles.X, reference.X), Metodos.FixAngle(angles.Y, reference.Y), Metodos.FixAngle(angles.Z, reference.Z));
}
