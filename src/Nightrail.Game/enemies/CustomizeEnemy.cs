namespace Nightrail.Game;

/// <summary>One enemy variant the players may choose: the scene objects that make it up, and those it removes when chosen.</summary>
public sealed record CustomizeEnemy
{
    public int idEnemy;
    public GameObject?[] enemy = [];
    public GameObject?[] destroy = [];
}
