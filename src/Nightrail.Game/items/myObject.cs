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
    }

    public void ResetAll()
    {
        foreach (var slot in objetos) slot.Status(false, fullBodyIk);
        actualPackHand = null;
    }

    public bool IsCarryObject()
    {
        foreach (var slot in objetos)
            if (slot.IsOnHand) return true;
        return false;
    }
}
