namespace Nightrail.Game;

/// <summary>A volume at the train's edge that throws a player who steps into it back toward a point on board, along a curve.</summary>
public sealed class ForceTrainStay : Behaviour
{
    /// <summary>Where the player is thrown toward.</summary>
    public Transform direction = null!;

    public Curve curve = Curve.EaseInOut(0f, 1f, 1f, 0f);
    public float timeEvaluate;
    public float ModifierCurve = 1f;

    /// <summary>Tags of the colliders the volume throws.</summary>
    public string[] tags = [];

    protected override void OnTriggerEnter(Collider other)
    {
        try
        {
            if (Array.IndexOf(tags, other.tag) < 0 || other.GetComponent<motor>() is not { } m) return;
            m.ThrowAway([Toward(other.transform.position, direction.position), true, curve, timeEvaluate, ModifierCurve]);
        }
        catch (Exception e)
        {
            // A throw that cannot be made leaves the player where they are; the game goes on.
            Log.Warn($"ForceTrainStay: {e.Message}");
        }
    }

    /// <summary>The horizontal part of the way to <paramref name="to"/>, scaled by the whole way's length (not renormalised on the ground).</summary>
    public static Vector3 Toward(Vector3 from, Vector3 to)
    {
        var v = to - from;
        float length = v.Length();
        return length > 0.00001f ? new Vector3(v.X / length, 0f, v.Z / length) : Vector3.Zero;
    }
}
