using Nightrail.Net.Client;

namespace Nightrail.Game;

/// <summary>
/// The replication of one avatar: its owner streams position, facing and the locomotion blend; the
/// copies on the other clients follow, and take the ground, crouch and vault notices. Authority: each
/// player's own client moves its avatar; nothing is sent offline or from a copy.
/// </summary>
public sealed partial class DataMultiplayer : Behaviour, INetworkObserved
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
        if (ManageGame.mg is not { IsMultiplayer: true } || pv is null || pv.IsMine || following) return;
        float k = Mathf.Clamp01(12f * Time.deltaTime);
        transform.position = Vector3.Lerp(transform.position, streamedPosition, k);
        transform.rotation = Quaternion.Slerp(transform.rotation, Rotation.Euler(0, streamedYaw, 0), k);
    }

    public void OnSerializeView(ViewStream stream)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(transform.position);
            stream.SendNext(transform.eulerAngles.Y);
            stream.SendNext(control?.RotarCaminarValue ?? 0f);
            return;
        }
        if (stream.ReceiveNext() is Vector3 p) streamedPosition = p;
        if (stream.ReceiveNext() is float yaw) streamedYaw = yaw;
        if (stream.ReceiveNext() is float blend) anim?.SetFloat("RotarCaminar", blend);
    }
}
