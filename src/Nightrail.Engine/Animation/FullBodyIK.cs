namespace Nightrail.Engine;

/// <summary>
/// A figure's whole-body solver as the game sees it: its limb effectors and one master weight over them
/// all. The limbs do the solving after the animation; this only holds them together, so a caller that
/// grips something sets each hand's position weight and the master weight, and lets go by zeroing them.
/// </summary>
public sealed class FullBodyIK : Component
{
    public LimbIK? leftHand, rightHand, leftFoot, rightFoot;

    private float master = 1f;

    /// <summary>Scales every effector's weights; 0 leaves the animated pose alone.</summary>
    public float weight
    {
        get => master;
        set
        {
            master = Mathf.Clamp01(value);
            Apply(leftHand);
            Apply(rightHand);
            Apply(leftFoot);
            Apply(rightFoot);
        }
    }

    private void Apply(LimbIK? limb)
    {
        if (limb is not null) limb.weight = master;
    }
}
