namespace Nightrail.Game;

/// <summary>
/// The scripted move of an avatar: a copy eases to where the owner vaulted ("SetPosObstacle"), and scripted
/// positioning may move the local avatar the same way, sending nothing. The stream's playback waits meanwhile.
/// </summary>
public sealed partial class DataMultiplayer
{
    public Vector3 target;
    public Vector3 angle;
    public int statusAnim;
    public bool useRotation;
    public bool useVectorY;
    public string nameAnim = "";
    public float fuerzaRoot = 1f;

    private const string MoveTask = "SetPosRot";
    private const float MoveDeadline = 2f;
    private bool moving;

    /// <summary>
    /// Starts a move to <paramref name="targetPos"/>. <paramref name="parametros"/> is three flags ("0" off,
    /// anything else on: turn towards <paramref name="angles"/>, turn by root motion, move vertically too), the
    /// value for an int animator parameter, a comma and that parameter's name: the vault sends "0002,accion".
    /// </summary>
    public void AjustarSeguir(Vector3 targetPos, Vector2 angles, float fuerzaAnim, string parametros)
    {
        bool turn = Flag(parametros, 0);
        useRotation = Flag(parametros, 1);
        useVectorY = Flag(parametros, 2);
        int comma = parametros.IndexOf(',');
        int end = comma < 0 ? parametros.Length : comma;
        statusAnim = end > 3 && int.TryParse(parametros.AsSpan(3, end - 3), System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out int value) ? value : 0;
        nameAnim = comma < 0 ? parametros : parametros[(comma + 1)..];
        target = targetPos;
        angle = new Vector3(angles.X, angles.Y, 0);
        fuerzaRoot = fuerzaAnim;
        StopTask(MoveTask);
        moving = true;
        StartTask(MoveTask, SetPosRot(turn));
    }

    /// <summary>The same request as a list: target position, angles, animation force and the instruction text.</summary>
    public void AjustarPosRot(object[] list)
    {
        if (list is not [Vector3 targetPos, Vector2 angles, float fuerza, string parametros])
        {
            Log.Warn("AjustarPosRot: expected a position, two angles, a force and the instruction text");
            return;
        }
        AjustarSeguir(targetPos, angles, fuerza, parametros);
    }

    /// <summary>"StopAjustarPosRot": the move ends where the copy stands.</summary>
    public void StopAjustarPosRot(RpcInfo info = default)
    {
        if (!FromOwner(info, nameof(StopAjustarPosRot))) return;
        if (moving) EndMove();
        else anim?.SetBool("forceToStand", false);
    }

    private static bool Flag(string parametros, int i) => parametros.Length > i && parametros[i] != '0';

    private IEnumerator<Wait> SetPosRot(bool conRot)
    {
        float t = 0f;
        var p = transform.position;
        var s = p;
        var r = transform.eulerAngles;
        var a = r with { Y = Metodos.FixAngle(r.Y, angle.Y) };
        r = a;
        float deadline = Time.time + MoveDeadline;
        if (control is not null)
        {
            control.conRotacion = useRotation;
            control.fuerzaRootPosition = fuerzaRoot;
            control.transmitirPos = control.transmitirRot = false;
        }
        if (nameAnim.Length > 0) anim?.SetInteger(nameAnim, statusAnim);
        // The avatar's action poses (the vault) play standing, as on the player who vaults.
        if (useVectorY || (nameAnim.Length > 0 && statusAnim != 0)) anim?.SetBool("forceToStand", true);
        while (true)
        {
            float d;
            if (useVectorY)
            {
                anim?.SetBool("forceToStand", true);
                d = Vector3.Distance(p, target);
            }
            else d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(target.X, target.Z));
            var next = Metodos.MoveXZ(p, target, 0.6f, ref t, useVectorY);
            transform.position += next - s;
            p = s = next;
            if (conRot)
            {
                var turned = Metodos.Rotar(Vector3.UnitY, a, angle, 0.3f, ref t);
                var e = transform.eulerAngles;
                transform.eulerAngles = e with { Y = e.Y + turned.Y - r.Y };
                a = r = turned;
            }
            if (d < 0.1f || Time.time > deadline) break;
            yield return Wait.NextFrame;
        }
        FinishMove();
    }

    /// <summary>
    /// The end of a move, reached or stopped: the copy stands free again and its action parameter goes back to 0,
    /// or it would stay in the action pose and a later death would find no change to play.
    /// </summary>
    private void EndMove()
    {
        StopTask(MoveTask);
        FinishMove();
    }

    private void FinishMove()
    {
        moving = false;
        settlePending = true;
        anim?.SetBool("forceToStand", false);
        if (nameAnim.Length > 0) anim?.SetInteger(nameAnim, 0);
        if (control is not null)
        {
            control.conRotacion = false;
            control.fuerzaRootPosition = 1f;
            control.transmitirPos = control.transmitirRot = true;
        }
    }
}
