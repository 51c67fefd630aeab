namespace Nightrail.Game;

/// <summary>Each physics step, eases a body toward a pose (15 times the step of the way, at most all of it).</summary>
public sealed class RigibodyMoveRotate : Behaviour
{
    public Transform? target;
    public Rigidbody? rb;

    private const float Rate = 15f;

    protected override void FixedUpdate()
    {
        if (!target.Exists() || !rb.Exists()) return;
        float k = Math.Clamp(Rate * Time.deltaTime, 0f, 1f);
        rb.MovePosition(rb.position + (target.position - rb.position) * k);
        rb.MoveRotation(Quaternion.Slerp(rb.rotation, target.rotation, k));
    }
}
