namespace Nightrail.Game;

/// <summary>
/// Switches an avatar's whole-body and look-at solvers on and off: another player's copy grips the
/// turret's handles and looks where it points while that player mans it, and lets go when he leaves,
/// dies or rises. Purely local: every client poses its own copies from the turret calls it hears.
/// </summary>
public sealed class handleIk : Behaviour
{
    public FullBodyIK? ik;
    public LookAtIK? lookIk;

    protected override void Awake() => TakeSolvers();

    private void TakeSolvers()
    {
        ik ??= GetComponent<FullBodyIK>();
        lookIk ??= GetComponent<LookAtIK>();
    }

    /// <summary>Both hands to the effector's handles at full weight; the head to its look point when it has one.</summary>
    public void SetIk(EffectorsIk effector)
    {
        TakeSolvers();
        if (ik is not null)
        {
            // Our avatars are spawned at run time, so the handles they reach for come with the request.
            Grip(ik.leftHand, effector.HandL);
            Grip(ik.rightHand, effector.HandR);
            ik.weight = 1f;
        }
        if (effector.lookAt.Exists() && lookIk is not null)
        {
            lookIk.target = effector.lookAt;
            lookIk.weight = 1f;
        }
    }

    /// <summary>Hands, master and look-at weights to 0: the animation has the figure again.</summary>
    public void LeaveIk()
    {
        TakeSolvers();
        if (ik is not null)
        {
            if (ik.leftHand is { } l) l.positionWeight = 0f;
            if (ik.rightHand is { } r) r.positionWeight = 0f;
            ik.weight = 0f;
        }
        if (lookIk is not null) lookIk.weight = 0f;
    }

    private static void Grip(LimbIK? limb, Transform? handle)
    {
        if (limb is null) return;
        if (handle.Exists()) limb.target = handle;
        limb.positionWeight = 1f;
    }
}
