/*
 * A touch runs Interactuar, which checks the tank and the player's cans, then SendData, which
 * marks a can as being spent and sends a request without pouring yet. The answer pours through
 * Accion: InteractuarRpc also takes the can from this player's inventory, InteractuarRpcClone
 * leaves the inventory alone. Both refuse while owner is set or the tank is full. ActiveObj clears
 * owner after a pour that leaves room, whereas a full tank keeps its last owner. ReadSharedState
 * bypasses this path and overwrites amount, fullness and owner together.
 */
namespace Nightrail.Game;

/// <summary>
/// A generator's fuel tank. Each touch spends one fuel can and pours a fixed amount in; the server's
/// order decides whose pour counts when two players fill at once. The fill level never goes past the
/// tank's capacity; once full the tank runs its completion actions and can no longer be touched.
/// </summary>
public sealed class Generator : PickupObj, IInteractuable, ISessionReportSource, ISharedStatePart
{
    public DeliveryTarget rpcTarget = DeliveryTarget.ToAllViaServer;
    public int maxAmount = 60;
    public int amountPerGasCan = 20;
    public bool isFull;
    public string[] msm = [];
    public SceneActionList Complete = new();
    public SceneActionList PullGasLocal = new();
    public Text? info;
    public Image? bar;
    public int actualAmount;
    /// <summary>
    /// Set while this client's request waits for its answer, which blocks a second touch; it stays
    /// set after the pour that fills the tank.
    /// </summary>
    public bool recogiendo;
    public Item? item;
    public Transform? location;

    protected override void Start()
    {
        item = ManageGame.mg?.dataBaseIv?.GetObjFromList(DataBaseInventory.FuelCan);
        UpdateUI();
        if (!isFull) return;
        gameObject.layer = Layers.Default;
        Complete.Invoke();
    }

    public void UpdateUI()
    {
        if (info is not null) info.text = $"{actualAmount}/{maxAmount}L";
        // The cast keeps the fraction: 20 of 60 gives 0.33, where integer division would give 0. A
        // capacity of zero or less shows a full bar instead of dividing by it.
        if (bar is not null) bar.fillAmount = maxAmount > 0 ? Math.Clamp((float)actualAmount / maxAmount, 0f, 1f) : 1f;
    }

    public void Interactuar()
    {
        if (isFull)
        {
            gameObject.layer = Layers.Default;
            return;
        }
        if (recogiendo || owner.Length > 0) return;
        // A can already offered to another generator is not there to pour again.
        int cans = ManageGame.mg?.iv is { } iv ? iv.Spendable(DataBaseInventory.FuelCan) : item?.amount ?? 0;
        if (cans < 1)
        {
            ManageGame.mg?.ShowText(Item.InLanguage(msm), 3.5f);
            return;
        }
        SendData(true);
    }

    public void SendData(bool recogiendo)
    {
        this.recogiendo = recogiendo;
        gameObject.layer = Layers.Default;
        ManageGame.mg?.iv?.SpendingStarted(DataBaseInventory.FuelCan);
        RequestInteraction(rpcTarget);
    }

    public override void InteractuarRpc(string owner)
    {
        // Comes before the refusal check, so the mark set in SendData ends whether the pour is
        // accepted or refused.
        if (recogiendo) ManageGame.mg?.iv?.SpendingEnded(DataBaseInventory.FuelCan);
        // With 40 of 60 in the tank and two requests under way, the first answer fills it and the
        // second stops here, keeping its can.
        if (this.owner.Length > 0 || isFull)
        {
            recogiendo = false;
            if (!isFull) gameObject.layer = originalLayer;
            return;
        }
        this.owner = owner;
        ManageGame.mg?.iv?.UsedItem(DataBaseInventory.FuelCan);
        Accion(false);
    }

    public override void InteractuarRpcClone(string owner)
    {
        if (this.owner.Length > 0 || isFull) return;
        this.owner = owner;
        Accion(true);
    }

    public void Accion(bool isClone)
    {
        if (ManageGame.mg?.sm is { } sm && sm.hecharGas is { } pour)
            sm.PlayClipAtPoint(transform.position, 0.85f, 3f, 7f, null, "local", pour, 1f);
        // Whatever exceeds the capacity is lost: 50 plus 20 in a tank of 60 gives 60.
        actualAmount = Math.Min(maxAmount, actualAmount + amountPerGasCan);
        isFull = actualAmount >= maxAmount;
        UpdateUI();
        if (isFull)
        {
            gameObject.layer = Layers.Default;
            Complete.Invoke();
        }
        else
        {
            // Runs only for the player who poured, and not for the pour that fills the tank, which
            // runs Complete instead.
            if (!isClone) PullGasLocal.Invoke();
            ActiveObj();
        }
        if (location.Exists()) ManageEvent.eventos?.CancelPointer.Invoke(location);
    }

    public override void PlayerLeft(string playerName)
    {
        // A full tank still names its last owner, so without the isFull test that player's leaving
        // would make it touchable again.
        if (owner == playerName && !isFull) ActiveObj();
    }

    public void ActiveObj()
    {
        owner = "";
        gameObject.layer = originalLayer;
        recogiendo = false;
    }

    void ISessionReportSource.AddTo(SessionReport report)
    {
        // The start panel adds its on state to the same entry.
        var section = report.Section("generators");
        string key = $"{idPool}:{idView}";
        // Reusing an existing entry keeps what another source already wrote under this key,
        // whichever reports first.
        var entry = section.TryGetValue(key, out var e) && e is Dictionary<string, object?> d ? d : new Dictionary<string, object?>();
        entry["name"] = gameObject.name;
        entry["fuel"] = actualAmount;
        entry["max"] = maxAmount;
        entry["full"] = isFull;
        section[key] = entry;
    }

    public string SharedStateKey => $"tank:{idPool}:{idView}";

    /// <summary>
    /// ReadSharedState reads these by position, so both must change together.
    /// </summary>
    public object? WriteSharedState() => new object?[] { actualAmount, isFull, owner };

    public void ReadSharedState(object? state)
    {
        var f = SharedValues.Fields(state, 3);
        // Taken before the overwrite, so that receiving a full state again does not repeat
        // Complete.
        bool wasFull = isFull;
        actualAmount = Math.Clamp(SharedValues.Int(f[0], actualAmount), 0, maxAmount);
        isFull = SharedValues.Bool(f[1], isFull);
        owner = SharedValues.String(f[2]);
        recogiendo = false;
        UpdateUI();
        gameObject.layer = isFull ? 0 : originalLayer;
        if (isFull && !wasFull) Complete.Invoke();
    }
}
