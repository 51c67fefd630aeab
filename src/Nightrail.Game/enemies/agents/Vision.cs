namespace Nightrail.Game;

/// <summary>
/// An agent's line of sight to opponents: the first opponent within reach whose nearest point the eye ray
/// reaches unblocked, inside a height band round the eye. Run on demand (the development key under --dev);
/// each client checks on its own and the result stays here.
/// </summary>
public sealed class Vision : Behaviour
{
    public AIController? aiController;
    public int OpponentLayer;
    public int LayersToHit;
    public string[] TagsOpponent = [];
    public Vector3 centerSphere;
    public float Distance;
    public float HeightRayOrigin;
    public float limitDown = 1f;
    public float limitUp = 1f;
    public float VisionAngle;
    public bool isVisible;

    // Kept between checks so a check costs no garbage.
    private readonly List<Collider> found = new();

    protected override void Update()
    {
        if (DevOptions.enabled && World.Input.GetKeyDown(DevOptions.VisionCheckKey)) VisionCheck();
    }

    public bool VisionCheck()
    {
        isVisible = false;
        found.Clear();
        Physics.OverlapSphere(transform.TransformPoint(centerSphere), Distance, found, OpponentLayer);
        foreach (var c in found)
        {
            Log.Info($"agent '{name}' sees {c.name}");
            var other = c.transform;
            if (other.IsChildOf(transform) || transform.IsChildOf(other)) continue;
            if (!IsOpponent(c.gameObject.tag) || !Visible(c)) continue;
            isVisible = true;
            break;
        }
        return isVisible;
    }

    private bool Visible(Collider opponent)
    {
        var eye = transform.position + new Vector3(0f, HeightRayOrigin, 0f);
        var closest = Physics.ClosestPoint(eye, opponent);
        if (closest.Y < eye.Y - limitDown || closest.Y > eye.Y + limitUp) return false;
        var toward = closest - eye;
        float length = toward.Length();
        if (length < 0.00001f) return true;
        return Physics.Raycast(eye, toward / length, out var hit, length + 0.05f, LayersToHit, QueryTriggerInteraction.Ignore)
            && IsOpponent(hit.collider.gameObject.tag);
    }

    private bool IsOpponent(string tag)
    {
        foreach (var t in TagsOpponent)
            if (t == tag) return true;
        return false;
    }
}
