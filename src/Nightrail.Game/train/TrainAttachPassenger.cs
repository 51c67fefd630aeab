namespace Nightrail.Game;

/// <summary>
/// Who rides the train. The deck volumes report the objects that step on and off; objects with a passenger
/// tag are counted (several volumes overlap, so entries are counted, not objects) and carried by the car
/// they stepped onto. The local avatar's first entry and last exit tell the hub (<c>IsOnTrain</c>) and every
/// client, which keeps the same list of riders' names in <see cref="Players"/>.
/// Authority: each client reports only its own avatar; the server stamps the sender, so the name added or
/// removed is always the sender's own.
/// </summary>
public sealed class TrainAttachPassenger : PickupObj
{
    public const int MaxEntries = 20;

    /// <summary>Tags of the objects that count as passengers.</summary>
    public string[] passengerTags = ["Player"];

    /// <summary>Entries of passengers into the deck volumes, within 0 to <see cref="MaxEntries"/>.</summary>
    public int amountParent;

    /// <summary>Run when the first passenger entry arrives, and when the last one leaves.</summary>
    public SceneActionList EnterOwner = new(), ExitOwner = new();

    /// <summary>Names of the players on board, the same on every client.</summary>
    public readonly List<string> Players = new();

    /// <summary>True while the local avatar is on board.</summary>
    public bool localOnBoard;

    private readonly List<(Transform rider, TrainCar car)> carried = new();

    protected override void Awake()
    {
        base.Awake();
        if (ManageGame.mg is { } mg) mg.passenger = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ManageGame.mg is { } mg && mg.passenger == this) mg.passenger = null;
    }

    private bool IsPassenger(GameObject go) => Array.IndexOf(passengerTags, go.tag) >= 0;

    /// <summary>An object stepped into a deck volume of <paramref name="parent"/>'s car.</summary>
    public void SetPassengerParent(GameObject obj, Transform parent)
    {
        if (!obj.Exists() || !IsPassenger(obj)) return;
        if (parent.GetComponentInParent<TrainCar>() is { } car)
        {
            carried.Add((obj.transform, car));
            Carry(obj.transform);
        }
        if (amountParent >= MaxEntries) return;
        amountParent++;
        if (amountParent != 1) return;
        EnterOwner.Invoke();
        OnBoard(obj, true);
    }

    /// <summary>An object left a deck volume.</summary>
    public void RemovePassengerParent(GameObject obj)
    {
        if (!obj.Exists() || !IsPassenger(obj)) return;
        // The oldest volume it was in lets go first; it rides with the car it stepped onto last.
        var rider = obj.transform;
        int i = carried.FindIndex(c => c.rider == rider);
        if (i >= 0)
        {
            var car = carried[i].car;
            carried.RemoveAt(i);
            car.riders.Remove(rider);
        }
        Carry(rider);
        if (amountParent <= 0) return;
        amountParent--;
        if (amountParent != 0) return;
        ExitOwner.Invoke();
        OnBoard(obj, false);
    }

    /// <summary>Hands the rider to the car it entered last, and takes it off every other car.</summary>
    private void Carry(Transform rider)
    {
        TrainCar? last = null;
        foreach (var (r, car) in carried)
            if (r == rider) last = car;
        foreach (var (_, car) in carried) if (car != last) car.riders.Remove(rider);
        if (last is not null && !last.riders.Contains(rider)) last.riders.Add(rider);
    }

    private void OnBoard(GameObject obj, bool on)
    {
        if (obj.tag != "Player") return;
        localOnBoard = on;
        ManageEvent.eventos?.IsOnTrain.Invoke(on);
        RequestIntValue(on ? 1 : -1, DeliveryTarget.ToAllViaServer);
    }

    /// <summary>A rider's report: +1 adds the player's name, −1 removes it.</summary>
    public override void IntValue(int amount, string owner)
    {
        if (owner.Length == 0) return;
        if (amount > 0 && !Players.Contains(owner)) Players.Add(owner);
        else if (amount < 0) Players.Remove(owner);
    }

    public override void PlayerLeft(string playerName) => Players.Remove(playerName);
}
