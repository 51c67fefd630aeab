/*
 * Keeps a list of name pointers, each tied to a player by owner name. CreatePointerName adds to
 * it, and the hub's PlayerLeftRoom event leads through PlayerLeft to DestroyPointerName, which
 * takes the entry out. The remaining methods walk the same list to start, stop or re-aim pointers.
 */
namespace Nightrail.Game;

/// <summary>The name pointers of the other players in online play: made as their avatars start, gone as they leave.</summary>
public sealed class PointerManage : Behaviour
{
    public Template? pointerName;
    public Camera? camara;
    public Canvas? rootCanvas;
    public readonly List<PointerName> pointers = new();

    private ManageEvent? hub;

    protected override void OnEnable()
    {
        // Kept so that OnDisable unsubscribes from this same hub, even if ManageEvent.eventos has
        // changed by then.
        hub = ManageEvent.eventos;
        hub?.PlayerLeftRoom.AddListener(PlayerLeft);
    }

    protected override void OnDisable()
    {
        hub?.PlayerLeftRoom.RemoveListener(PlayerLeft);
        hub = null;
    }

    public void PlayerLeft(NetPlayer player) => DestroyPointerName(player.NickName);

    public void CreatePointerName(string namePlayer, Transform? target)
    {
        var mg = ManageGame.mg;
        // Single-player games and the local player's own name get no pointer.
        if (mg is not { IsMultiplayer: true } || target is null || pointerName is null || namePlayer == mg.playerName) return;
        var made = Instantiate(pointerName, transform);
        var p = made.GetComponent<PointerName>();
        if (p is null)
        {
            Log.Warn("name pointer template has no PointerName");
            Destroy(made);
            return;
        }
        pointers.Add(p);
        p.target = target;
        p.owner = namePlayer;
        p.canvas = rootCanvas;
        p.cam = camara;
        // Comes last because it reads the owner and target set above to build the label.
        p.StartTargetPointer();
    }

    public void DestroyPointerName(string idOwner)
    {
        if (GetPointerByOnwer(idOwner) is not { } p) return;
        pointers.Remove(p);
        Destroy(p.gameObject);
    }

    public PointerName? GetPointerByOnwer(string id)
    {
        foreach (var p in pointers)
            if (p.Exists() && p.owner == id) return p;
        return null;
    }

    public void PointerStatus(bool status, string idOwner)
    {
        foreach (var p in pointers)
        {
            // An empty idOwner selects every live pointer; "Ana" selects only those owned by Ana.
            if (!p.Exists() || (idOwner.Length > 0 && p.owner != idOwner)) continue;
            if (status) p.StartTargetPointer();
            else p.StopTargetPointer();
        }
    }

    public void ChangeCamara(Camera? camera)
    {
        // Stored as well, so pointers created later start with this camera.
        camara = camera;
        foreach (var p in pointers)
            if (p.Exists()) p.cam = camera;
    }
}
