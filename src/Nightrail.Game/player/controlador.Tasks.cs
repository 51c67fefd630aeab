namespace Nightrail.Game;

/// <summary>The controller's timed moves: the landing, the step-turns and the vault.</summary>
public sealed partial class controlador
{
    private IEnumerator<Wait> Landing()
    {
        haciendo1 = true;
        inputMobile?.CancelLookBack();
        anim?.SetInteger(aterrizar, 2);
        if (!mascara && camara is { } c)
        {
            float pitch = c.angle.X;
            if (pitch > 60f || pitch < 5f)
            {
                c.SendAngle(pitch > 60f ? 59f : 10f);
                c.SpeedAngleReset(1f);
                c.AcoplarAnguloXY(new Vector3(1, 0, 0));
            }
            else c.AcoplarAnguloXY(Vector3.Zero);
        }
        yield return Wait.Seconds(0.2f);
        anim?.SetInteger(aterrizar, 0);
        camara?.Reset();
        haciendo1 = false;
    }

    private IEnumerator<Wait> StepTurn(bool right)
    {
        estaRotando = true;
        anim?.SetInteger(rotarLR, right ? 2 : 1);
        yield return Wait.Seconds(0.13f);
        anim?.SetInteger(rotarLR, 0);
        yield return Wait.Seconds(0.3f);
        valorRotacion = 0f;
        estaRotando = false;
    }

    /// <summary>Vaults this player started (the report's count).</summary>
    public int vaults;

    /// <summary>Starts the vault over an obstacle.</summary>
    public void SaltarObstaculo(GameObject obj)
    {
        haciendo = true;
        vaults++;
        StartTask("Saltar", Vault(obj));
    }

    private IEnumerator<Wait> Vault(GameObject obj)
    {
        var obstacle = obj.GetComponent<IObstaculo>() ?? obj.GetComponentInParent<IObstaculo>();
        var approach = obstacle?.GetPos(transform);
        if (obstacle is null || approach is null)
        {
            Log.Warn($"vault: '{obj.name}' is tagged \"{TagObstaculo}\" but is no obstacle with approach points");
            Reset();
            yield break;
        }
        fuerzaRootPosition = obstacle.fuerza;
        // The follow lines the body up with the approach point while the vault clip's root motion carries it over.
        var follow = ManageGame.mg?.posicionar;
        if (follow is not null)
        {
            follow.Parametros(approach, 0.5f, Vector2.Zero, 0f);
            follow.AjustarSeguir(lockJoystick: false, conRotacion: false, multiplayer: false, useVectorY: false, parametros: "", fuerzaAnimMultiplayer: 1f);
        }
        else Log.Warn("vault: no positioning service in the scene; the vault goes by root motion alone");
        var targetPos = approach.position;
        SetPosCloneMultiplayer(new Vector3(targetPos.X, targetPos.Z, obstacle.fuerza));
        if (camara is { } c)
        {
            c.SpeedAngleReset(0.4f);
            c.AcoplarAnguloXY(new Vector3(mascara ? 0 : 1, 1, 1));
            c.SendAngles(45f, approach.eulerAngles.Y);
        }
        obstacle.OffColider();
        conRotacion = false;
        anim?.SetInteger("accion", 2);
        yield return Wait.Seconds(0.8f);
        anim?.SetInteger("accion", 0);
        if (!mascara && camara is { } c2)
        {
            c2.SpeedAngleReset(0.9f);
            c2.SendAngle(5f);
            c2.AcoplarAnguloXY(new Vector3(1, 0, 1));
        }
        yield return Wait.Seconds(0.2f);
        GetComponent<ShakeSetting>()?.SendEvent(ShakePresets.Obstaculo);
        obstacle.OnColider();
        if (follow is not null) follow.seguir = false;
        camara?.Reset();
        Reset();
    }

    /// <summary>Online, from the player's own avatar: tells the other clients where it vaults to (x, z) and with what force.</summary>
    public void SetPosCloneMultiplayer(Vector3 pos)
    {
        if (ManageGame.mg is { IsMultiplayer: true } && IsLocal) (motor?.pv ?? pv)?.RPC("SetPosObstacle", DeliveryTarget.ToOthers, pos);
    }

    /// <summary>On the copies: the avatar vaults to (pos.x, its height, pos.y) with the animation force pos.z.</summary>
    public void SetPosObstacle(Vector3 pos, RpcInfo info = default)
    {
        var sync = GetComponent<DataMultiplayer>();
        if (sync is null || !sync.FromOwner(info, nameof(SetPosObstacle))) return;
        sync.AjustarSeguir(new Vector3(pos.X, transform.position.Y, pos.Y), Vector2.Zero, pos.Z, "0002,accion");
    }
}

/// <summary>A vaultable obstacle: the force of its vault, the approach pose for the player, and its colliders.</summary>
public interface IObstaculo
{
    float fuerza { get; }

    /// <summary>The approach point on the player's side (its yaw is the one to face); none when the obstacle has no points.</summary>
    Transform? GetPos(Transform player);

    void OffColider();
    void OnColider();
}
