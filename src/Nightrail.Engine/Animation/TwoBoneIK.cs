using System.Numerics;

namespace Nightrail.Engine;

/// <summary>
/// Bends a two-bone limb (upper arm, forearm, hand) so that its end reaches a target: the law of cosines
/// sets the two joint angles in the limb's current bending plane, then the limb swings onto the target.
/// Weights blend from the animated pose (0) to the solved one (1).
/// </summary>
public static class TwoBoneIK
{
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, Quaternion targetRotation,
        float positionWeight, float rotationWeight, Vector3? hint = null)
    {
        positionWeight = Mathf.Clamp01(positionWeight);
        rotationWeight = Mathf.Clamp01(rotationWeight);
        var endRotation = end.rotation;
        if (positionWeight > 0f)
        {
            var a = upper.position;
            var b = lower.position;
            var c = end.position;
            var t = Vector3.Lerp(c, target, positionWeight);
            float lab = Vector3.Distance(a, b), lcb = Vector3.Distance(b, c);
            if (lab > 1e-5f && lcb > 1e-5f)
            {
                float lat = Math.Clamp(Vector3.Distance(a, t), MathF.Abs(lab - lcb) + 1e-4f, lab + lcb - 1e-4f);
                // The bending plane: the limb's own, or the hint's when the limb is straight.
                var axis = Vector3.Cross(c - a, b - a);
                if (hint is { } h && (axis.LengthSquared() < 1e-10f)) axis = Vector3.Cross(t - a, h - a);
                if (axis.LengthSquared() < 1e-10f) axis = Vector3.Cross(t - a, Vector3.UnitY);
                if (axis.LengthSquared() < 1e-10f) axis = Vector3.UnitX;
                axis = Vector3.Normalize(axis);

                float atAb0 = Angle(c - a, b - a), atAb1 = MathF.Acos(Math.Clamp((lab * lab + lat * lat - lcb * lcb) / (2f * lab * lat), -1f, 1f));
                float abBc0 = Angle(a - b, c - b), abBc1 = MathF.Acos(Math.Clamp((lab * lab + lcb * lcb - lat * lat) / (2f * lab * lcb), -1f, 1f));
                upper.rotation = Quaternion.CreateFromAxisAngle(axis, atAb1 - atAb0) * upper.rotation;
                var axisB = Vector3.Cross(upper.position - lower.position, end.position - lower.position);
                axisB = axisB.LengthSquared() < 1e-10f ? axis : Vector3.Normalize(axisB);
                lower.rotation = Quaternion.CreateFromAxisAngle(axisB, abBc1 - abBc0) * lower.rotation;
                // Swing the solved limb so that its end points at the target.
                upper.rotation = Rotation.FromToRotation(end.position - a, t - a) * upper.rotation;
            }
        }
        end.rotation = rotationWeight > 0f ? Quaternion.Slerp(endRotation, targetRotation, rotationWeight) : endRotation;
    }

    private static float Angle(Vector3 u, Vector3 v)
    {
        float d = MathF.Sqrt(u.LengthSquared() * v.LengthSquared());
        return d < 1e-12f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / d, -1f, 1f));
    }
}

/// <summary>A limb that reaches for a target after the animation has posed it (hands holding a handle).</summary>
[LateUpdateOrder(IkOrder.Solvers)]
public sealed class LimbIK : Behaviour
{
    public Transform? upper, lower, end;
    public Transform? target;
    public Transform? hint;
    public float positionWeight { get; set; }
    public float rotationWeight { get; set; }

    /// <summary>Scales both weights; the figure's switch for all its solvers.</summary>
    public float weight { get; set; } = 1f;

    protected internal override void LateUpdate()
    {
        if (upper is null || lower is null || end is null || !target.Exists()) return;
        float pw = positionWeight * weight, rw = rotationWeight * weight;
        if (pw <= 0f && rw <= 0f) return;
        TwoBoneIK.Solve(upper, lower, end, target.position, target.rotation, pw, rw, hint.Exists() ? hint.position : null);
    }
}

/// <summary>Turns a head toward a target after the animation, within a cone.</summary>
[LateUpdateOrder(IkOrder.Solvers)]
public sealed class LookAtIK : Behaviour
{
    public Transform? head;
    public Transform? target;

    /// <summary>Where to look when there is no target transform.</summary>
    public Vector3 targetPosition { get; set; }

    public float weight { get; set; }

    /// <summary>The head turns at most this far from where the animation points it.</summary>
    public float maxAngle { get; set; } = 70f;

    protected internal override void LateUpdate()
    {
        if (head is null || weight <= 0f) return;
        var goal = target.Exists() ? target.position : targetPosition;
        var toGoal = goal - head.position;
        if (toGoal.LengthSquared() < 1e-8f) return;
        var forward = head.forward;
        float angle = forward.AngleTo(toGoal);
        float turn = MathF.Min(angle, maxAngle) * Mathf.Clamp01(weight);
        if (angle < 1e-3f) return;
        var full = Rotation.FromToRotation(forward, toGoal);
        head.rotation = Quaternion.Slerp(Quaternion.Identity, full, turn / angle) * head.rotation;
    }
}

public static class IkOrder
{
    /// <summary>After the animation step and before the cameras that follow heads.</summary>
    public const int Solvers = LateUpdateOrder.Camera - 100;
}
