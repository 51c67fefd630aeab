namespace Nightrail.Game;

/// <summary>
/// A fence or crate the player can vault: it gives the vault the approach point on the player's side, the
/// force of the vault's root motion, and switches its colliders off for the jump. Its scripted event list,
/// if the object has one, runs once at each vault. Local to each client: the vaulting player's copies are
/// moved by "SetPosObstacle", not by the obstacle.
/// </summary>
public sealed class obstaculo : Behaviour, IObstaculo
{
    /// <summary>Approach point on the front side (local +z).</summary>
    public Transform? startPos;
    /// <summary>Approach point on the back side.</summary>
    public Transform? endPos;
    public Collider[] col = [];
    public MeshCollider[] meshCol = [];
    public float fuerza = 1f;
    /// <summary>Half-width along the obstacle within which the point follows the player sideways; 0 keeps the points fixed.</summary>
    public float widthLimitPos;
    public Vector3 posStart;
    public Vector3 posEnd;

    private bool recorded;

    float IObstaculo.fuerza => fuerza;

    protected override void Awake() => Record();

    private void Record()
    {
        // Once, as soon as the points are there: a point that follows the player moves afterwards.
        if (recorded || !(startPos.Exists() || endPos.Exists())) return;
        recorded = true;
        if (startPos.Exists()) posStart = startPos.localPosition;
        if (endPos.Exists()) posEnd = endPos.localPosition;
    }

    /// <summary>The approach point for a player at <paramref name="target"/>: front for a bearing within 90° of the front, else back.</summary>
    public Transform? GetPos(Transform target)
    {
        Record();
        float bearing = Metodos.angulo(Vector3.Zero, transform, target);
        bool front = bearing > 270f || bearing < 90f;
        var point = front ? startPos : endPos;
        if (!point.Exists()) return null;
        if (widthLimitPos != 0f)
        {
            var recordedLocal = front ? posStart : posEnd;
            point.position = target.position;
            float x = Math.Clamp(point.localPosition.X, -MathF.Abs(widthLimitPos), MathF.Abs(widthLimitPos));
            point.localPosition = new Vector3(x, recordedLocal.Y, recordedLocal.Z);
        }
        return point;
    }

    public void OffColider()
    {
        Switch(false);
        GetComponent<Eventos>()?.Accion();
    }

    public void OnColider() => Switch(true);

    private void Switch(bool on)
    {
        foreach (var c in col) if (c.Exists()) c.enabled = on;
        foreach (var m in meshCol) if (m.Exists()) m.enabled = on;
    }
}
