namespace Nightrail.Game;

/// <summary>How the monster's body moves: turning toward where it goes, the "locomotion" blend and the root motion of its stride.</summary>
public sealed partial class GorvanController
{
    private static readonly string[] RootTags = ["root", "turnIdle", "locomotion"];

    /// <summary>Turns the body toward a direction (its vertical part dropped); a direction of zero length leaves it as it is.</summary>
    public void UpdateRotation(Vector3 direction, float modifierSpeed)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        float t = Math.Clamp(speedRotation * modifierSpeed * Time.deltaTime, 0f, 1f);
        transform.rotation = Rotation.Slerp(transform.rotation, Rotation.LookRotation(flat), t);
    }

    public void SetLocomotion(float amount) => animController?.SetFloat("locomotion", amount, dampTimeAnim, Time.deltaTime);

    /// <summary>The stride's own travel, added to the agent's when the monster walks roughly where it faces.</summary>
    protected override void OnAnimatorMove()
    {
        if (!useRoot || agent is null || animController is not { layerCount: > 0 } a) return;
        var state = a.GetCurrentState(0);
        bool tagged = false;
        foreach (var tag in RootTags) tagged |= state.IsTag(tag);
        if (!tagged) return;
        var local = transform.InverseTransformDirection(agent.desiredVelocity);
        if (local.X * local.X + local.Z * local.Z < 1e-8f) return;
        float angle = MathF.Atan2(local.X, local.Z) * (180f / MathF.PI);
        if (MathF.Abs(angle) > 30f) return;
        transform.position += a.deltaPosition * (fuerzaAnim * Math.Clamp(agent.speed, 1f, 10f));
    }
}
