namespace Nightrail.Game;

/// <summary>
/// Makes tagged objects that stand in the train's volumes (<see cref="ColTrain"/>) ride along: the first
/// to come in is attached to <see cref="parent"/>, and the exit that empties the volumes detaches the one
/// leaving. The count is shared by every tagged object, so it says how many tagged colliders are in, not
/// which; an object touching two volumes is attached once and let go only once it has left both.
/// Players never ride this way: their own passenger list carries them, and a second parent would fight it.
/// </summary>
public sealed class HitByTrain : Behaviour
{
    public const int MaxAmount = 20;

    /// <summary>Object tags the volumes react to (the player's tag is always left out).</summary>
    public List<string> tags = new();

    public Transform? parent;

    /// <summary>Entries less exits of tagged objects, within 0 and <see cref="MaxAmount"/>.</summary>
    public int AmountParent;

    public static readonly string[] PlayerTags = ["Player"];

    protected override void Awake()
    {
        if (tags.RemoveAll(t => Array.IndexOf(PlayerTags, t) >= 0) > 0)
            Log.Warn($"train: {gameObject.name} does not carry players; their tag is left out");
    }

    public void AddPlayer(GameObject obj)
    {
        if (!Tagged(obj)) return;
        if (AmountParent + 1 > MaxAmount)
        {
            AmountParent = MaxAmount;
            return;
        }
        AmountParent++;
        if (AmountParent == 1 && parent.Exists()) obj.transform.SetParent(parent, true);
    }

    public void RemovePlayer(GameObject obj)
    {
        if (!Tagged(obj)) return;
        AmountParent = Math.Max(0, AmountParent - 1);
        if (AmountParent == 0) obj.transform.SetParent(null, true);
    }

    private bool Tagged(GameObject? obj) => obj.Exists() && tags.Contains(obj.tag) && Array.IndexOf(PlayerTags, obj.tag) < 0;
}

/// <summary>A trigger volume of the train that reports what enters and leaves it to its <see cref="HitByTrain"/>.</summary>
public sealed class ColTrain : Behaviour
{
    public HitByTrain? hitTrain;

    protected override void OnTriggerEnter(Collider other) => hitTrain?.AddPlayer(other.gameObject);

    protected override void OnTriggerExit(Collider other) => hitTrain?.RemovePlayer(other.gameObject);
}
