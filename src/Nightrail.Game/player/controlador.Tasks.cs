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

    /// <summary>Starts the vault over an obstacle.</summary>
    public void SaltarObstaculo(GameObject obj)
    {
        haciendo = true;
        StartTask("Saltar", Vault(obj));
    }

    private IEnumerator<Wait> Vault(GameObject obj)
    {
        var obstacle = obj.GetComponent<IObstaculo>() ?? obj.GetComponentInParent<IObstaculo>();
        if (obstacle is null)
        {
            Log.Warn($"vault: '{obj.name}' is tagged \"{TagObstaculo}\" but is no obstacle");
            Reset();
            yield break;
        }
        fuerzaRootPosition = obstacle.fuerza;
        var (targetPos, targetYaw) = obstacle.GetPos(transform);
        if (motor is not null) motor.noGravedad = true;
        anim?.SetBool("forceToStand", true);
        restaurarRotacion = true;
        SetPosCloneMultiplayer(new Vector3(targetPos.X, targetPos.Z, obstacle.fuerza));
        if (camara is { } c)
        {
            c.SpeedAngleReset(0.4f);
            c.AcoplarAnguloXY(new Vector3(mascara ? 0 : 1, 1, 1));
            c.SendAngles(45f, targetYaw);
        }
        obstacle.OffColider();
        conRotacion = false;
        anim?.SetInteger("accion", 2);

        // The follow: the body closes on the approach pose while the vault clip carries it over.
        float step = 0f;
        for (float t = 0f; t < 0.8f; t += Time.deltaTime)
        {
            Glide(targetPos, ref step);
            yield return Wait.NextFrame;
        }
        anim?.SetInteger("accion", 0);
        if (!mascara && camara is { } c2)
        {
            c2.SpeedAngleReset(0.9f);
            c2.SendAngle(5f);
            c2.AcoplarAnguloXY(new Vector3(1, 0, 1));
        }
        for (float t = 0f; t < 0.2f; t += Time.deltaTime)
        {
            Glide(targetPos, ref step);
            yield return Wait.NextFrame;
        }
        GetComponent<ShakeSetting>()?.SendEvent(ShakePresets.Obstaculo);
        obstacle.OnColider();
        camara?.Reset();
        Reset();
    }

    private void Glide(Vector3 target, ref float step)
    {
        var from = transform.position;
        var to = Metodos.MoveXZ(from, target, 0.5f, ref step, false);
        if (motor?.baseCharacterController is { } cc) cc.Move(to - from);
        else transform.position = to;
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

    /// <summary>Where the vault takes the player (the near or far side), and the yaw to face.</summary>
    (Vector3 position, float yaw) GetPos(Transform player);

    void OffColider();
    void OnColider();
}
