namespace Nightrail.Game;

/// <summary>The avatar's two arm solvers, which hold whatever is in its hands.</summary>
public sealed class HandsSolver
{
    public LimbIK? leftHand, rightHand;
    public float weight;
}

/// <summary>One object an avatar can hold: its model and where each hand grips it.</summary>
public sealed class ObjInPlayerHand
{
    public string name = "";
    public int idDataIv;
    public GameObject? obj;
    public Transform? HandL, HandR;
    public bool IsOnHand;

    /// <summary>Takes the object up (both hands on its grips, full weight) or puts it down (weights 0, model hidden).</summary>
    public void Status(bool activar, HandsSolver? solver)
    {
        float w = activar ? 1f : 0f;
        if (solver is not null)
        {
            Grip(solver.leftHand, HandL, w);
            Grip(solver.rightHand, HandR, w);
            solver.weight = w;
        }
        IsOnHand = activar;
        if (obj.Exists()) obj.SetActive(activar);
    }

    private static void Grip(LimbIK? limb, Transform? target, float w)
    {
        if (!limb.Exists()) return;
        limb.target = target;
        limb.positionWeight = w;
        limb.rotationWeight = w;
        limb.weight = w;
    }
}
