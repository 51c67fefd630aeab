namespace Nightrail.Game;

/// <summary>
/// The replication of one avatar. Authority: each player's own client moves its avatar and is the only one that
/// sends for it: the stream of position, heading and walk blend at the room's send rate (see
/// <see cref="AvatarStream"/>), and the discrete changes as remote calls to the others ("GroundRpc", "CrouchRpc",
/// "DeadRpc", "RisinRpc", "StopAjustarPosRot"; the vault's "SetPosObstacle" goes through the controller) and the
/// held object as the player property "Weapon". The copies on the other clients play the stream back smoothly
/// and take the calls. Nothing is sent offline or from a copy. A player who arrives late is sent the crouch and
/// death poses again, since those calls went before it was there.
/// </summary>
public sealed partial class DataMultiplayer : Behaviour, INetworkObserved, IDownedPlayer
{
    public NetworkView? pv;
    public controlador? control;
    public Animator? anim;
    /// <summary>The hand object a copy shows (-1: empty hands); set to each index it is asked to show.</summary>
    public int actualWeapon = -1;
    public PropertyTable myCustomProperties = new();
    public float fallStart;

    private ManageEvent? hub;
    private int publishedWeapon = -1;

    /// <summary>Only the local player's own avatar, online, sends.</summary>
    private bool Sends => ManageGame.mg is { IsMultiplayer: true } && pv is { IsMine: true, View: not null };

    private bool IsCopy => ManageGame.mg is { IsMultiplayer: true } && pv is { IsMine: false };

    protected override void Awake()
    {
        pv = GetComponent<NetworkView>();
        control = GetComponent<controlador>();
        anim = GetComponent<Animator>();
    }

    protected override void OnEnable()
    {
        hub = ManageEvent.eventos;
        if (hub is null) return;
        hub.UpdatePlayerProperties.AddListener(PlayerPropertiesChange);
        hub.PlayerEnterRoom.AddListener(PlayerArrived);
    }

    protected override void OnDisable()
    {
        if (hub is null) return;
        hub.UpdatePlayerProperties.RemoveListener(PlayerPropertiesChange);
        hub.PlayerEnterRoom.RemoveListener(PlayerArrived);
        hub = null;
    }

    // ------------------------------------------------------------------ senders (the local avatar)

    public void SetOnGround(bool b)
    {
        if (Sends) pv!.RPC("GroundRpc", DeliveryTarget.ToOthers, b);
    }

    public void SetCrouch(bool crouch)
    {
        if (Sends) pv!.RPC("CrouchRpc", DeliveryTarget.ToOthers, crouch);
    }

    /// <summary>The local player died: the other clients lay his copy down.</summary>
    public void Dead()
    {
        if (Sends) pv!.RPC("DeadRpc", DeliveryTarget.ToOthers);
    }

    /// <summary>The local player revives: the other clients stand his copy up at his rising point.</summary>
    public void Rising()
    {
        if (Sends) pv!.RPC("RisinRpc", DeliveryTarget.ToOthers);
    }

    /// <summary>Ends the scripted move the copies of this avatar are making.</summary>
    public void StopAjustarSeguir()
    {
        if (Sends) pv!.RPC("StopAjustarPosRot", DeliveryTarget.ToOthers);
    }

    /// <summary>Publishes what the local player holds (-1: nothing) as its "Weapon" property, when it changed.</summary>
    public void ObjOnHand(int index)
    {
        if (!Sends || index == publishedWeapon || RoomService.Current is not { } service) return;
        publishedWeapon = index;
        myCustomProperties[RoomKeys.Weapon] = index;
        service.Client.LocalPlayer.SetCustomProperties(new PropertyTable { [RoomKeys.Weapon] = index });
    }

    /// <summary>
    /// Hub event <c>PlayerEnterRoom</c>: the newcomer missed the calls that put this avatar in its pose. The
    /// server hands them to it after the room's objects, once its scene is ready; the others take them again,
    /// which changes nothing.
    /// </summary>
    public void PlayerArrived(NetPlayer player)
    {
        if (!Sends) return;
        if (anim is not null && anim.GetBool("agachado")) SetCrouch(true);
        if (controlador.PlayerDead) Dead();
    }

    // ------------------------------------------------------------------ receivers (the copies)

    public void GroundRpc(bool onGround, RpcInfo info = default)
    {
        if (anim is null || !FromOwner(info, nameof(GroundRpc))) return;
        if (!onGround)
        {
            landingPending = false;
            anim.SetInteger("aterrizar", 0);
            anim.SetBool("onGround", false);
            fallStart = StreamedHeight;
            return;
        }
        // The call outruns the stream: the copy lands when its played-back body reaches the ground.
        landingPending = true;
        landingHeardAt = Time.unscaledTime;
        if (LandingReached()) Land(transform.position.Y);
    }

    /// <summary>A drop of more than the controller's landing distance lands hard, anything less softly.</summary>
    private void Land(float height)
    {
        landingPending = false;
        if (anim is null) return;
        anim.SetInteger("aterrizar", 0);
        anim.SetBool("onGround", true);
        float distance = control?.distanciaAterrizar ?? 0f;
        anim.SetInteger("aterrizar", height > fallStart - distance ? 2 : 1);
        StartTask(LandingTask, LandingReset());
    }

    private const string LandingTask = "Aterrizar";

    private IEnumerator<Wait> LandingReset()
    {
        yield return Wait.Seconds(0.2f);
        anim?.SetInteger("aterrizar", 0);
    }

    public void CrouchRpc(bool b, RpcInfo info = default)
    {
        if (FromOwner(info, nameof(CrouchRpc))) anim?.SetBool("agachado", b);
    }

    /// <summary>
    /// Whether this copy lies dead ("DeadRpc" came and "RisinRpc" not yet); the monster's scans pass over it.
    /// The local player's own death blinds the monster through the hub instead.
    /// </summary>
    public bool IsDown { get; private set; }

    public void DeadRpc(RpcInfo info = default)
    {
        // A copy already lying dead (the call again for a newcomer) stays as it lies.
        if (IsDown || !FromOwner(info, nameof(DeadRpc))) return;
        IsDown = true;
        if (moving) EndMove();
        LetGo();
        if (control is not null) control.transmitirRot = control.transmitirPos = false;
        anim?.SetBool("muerto", true);
        anim?.SetInteger("accion", 2);
    }

    public void RisinRpc(RpcInfo info = default)
    {
        if (!FromOwner(info, nameof(RisinRpc))) return;
        IsDown = false;
        if (moving) EndMove();
        LetGo();
        anim?.SetBool("muerto", false);
        anim?.SetInteger("accion", 0);
        if (control is not null) control.transmitirRot = control.transmitirPos = true;
        var owner = pv?.Owner?.NickName;
        var point = owner is null ? null : ManageGame.mg?.cr?.GetPointByOwner(RisingPack, owner);
        if (point is null)
        {
            Log.Warn($"rising: no \"{RisingPack}\" point for '{owner}'; the copy stands up where it lies");
            return;
        }
        var at = point.transform.position;
        transform.position = at;
        transform.rotation = Rotation.Euler(0, point.transform.eulerAngles.Y, 0);
        PinAt(at);
    }

    private const string RisingPack = "rising";

    /// <summary>
    /// Whether a call through this avatar came from its owner (or from this client itself). The server stamps
    /// every sender, so a call another player sent through this avatar is known, and refused: no client speaks
    /// for another.
    /// </summary>
    public bool FromOwner(RpcInfo info, string call)
    {
        var owner = pv?.Owner;
        if (info.Sender is not { } sender)
        {
            // A direct call is this client's own; one from the room whose sender has gone speaks for nobody.
            if (!info.FromNetwork || info.SentByMe) return true;
            Log.Warn($"{call}: its sender has left the room; ignored");
            return false;
        }
        if (owner is null || sender.ActorNumber == owner.ActorNumber) return true;
        Log.Warn($"{call}: {sender} sent it through the avatar of {owner}; ignored");
        return false;
    }

    private void LetGo() => GetComponent<myObject>()?.LeaveIk();

    /// <summary>Hub event <c>UpdatePlayerProperties</c>: the copy of that player's avatar shows what he holds.</summary>
    public void PlayerPropertiesChange(NetPlayer player, PropertyTable properties)
    {
        if (!IsCopy || pv!.Owner?.NickName != player.NickName) return;
        if (properties.TryGetValue(RoomKeys.Weapon, out var value) && value is int index) SetWeapon(index);
    }

    /// <summary>Shows object <paramref name="index"/> in the copy's hands (-1 empties them) and remembers it.</summary>
    public void SetWeapon(int index)
    {
        if (index == actualWeapon) return;
        var hands = GetComponent<myObject>();
        if (hands is null) return;
        if (index < 0) hands.ResetAll();
        else hands.ObjInHand(true, index, out _);
        actualWeapon = index;
    }
}
