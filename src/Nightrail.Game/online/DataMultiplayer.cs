using Nightrail.Net.Client;

namespace Nightrail.Game;

/// <summary>
/// The replication of one avatar: its owner streams position, facing and the locomotion blend; the
/// copies on the other clients follow, and take the ground, crouch and vault notices. Authority: each
/// player's own client moves its avatar; nothing is sent offline or from a copy.
/// </summary>
public sealed partial class DataMultiplayer : Behaviour, INetworkObserved, IDownedPlayer
{
    public NetworkView? pv;
    public controlador? control;
    public Animator? anim;
    public Vector3 target;
    public Vector3 angle;
    public float fuerzaRoot = 1f;
    public string nameAnim = "";
    public int statusAnim;
    public float fallStart;

    private Vector3 streamedPosition;
    private float streamedYaw;
    private bool following;

    private bool Sends => ManageGame.mg is { IsMultiplayer: true } && pv is { IsMine: true };

    protected override void Awake()
    {
        pv = GetComponent<NetworkView>();
        control = GetComponent<controlador>();
        anim = GetComponent<Animator>();
        streamedPosition = transform.position;
        streamedYaw = transform.eulerAngles.Y;
    }

    public void SetOnGround(bool b)
    {
        if (Sends) pv!.RPC("GroundRpc", DeliveryTarget.ToOthers, b);
    }

    public void SetCrouch(bool crouch)
    {
        if (Sends) pv!.RPC("CrouchRpc", DeliveryTarget.ToOthers, crouch);
    }

    public void GroundRpc(bool onGround)
    {
        if (anim is null) return;
        anim.SetBool("onGround", onGround);
        if (!onGround)
        {
            fallStart = transform.position.Y;
            return;
        }
        // A long fall lands hard on the copies.
        float fell = fallStart - transform.position.Y;
        anim.SetInteger("aterrizar", control is not null && fell > control.distanciaAterrizar ? 1 : 2);
        Invoke(() => anim?.SetInteger("aterrizar", 0), 0.2f);
    }

    public void CrouchRpc(bool b) => anim?.SetBool("agachado", b);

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

    /// <summary>
    /// Whether this copy lies dead ("DeadRpc" came and "RisinRpc" not yet); the monster's scans pass over it.
    /// The local player's own death blinds the monster through the hub instead.
    /// </summary>
    public bool IsDown { get; private set; }

    public void DeadRpc()
    {
        IsDown = true;
        anim?.SetBool("muerto", true);
        anim?.SetInteger("accion", 2);
    }

    public void RisinRpc()
    {
        IsDown = false;
        StopTask("Seguir");
        following = false;
        anim?.SetBool("muerto", false);
        anim?.SetInteger("accion", 0);
        var owner = pv?.Owner?.NickName;
        var point = owner is null ? null : ManageGame.mg?.cr?.GetPointByOwner(RisingPack, owner);
        if (point is null)
        {
            Log.Warn($"rising: no \"{RisingPack}\" point for '{owner}'; the copy stands up where it lies");
            return;
        }
        var at = point.transform.position;
        float yaw = point.transform.eulerAngles.Y;
        transform.position = streamedPosition = at;
        transform.rotation = Rotation.Euler(0, yaw, 0);
        streamedYaw = yaw;
    }

    private const string RisingPack = "rising";

    /// <summary>Moves this copy to <paramref name="targetPos"/>; the instruction text "value,parameter" sets an int parameter meanwhile.</summary>
    public void AjustarSeguir(Vector3 targetPos, Vector2 angles, float fuerzaAnim, string parametros)
    {
        target = targetPos;
        angle = new Vector3(angles.X, angles.Y, 0);
        fuerzaRoot = fuerzaAnim;
        var parts = parametros.Split(',');
        nameAnim = parts.Length == 2 ? parts[1] : "";
        statusAnim = parts.Length == 2 && int.TryParse(parts[0], out int v) ? v : 0;
        if (control is not null) control.fuerzaRootPosition = fuerzaAnim;
        if (nameAnim.Length > 0) anim?.SetInteger(nameAnim, statusAnim);
        following = true;
        StartTask("Seguir", Follow());
    }

    private IEnumerator<Wait> Follow()
    {
        float step = 0f;
        for (float t = 0f; t < 1f; t += Time.deltaTime)
        {
            transform.position = Metodos.MoveXZ(transform.position, target, 0.5f, ref step, false);
            yield return Wait.NextFrame;
        }
        if (nameAnim.Length > 0) anim?.SetInteger(nameAnim, 0);
        if (control is not null) control.fuerzaRootPosition = 1f;
        streamedPosition = transform.position;
        following = false;
    }

    protected override void Update()
    {
        if (control is null || control.IsLocal || following) return;
        float k = Mathf.Clamp01(12f * Time.deltaTime);
        transform.position = Vector3.Lerp(transform.position, streamedPosition, k);
        transform.rotation = Quaternion.Slerp(transform.rotation, Rotation.Euler(0, streamedYaw, 0), k);
    }

    /// <summary>The walk blend runs from 0 (idle) to 2 (run); one byte over that range is finer than the eye sees.</summary>
    private const float BlendMax = 2f;

    public void OnSerializeView(ViewStream stream)
    {
        if (stream.IsWriting)
        {
            stream.WritePosition(transform.position);
            stream.WriteRotation(Rotation.Euler(0, transform.eulerAngles.Y, 0));
            stream.WriteSmallFloat(control?.RotarCaminarValue ?? 0f, 0f, BlendMax);
            return;
        }
        streamedPosition = stream.ReadPosition();
        var facing = stream.ReadRotation();
        float blend = stream.ReadSmallFloat(0f, BlendMax);
        if (!stream.ReadsMatched) return;
        streamedYaw = Rotation.ToEuler(facing).Y;
        anim?.SetFloat("RotarCaminar", blend);
    }
}
