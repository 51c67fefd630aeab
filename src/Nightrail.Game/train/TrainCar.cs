namespace Nightrail.Game;

/// <summary>
/// One vehicle of the train: a kinematic body set on the rails by its two bogies, so that it turns through
/// curves, with wheels that roll by the distance it covers.
/// </summary>
public sealed class TrainCar : Behaviour
{
    /// <summary>Distance of the car's middle behind the locomotive's reference point, metres along the rails.</summary>
    public float offset;

    /// <summary>Half the distance between the two bogies.</summary>
    public float bogieHalf = 3f;

    /// <summary>Height of the body's origin above the rail bed.</summary>
    public float rideHeight = 0.4f;

    public float wheelRadius = 0.45f;
    public Transform[] wheels = [];
    public Rigidbody body = null!;

    /// <summary>What stands on the deck and rides along: each step it is moved and turned with the car.</summary>
    public readonly List<Transform> riders = new();

    private Vector3 lastPosition;
    private bool placed;
    private float wheelAngle;

    public void Place(RailRoute route, float progress, bool teleport)
    {
        float length = route.Length;
        var front = route.PointAt(progress - (offset - bogieHalf) / length);
        var back = route.PointAt(progress - (offset + bogieHalf) / length);
        var along = front - back;
        float yaw = MathF.Atan2(along.X, along.Z) * Rotation.Rad2Deg;
        var position = (front + back) * 0.5f + new Vector3(0, rideHeight, 0);
        var rotation = Rotation.Euler(0, yaw, 0);
        if (teleport || !placed)
        {
            transform.SetPositionAndRotation(position, rotation);
            lastPosition = position;
            placed = true;
        }
        else
        {
            Carry(position, rotation);
            body.MovePosition(position);
            body.MoveRotation(rotation);
        }
    }

    /// <summary>
    /// Moves the riders by the car's move of this step, before the step, so that the deck and the riders'
    /// own moves happen together: nothing slides relative to the deck, however sharp the curve.
    /// </summary>
    private void Carry(Vector3 position, Quaternion rotation)
    {
        if (riders.Count == 0) return;
        var oldPosition = transform.position;
        var turn = rotation * Quaternion.Inverse(transform.rotation);
        for (int i = riders.Count - 1; i >= 0; i--)
        {
            var r = riders[i];
            if (!r.Exists())
            {
                riders.RemoveAt(i);
                continue;
            }
            r.SetPositionAndRotation(position + Vector3.Transform(r.position - oldPosition, turn), turn * r.rotation);
        }
    }

    protected override void Update()
    {
        var now = transform.position;
        float moved = Vector3.Dot(now - lastPosition, transform.forward);
        lastPosition = now;
        if (moved == 0f || wheels.Length == 0) return;
        wheelAngle = (wheelAngle + moved / wheelRadius * Rotation.Rad2Deg) % 360f;
        var spin = Rotation.Euler(wheelAngle, 0, 90);
        foreach (var w in wheels) w.localRotation = spin;
    }
}
