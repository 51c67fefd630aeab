namespace Nightrail.Game;

/// <summary>A player slot: its id (also the id of its points in every set), whether it is free, and its player.</summary>
public sealed class Points
{
    public int idPoint;
    public bool disponible = true;
    public string owner = "";
}

/// <summary>A named set of points: "start", "rising", or the set the local player's health revives at.</summary>
public sealed class PackPoints
{
    public string idPack = "";
    public List<RisingPoint> points = new();
}
