namespace Nightrail.Game;

/// <summary>The players' slots and the named sets of spawn and revival points.</summary>
public sealed class ControlRising : Behaviour, ISharedStatePart, ISessionReportSource
{
    public Points[] points = [];
    public PackPoints[] packPoints = [];

    protected override void Awake() => SharedState.Register(this);

    protected override void OnDestroy() => SharedState.Unregister(this);

    protected override void OnEnable()
    {
        var hub = ManageEvent.eventos;
        if (hub is null) return;
        hub.PlayerEnterRoom.AddListener(PlayerJoined);
        hub.PlayerLeftRoom.AddListener(PlayerLeft);
    }

    protected override void OnDisable()
    {
        var hub = ManageEvent.eventos;
        if (hub is null) return;
        hub.PlayerEnterRoom.RemoveListener(PlayerJoined);
        hub.PlayerLeftRoom.RemoveListener(PlayerLeft);
    }

    /// <summary>Frees every slot, then gives the i-th member of the room slot i.</summary>
    public void UpdateData()
    {
        ClearAllPoint();
        var room = RoomSession.Current;
        if (room is null) return;
        var players = room.PlayerList;
        var mg = ManageGame.mg;
        for (int i = 0; i < players.Count && i < points.Length; i++)
        {
            var slot = points[i];
            slot.disponible = false;
            slot.owner = players[i].NickName;
            if (mg.Exists() && slot.owner == mg.playerName) mg.ourPointId = slot.idPoint;
        }
        if (players.Count > points.Length)
            Log.Warn($"slots: {players.Count} players but only {points.Length} slots");
    }

    public void ClearAllPoint()
    {
        foreach (var p in points)
        {
            p.disponible = true;
            p.owner = "";
        }
    }

    /// <summary>The slot id of the player with that nickname; 1 when no slot is theirs.</summary>
    public int GetIdFromPack(string nickname)
    {
        foreach (var p in points)
            if (p.owner == nickname) return p.idPoint;
        return 1;
    }

    public RisingPoint? GetPointByID(string idPack, int idPoint)
    {
        foreach (var pack in packPoints)
        {
            if (pack.idPack != idPack) continue;
            foreach (var rp in pack.points)
                if (rp.Exists() && rp.idPoint == idPoint) return rp;
        }
        return null;
    }

    public RisingPoint? GetPointByOwner(string idPack, string nickname) => GetPointByID(idPack, GetIdFromPack(nickname));

    /// <summary>A rejoiner whose slot was kept takes it back as it is; everyone else's slot stays put.</summary>
    public void PlayerJoined(NetPlayer player)
    {
        if (player.Rejoined && Array.Exists(points, p => p.owner == player.NickName)) return;
        UpdateData();
    }

    /// <summary>
    /// Once the match runs, or the room is closed for it, a departing player's slot is kept. A room that was
    /// closed only for being full (it held its last place until this departure) is still waiting: its slots follow.
    /// </summary>
    public void PlayerLeft(NetPlayer player)
    {
        var room = RoomSession.Current;
        var mg = ManageGame.mg;
        if (room is null) return;
        bool wasFull = room.PlayerCount + 1 >= room.MaxPlayers;
        if (!room.IsOpen && !wasFull) return;
        if (mg.Exists() && mg.startGame != 0) return;
        UpdateData();
    }

    public string SharedStateKey => "slots";

    /// <summary>Each slot's owner, in slot order ("" for a free one).</summary>
    public object? WriteSharedState()
    {
        var owners = new string[points.Length];
        for (int i = 0; i < points.Length; i++) owners[i] = points[i].owner;
        return owners;
    }

    /// <summary>
    /// Slots stand as the master's: once the match runs they no longer follow the member list, so a rejoiner
    /// would count itself into the wrong one if a player had left before it came back.
    /// </summary>
    public void ReadSharedState(object? state)
    {
        if (state is not string[] owners) return;
        var mg = ManageGame.mg;
        for (int i = 0; i < points.Length && i < owners.Length; i++)
        {
            points[i].owner = owners[i];
            points[i].disponible = owners[i].Length == 0;
            if (mg.Exists() && owners[i].Length > 0 && owners[i] == mg.playerName) mg.ourPointId = points[i].idPoint;
        }
    }

    /// <summary>Each slot's owner by slot id: what every client of a room must agree on.</summary>
    void ISessionReportSource.AddTo(SessionReport report)
    {
        var section = report.Section("slots");
        foreach (var p in points) section[p.idPoint.ToString(System.Globalization.CultureInfo.InvariantCulture)] = p.owner;
    }
}
