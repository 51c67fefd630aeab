namespace Nightrail.Game;

/// <summary>The small angle, interpolation, random-number and screen-hit helpers the game shares.</summary>
public sealed class Metodos : Behaviour
{
    /// <summary>Names of interface objects that never count as a hit.</summary>
    public string[] AvoidName = [];
    public int layerUI;

    private readonly List<UIRaycastHit> hits = new();

    protected override void Start() => layerUI = LayerMask.NameToLayer("UI");

    /// <summary>
    /// Whether a screen point lies on an interface element on the "UI" layer that is not excluded: by tag
    /// or by name when those lists are given, else by the names in <see cref="AvoidName"/>. Touches that
    /// land on buttons are ignored by the camera and the controller this way.
    /// </summary>
    public bool IsOverUI(Vector2 screenPosition, string[]? byTag = null, string[]? byName = null)
    {
        int uiLayer = layerUI > 0 ? layerUI : LayerMask.NameToLayer("UI");
        UIRaycaster.RaycastAll(World, screenPosition, hits);
        foreach (var hit in hits)
        {
            var go = hit.gameObject;
            if (go.layer != uiLayer) continue;
            bool excluded = byTag is null && byName is null
                ? Array.IndexOf(AvoidName, go.name) >= 0
                : (byTag is not null && Array.IndexOf(byTag, go.tag) >= 0) || (byName is not null && Array.IndexOf(byName, go.name) >= 0);
            if (!excluded) return true;
        }
        return false;
    }

    /// <summary>Moves <paramref name="angle"/> by whole turns to within 180 degrees of <paramref name="targetAngle"/>.</summary>
    public static float FixAngle(float angle, float targetAngle)
    {
        if (!float.IsFinite(angle) || !float.IsFinite(targetAngle)) return angle;
        // Far apart, whole turns are taken off at once: stepping by 360 would never end where a float's step
        // is larger than a turn. Near, at most two steps each way are left (capped for huge references too).
        if (MathF.Abs(angle - targetAngle) > 720f) angle = SameTurn(angle, targetAngle);
        for (int i = 0; i < 4 && angle > targetAngle + 180f; i++) angle -= 360f;
        for (int i = 0; i < 4 && angle + 180f < targetAngle; i++) angle += 360f;
        return angle;
    }

    /// <summary>Adds turns while below <paramref name="desde"/>, then removes turns while above <paramref name="hasta"/>.</summary>
    public static float KeepAngleInside(ref float angle, float desde, float hasta)
    {
        if (!float.IsFinite(angle) || !float.IsFinite(desde) || !float.IsFinite(hasta)) return angle;
        // As above: a far angle gains or loses its whole turns at once, then the usual steps (capped) finish the job.
        if (angle + 720f < desde || angle > hasta + 720f) angle = SameTurn(angle, desde);
        for (int i = 0; i < 4 && angle < desde; i++) angle += 360f;
        for (int i = 0; i < 4 && angle > hasta; i++) angle -= 360f;
        return angle;
    }

    /// <summary>
    /// <paramref name="angle"/> moved by whole turns to within a turn of <paramref name="reference"/>. Each is taken
    /// modulo a turn on its own first (an exact operation, however large the value), so no precision is lost.
    /// </summary>
    private static float SameTurn(float angle, float reference) =>
        (float)(reference + (Math.IEEERemainder(angle, 360.0) - Math.IEEERemainder(reference, 360.0)));

    /// <summary>
    /// The bearing in degrees, in [0, 360], of a direction seen from <paramref name="origen"/>: 0 ahead,
    /// 90 to the right. With a target, the direction runs from the origin to the target.
    /// </summary>
    public static float angulo(Vector3 direction, Transform origen, Transform? target = null)
    {
        if (target is not null) direction = target.position - origen.position;
        var local = origen.InverseTransformDirection(direction);
        float len = local.Length();
        local = len < 0.00001f ? Vector3.Zero : local / len;
        float degrees = MathF.Atan2(local.X, local.Z) * Rotation.Rad2Deg;
        while (degrees < 0f) degrees += 360f;
        while (degrees > 360f) degrees -= 360f;
        return degrees;
    }

    /// <summary>
    /// A random int in [desde, hasta) that differs from the last one, stored back into <paramref name="lastNumber"/>.
    /// A range without two values to choose from gives <paramref name="desde"/>.
    /// </summary>
    public static int randomNumber(ref int lastNumber, int desde, int hasta)
    {
        int result = desde;
        // A one-value range could never give a different number: it would draw forever.
        if (hasta >= 2 && hasta - desde >= 2)
        {
            do result = Random.Range(desde, hasta);
            while (result == lastNumber);
        }
        lastNumber = result;
        return result;
    }

    /// <summary>One frame of walking from <paramref name="from"/> towards <paramref name="to"/> by the fraction <paramref name="t"/> (advanced here).</summary>
    public static Vector3 MoveXZ(Vector3 from, Vector3 to, float speed, ref float t, bool useY)
    {
        float c = Mathf.Clamp01(t);
        var result = new Vector3(
            from.X + (to.X - from.X) * c,
            useY ? from.Y + (to.Y - from.Y) * c : from.Y,
            from.Z + (to.Z - from.Z) * c);
        t += Time.deltaTime * speed;
        return result;
    }

    /// <summary>One frame of turning Euler angles from <paramref name="from"/> towards <paramref name="to"/>; a zero axis leaves them.</summary>
    public static Vector3 Rotar(Vector3 AngleToRotate, Vector3 from, Vector3 to, float speed, ref float t)
    {
        float c = Mathf.Clamp01(t);
        var result = AngleToRotate == Vector3.Zero ? from : from + (to - from) * c;
        t += Time.deltaTime * speed;
        return result;
    }
}
