/*
 * Awake claims the static registration and runs StartSession, the one pass that sets the scene up.
 * Its order matters: the mode and player name come first, the slot is matched against that name,
 * and the slot's id then picks the "start" point where the avatar is spawned. A null room stands
 * for offline play through all of these steps. Afterwards the object serves as a lookup: avatars
 * add their views to a shared list, which is pruned when a player leaves, and both changes send
 * the new count to the event hub.
 */
namespace Nightrail.Game;

/// <summary>
/// The game scene's session manager and directory. When the scene starts it applies the game mode,
/// takes the local player's slot, spawns the local avatar and reads the session values; online it
/// relays the room's notices to the hub and opens and closes the room.
/// </summary>
public sealed partial class ManageGame : Behaviour, IRoomListener
{
    private static readonly WorldStatic<ManageGame?> Registered = new(null);

    public static ManageGame? mg { get => Registered.Value; set => Registered.Value = value; }

    public const string OfflineName = "unknow";

    // Scene configuration.
    public Metodos? mt;
    public ControlRising? cr;
    public Transform? MainCamara;
    public Template[] jugadoresClone = [];
    public Transform? papel;
    public Template? textClone;
    public ObjGameMode[] objGameMode = [];

    // Session state.
    public GameObject? jugador;
    public readonly List<NetworkView> jugadores = new();
    public string playerName = "";
    public int randomIndex;
    public int ourPointId;
    /// <summary>
    /// Any nonzero value makes ControlRising keep a departing player's slot; the value 1 also stops
    /// RoomStatus from reopening the room.
    /// </summary>
    public int startGame;
    public int EnemigoID;
    public int ColorTrain;
    public bool IsMultiplayer;

    protected override void Awake()
    {
        if (mg.Exists() && mg != this)
        {
            DestroyImmediate(this);
            return;
        }
        StartSession();
    }

    protected override void OnDestroy()
    {
        // Only its own registrations are cleared, so a duplicate removed in Awake, or a manager
        // already replaced, leaves the current one in place.
        if (mg == this) mg = null;
        if (RoomService.Current is { } service && service.Listener == this) service.Listener = null;
    }

    private void StartSession()
    {
        IsMultiplayer = SaveLoad.multijugador;
        // Must precede TakeSlot: ControlRising.UpdateData reaches this object through mg to
        // compare playerName and write ourPointId.
        mg = this;
        if (RoomService.Current is { } service) service.Listener = this;
        // OnlineRoom reads IsMultiplayer, so the flag has to be set before this.
        var room = OnlineRoom;
        if (IsMultiplayer && room is null)
        {
            Log.Error("session: online game without a joined room; playing offline");
            IsMultiplayer = false;
        }

        playerName = room?.LocalPlayer.NickName ?? OfflineName;
        ApplyGameMode();
        TakeSlot(room);

        var template = ChooseAvatarTemplate();
        var start = cr?.GetPointByID("start", ourPointId);
        if (start is null || template is null)
        {
            Log.Error(template is null ? "session: no avatar template in the scene" : $"session: no \"start\" point for slot {ourPointId}");
        }
        else
        {
            // Only the camera's yaw follows the start point; its other two angles are kept.
            var pose = start.Pose;
            if (MainCamara.Exists())
                MainCamara.eulerAngles = MainCamara.eulerAngles with { Y = pose.eulerAngles.Y };
            jugador = room is null
                ? Instantiate(template, pose.position, pose.rotation)
                : room.Instantiate(template.name, pose.position, pose.rotation, 0, null);
        }

        ReadSessionValues(room);
        ApplyCustomization(room);
        // The delay gives the avatars' copies time to appear before the weapons are announced
        // again; offline the call returns without effect.
        Invoke(UpdatePlayerProperties, 1f);
        if (room?.LocalPlayer.Rejoined == true) StartTask(nameof(AwaitSharedState), AwaitSharedState());
    }

    private void ApplyGameMode()
    {
        foreach (var mode in objGameMode)
        {
            if (mode.ModoMultijugador != IsMultiplayer) continue;
            foreach (var t in mode.EnableObj) if (t.Exists()) t.gameObject.SetActive(true);
            foreach (var t in mode.DisableObj) if (t.Exists()) t.gameObject.SetActive(false);
            foreach (var t in mode.DestroyObj) if (t.Exists()) Destroy(t.gameObject);
            return; // later records of the same mode are ignored
        }
    }

    /// <summary>
    /// Online, slots follow the member list and ourPointId is set from there. Offline, the first
    /// slot is taken directly and its owner is left as it was.
    /// </summary>
    private void TakeSlot(IRoomSession? room)
    {
        if (cr is null) { Log.Error("session: no slots (ControlRising) in the scene"); return; }
        if (room is not null) { cr.UpdateData(); return; }
        if (cr.points.Length == 0) { Log.Error("session: the scene has no player slots"); return; }
        ourPointId = cr.points[0].idPoint;
        cr.points[0].disponible = false;
    }

    /// <summary>
    /// Picks the template named like the saved PlayerId; with no save or no match, the first in the
    /// array, or null when the array is empty.
    /// </summary>
    private Template? ChooseAvatarTemplate()
    {
        var id = SaveLoad.Save.Exists() ? SaveLoad.Save.PlayerId : "";
        foreach (var t in jugadoresClone)
            if (t is not null && t.name == id) return t;
        return jugadoresClone.Length > 0 ? jugadoresClone[0] : null;
    }

    private void ReadSessionValues(IRoomSession? room)
    {
        if (room is null)
        {
            startGame = 0;
            // The upper bound is exclusive, so the result is 0 or 1.
            randomIndex = Random.Range(0, 2);
            return;
        }
        startGame = RoomInt(room, RoomKeys.Started);
        randomIndex = RoomInt(room, RoomKeys.Variant);
    }

    private void ApplyCustomization(IRoomSession? room)
    {
        var save = SaveLoad.Save;
        var enemy = save.Exists() ? save.GetHashtable(RoomKeys.Enemy) : null;
        var colour = save.Exists() ? save.GetHashtable(RoomKeys.TrainColour) : null;
        if (enemy is null || colour is null)
            Log.Warn($"session: no \"{(enemy is null ? RoomKeys.Enemy : RoomKeys.TrainColour)}\" choice recorded; using the first option");
        // Online the room's enemy overrides the saved one: with 2 saved and 1 in the room,
        // EnemigoID becomes 1 and so does the save entry's extraId below. The train colour stays
        // the local choice.
        EnemigoID = room is null ? enemy?.extraId ?? 0 : RoomInt(room, RoomKeys.Enemy);
        ColorTrain = colour?.extraId ?? 0;
        if (enemy is not null) enemy.extraId = EnemigoID;
    }

    /// <summary>
    /// A missing key or a value that is not an int reads as 0.
    /// </summary>
    private static int RoomInt(IRoomSession room, string key) =>
        room.RoomProperties.TryGetValue(key, out var v) && v is int i ? i : 0;

    /// <summary>The avatar whose view belongs to the player with that nickname.</summary>
    public Transform? GetPlayerByName(string name)
    {
        foreach (var view in jugadores)
            if (view.Exists() && view.Owner?.NickName == name) return view.transform;
        return null;
    }

    public int CantidadDeJugadores() => jugadores.Count;

    /// <summary>Each avatar, local or remote, announces itself here when it is created online.</summary>
    public void AddPlayer(NetworkView? view)
    {
        if (view is null) return;
        jugadores.Add(view);
        ManageEvent.eventos?.PlayerCounter.Invoke(jugadores.Count);
    }

    /// <summary>Forgets a departing player's avatar and every avatar that no longer exists.</summary>
    public void UpdateListStatus(NetPlayer player)
    {
        // With three views, one of the leaver and one already destroyed, a single view remains and
        // listeners receive 1.
        jugadores.RemoveAll(v => !v.Exists() || v.Owner?.NickName == player.NickName);
        ManageEvent.eventos?.PlayerCounter.Invoke(jugadores.Count);
    }
}
