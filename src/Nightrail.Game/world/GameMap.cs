namespace Nightrail.Game;

/// <summary>
/// The map of the running game scene: its rail loop, its ground and its named places, for the features
/// that need geography (the train its route, the monster its waypoints, the items their spawn sets).
/// </summary>
public sealed class GameMap : Behaviour
{
    private static readonly WorldStatic<GameMap?> Loaded = new(null);

    public static GameMap? Current => World.CurrentOrNull is null ? null : Loaded.Value;

    public string mapName = "";
    public RailRoute route = null!;
    public MapTerrain terrain = null!;
    public readonly List<MapPlace> places = new();

    /// <summary>The players' train on the loop.</summary>
    public SplineLocomotive locomotive = null!;

    /// <summary>The places of one kind, in file order.</summary>
    public List<MapPlace> OfKind(string kind) => places.FindAll(p => p.kind == kind);

    public MapPlace? Named(string name) => places.Find(p => p.placeName == name);

    protected override void Awake() => Loaded.Value = this;

    protected override void OnDestroy()
    {
        if (Loaded.Value == this) Loaded.Value = null;
    }
}
