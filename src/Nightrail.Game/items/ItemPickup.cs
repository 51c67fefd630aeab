namespace Nightrail.Game;

/// <summary>
/// An item lying in the world. The first pick-up request the server orders takes it on every client;
/// the taker counts it, the others see who took it. An item that reappears moves at once to its next
/// spawn position; the start position comes from the room's shared random index, so every client
/// places it alike.
/// </summary>
public sealed class ItemPickup : PickupObj, IInteractuable, ISharedStatePart
{
    /// <summary>Every client must see the requests in the server's order, the sender's own included, for the first to win.</summary>
    public DeliveryTarget rpcTarget = DeliveryTarget.ToAllViaServer;
    public TypeObject type = TypeObject.NotImportant;
    public bool recogiendo;
    public bool reactiveAfterPickup;
    public Transform[] pos = [];
    public bool useRotation;
    public SceneActionList PickUpLocal = new();
    public int actualIndex;
    public Item? item;

    protected override void Start()
    {
        owner = "";
        int count = pos.Length;
        actualIndex = count == 0 ? 0 : (ManageGame.mg?.randomIndex ?? 0) % count;
        if (actualIndex < 0) actualIndex += count;
        item = ManageGame.mg?.dataBaseIv?.GetObjFromList(idDataIv);
        SetPos();
    }

    public void Interactuar()
    {
        if (recogiendo || owner.Length > 0 || item is null) return;
        var iv = ManageGame.mg?.iv;
        if (iv is null ? item.amount < item.max : iv.CanTake(item)) SendData(true);
        else ManageGame.mg?.ShowText(Item.InLanguage(item.enoughText), 3.2f);
    }

    public void SendData(bool recogiendo)
    {
        if (!Online)
        {
            InteractuarRpc(LocalName);
            return;
        }
        this.recogiendo = recogiendo;
        MarkPending();
        ManageGame.mg!.iv?.TakingStarted(idDataIv);
        ManageGame.mg.dataMultiplayerMine?.PickUp(idPool, idView, rpcTarget);
    }

    public override void InteractuarRpc(string owner)
    {
        if (recogiendo)
        {
            recogiendo = false;
            ManageGame.mg?.iv?.TakingEnded(idDataIv);
        }
        interactuando = false;
        if (this.owner.Length == 0)
        {
            this.owner = owner;
            Accion();
        }
        else gameObject.layer = originalLayer; // someone else was first; hidden by that player's call
    }

    public override void InteractuarRpcClone(string owner)
    {
        if (this.owner.Length > 0) return;
        this.owner = owner;
        AccionClone();
    }

    public void Accion()
    {
        var mg = ManageGame.mg;
        mg?.ShowText(Item.InLanguage(item?.descripcion ?? []), 3f);
        mg?.iv?.AddItem(this);
        if (mg?.sm is { } sm)
            sm.PlayClipAtPoint(mg.jugador.Exists() ? mg.jugador.transform.position : transform.position, 1f, 10f, 15f, sm.pickupSound, "global", null, 0f);
        PickUpLocal.Invoke();
        AfterTaken();
    }

    public void AccionClone()
    {
        if (item is { pickupText.Length: > 0 })
            ManageGame.mg?.ShowText(ManageGame.PlayerMessage(NickNames.Shown(owner), Item.InLanguage(item.pickupText)), 3.2f);
        AfterTaken();
    }

    private void AfterTaken()
    {
        if (reactiveAfterPickup)
        {
            ActiveObj();
            SetPos();
        }
        else gameObject.SetActive(false);
    }

    public override void LeaveRpc(bool wasComplete) => wasUsed = wasComplete;

    public override void PlayerLeft(string playerName)
    {
        if (owner.Length == 0 || owner != playerName) return;
        if (wasUsed && type == TypeObject.Important) return;
        ActiveObj();
    }

    /// <summary>Puts the item back free in the world, or, on the master client, claims an unspent important one for itself.</summary>
    public void ActiveObj()
    {
        if (!reactiveAfterPickup)
        {
            if ((wasUsed && type == TypeObject.Important) || owner.Length == 0) return;
            if (type == TypeObject.Important && RoomSession.Current is { IsMasterClient: true } && Online
                && item is not null && ManageGame.mg?.iv is { } iv && iv.CanTake(item))
            {
                // The other clients have freed it by the time the claim arrives; free this copy too, or
                // the claim finds it owned and nobody ends up holding the item.
                owner = "";
                SendData(true);
                return;
            }
        }
        Log.Info($"reactivando {gameObject.name}");
        owner = "";
        gameObject.layer = originalLayer;
        recogiendo = false;
        interactuando = false;
        gameObject.SetActive(true);
    }

    public void SetPos()
    {
        if (pos.Length == 0) return;
        Log.Info("set position");
        var at = pos[actualIndex % pos.Length];
        if (at.Exists())
        {
            transform.position = at.position;
            if (useRotation) transform.rotation = at.rotation;
        }
        actualIndex = (actualIndex + 1) % pos.Length;
    }

    public string SharedStateKey => $"item:{idPool}:{idView}";

    public object? WriteSharedState() => new object?[] { owner, gameObject.activeSelf, wasUsed, actualIndex, transform.position };

    public void ReadSharedState(object? state)
    {
        var f = SharedValues.Fields(state, 5);
        owner = SharedValues.String(f[0]);
        wasUsed = SharedValues.Bool(f[2], wasUsed);
        actualIndex = SharedValues.Int(f[3], actualIndex);
        if (f[4] is Vector3 at && float.IsFinite(at.X + at.Y + at.Z)) transform.position = at;
        recogiendo = false;
        interactuando = false;
        gameObject.layer = originalLayer;
        gameObject.SetActive(SharedValues.Bool(f[1], gameObject.activeSelf));
    }
}
