namespace Nightrail.Game;

public enum TypeDoor
{
    OneSide = 0,
    TwoSide = 1,
}

/// <summary>
/// A door that swings open away from whoever opens it and closes again. The side is the actor's: the
/// acting client measures its own avatar's bearing and sends the direction with the request, so every
/// client swings the leaf the same way. Requests go through the server in one order; one that would
/// open an open door or close a closed one (two players at once) is dropped on every client.
/// </summary>
public sealed class Door : PickupObj, IInteractuable, ISessionReportSource, ISharedStatePart
{
    public Transform? door;
    public TypeDoor typeDoor = TypeDoor.TwoSide;
    public bool isOpen;
    public float openAngle = 90f;
    public float closeAngle;
    public Curve openCurve = Curve.Linear(0, 0, 1, 1);
    public Curve closeCurve = Curve.Linear(0, 0, 1, 1);
    public float timeOpen = 0.8f;
    public float timeClose = 0.6f;
    public SceneActionList Open = new();
    public SceneActionList Close = new();
    public Transform? target;
    public GameObject? soundClone;

    private const string Swing = "IDoor";
    private const float BearingSlack = 0.01f;

    protected override void Start()
    {
        if (door.Exists()) door.localEulerAngles = new Vector3(0, isOpen ? openAngle : closeAngle, 0);
        if (!target.Exists() && ManageGame.mg?.jugador.Exists() == true) target = ManageGame.mg.jugador.transform;
    }

    public void Interactuar()
    {
        if (interactuando) return;
        interactuando = true;
        CatchDoorAngle(out int angle);
        if (Online) gameObject.layer = Layers.Default;
        RequestInteraction(DeliveryTarget.ToAllViaServer, [angle]);
    }

    /// <summary>0 closes an open door; otherwise +1 or −1, the way the leaf turns away from the local player.</summary>
    public void CatchDoorAngle(out int angle)
    {
        if (isOpen) { angle = 0; return; }
        if (typeDoor == TypeDoor.OneSide) { angle = openAngle >= 0f ? 1 : -1; return; }
        var me = target.Exists() ? target : ManageGame.mg?.jugador.Exists() == true ? ManageGame.mg.jugador.transform : null;
        var leaf = door.Exists() ? door : transform;
        float bearing = me is null ? 0f : Metodos.angulo(Vector3.Zero, leaf, me);
        // Read back through the leaf's rotation, straight ahead can come out as 359.99997 and straight behind as
        // 180.00005: both still open the right-hand way, so the edges get a hair of slack.
        angle = bearing <= 180f + BearingSlack || bearing >= 360f - BearingSlack ? 1 : -1;
    }

    public override void InteractuarRpcWithData(string owner, object[] datos)
    {
        interactuando = false;
        gameObject.layer = originalLayer;
        AccionDoor(datos);
    }

    public override void InteractuarRpcCloneWithData(string owner, object[] datos) => AccionDoor(datos);

    public void AccionDoor(object[] datos)
    {
        if (datos.Length == 0 || datos[0] is not int angle || angle is < -1 or > 1)
        {
            Log.Warn($"door {gameObject.name}: expected one direction of -1, 0 or 1");
            return;
        }
        float to = GetTargetAngle(angle, out bool opening);
        if (opening == isOpen) return;
        if (opening) Open.Invoke();
        else Close.Invoke();
        isOpen = opening;
        StartTask(Swing, IDoor(to));
    }

    /// <summary>Where the leaf goes for a direction: +1 and −1 open it to either side of the rest angle, 0 closes it.</summary>
    public float GetTargetAngle(int angle, out bool DoorOpen)
    {
        DoorOpen = angle != 0;
        float open = MathF.Abs(openAngle);
        return angle switch
        {
            > 0 => closeAngle + open,
            < 0 => closeAngle - open,
            _ => closeAngle,
        };
    }

    public IEnumerator<Wait> IDoor(float angleTarget)
    {
        if (!door.Exists()) yield break;
        // Angles read back in [0, 360): a leaf at −90 reads 270, so turn the long way round unless fixed.
        float origin = Metodos.FixAngle(door.localEulerAngles.Y, angleTarget);
        float duration = isOpen ? timeOpen : timeClose;
        var curve = isOpen ? openCurve : closeCurve;
        float elapsed = 0f, t = 0f;
        while (t < 1f)
        {
            var e = door.localEulerAngles;
            door.localEulerAngles = e with { Y = origin + (angleTarget - origin) * Math.Clamp(curve.Evaluate(t), 0f, 1f) };
            yield return Wait.NextFrame;
            elapsed += Time.deltaTime;
            t = duration > 0f ? elapsed / duration : 1f;
        }
        door.localEulerAngles = door.localEulerAngles with { Y = angleTarget };
    }

    public void OpenSound(float volumen) => DoorSound(volumen, ManageGame.mg?.sm?.OpenDoorSoundWood);
    public void CloseSound(float volumen) => DoorSound(volumen, ManageGame.mg?.sm?.CloseDoorSoundWood);

    private void DoorSound(float volumen, AudioClip[]? clips)
    {
        if (ManageGame.mg?.sm is not { } sm) return;
        if (soundClone.Exists()) Destroy(soundClone);
        var at = door.Exists() ? door.position : transform.position;
        sm.PlayClipAtPointOut(out var sound, at, volumen, 5f, 9f, clips, "local", null, 1f, playAudio: true);
        soundClone = sound.Exists() ? sound.gameObject : null;
    }

    void ISessionReportSource.AddTo(SessionReport report)
    {
        report.Section("doors")[$"{idPool}:{idView}"] = new Dictionary<string, object?>
        {
            ["name"] = gameObject.name,
            ["angle"] = door.Exists() ? door.localEulerAngles.Y : 0f,
            ["open"] = isOpen,
        };
    }

    public string SharedStateKey => $"door:{idPool}:{idView}";

    public object? WriteSharedState() => new object?[] { isOpen, door.Exists() ? door.localEulerAngles.Y : closeAngle };

    /// <summary>The leaf stands where the master's stands, at once: the swing happened while this player was away.</summary>
    public void ReadSharedState(object? state)
    {
        var f = SharedValues.Fields(state, 2);
        isOpen = SharedValues.Bool(f[0], isOpen);
        StopTask(Swing);
        if (door.Exists()) door.localEulerAngles = new Vector3(0, SharedValues.Float(f[1], isOpen ? openAngle : closeAngle), 0);
        interactuando = false;
        gameObject.layer = originalLayer;
    }
}
