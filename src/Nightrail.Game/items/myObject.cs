namespace Nightrail.Game;

/// <summary>Which object an avatar, local or remote, shows in its hands.</summary>
public sealed class myObject : Behaviour
{
    public HandsSolver fullBodyIk = new();
    public ObjInPlayerHand[] objetos = [];
    public ObjInPlayerHand? actualPackHand;

    private ManageEvent? hub;

    protected override void OnEnable()
    {
        hub = ManageEvent.eventos;
        hub?.DropObj.AddListener(Drop);
    }

    protected override void OnDisable()
    {
        hub?.DropObj.RemoveListener(Drop);
        hub = null;
    }

    /// <summary>Nothing is thrown down yet; carried items stay counted.</summary>
    public void Drop() { }

    /// <summary>Shows the last slot of that id (or puts it down) and puts every other slot down.</summary>
    public void ObjInHand(bool activar, int idDataIv, out ObjInPlayerHand? obj)
    {
        obj = null;
        foreach (var slot in objetos)
            if (slot.idDataIv != idDataIv) slot.Status(false, fullBodyIk);
        for (int i = objetos.Length - 1; i >= 0; i--)
        {
            if (objetos[i].idDataIv != idDataIv) continue;
            obj = objetos[i];
            obj.Status(activar, fullBodyIk);
            break;
        }
        actualPackHand = obj;
        Publish(obj is { IsOnHand: true } ? idDataIv : -1);
    }

    public void ResetAll()
    {
        foreach (var slot in objetos) slot.Status(false, fullBodyIk);
        actualPackHand = null;
        Publish(-1);
    }

    /// <summary>The hands let go of what they hold (a body lying dead); the object itself stays where it is shown.</summary>
    public void LeaveIk()
    {
        Release(fullBodyIk.leftHand);
        Release(fullBodyIk.rightHand);
        fullBodyIk.weight = 0f;
    }

    private static void Release(LimbIK? limb)
    {
        if (limb.Exists()) limb.weight = limb.positionWeight = limb.rotationWeight = 0f;
    }

    // The local player's hands are shown on the copies through the player property; a copy's own changes send nothing.
    private void Publish(int index) => GetComponent<DataMultiplayer>()?.ObjOnHand(index);

    public bool IsCarryObject()
    {
        foreach (var slot in objetos)
            if (slot.IsOnHand) return true;
        return false;
    }
}
