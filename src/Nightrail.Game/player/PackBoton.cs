namespace Nightrail.Game;

/// <summary>A group of action buttons shown or hidden together (1 on foot, 2 the turret).</summary>
public sealed class PackBoton
{
    public string name = "";
    public int id;
    public float modifierAlpha = 1f;
    public Boton[] botones = [];

    /// <summary>The first button of that name, or none (a lookup, as the scene's bindings call it).</summary>
    public Boton? Press(string idName)
    {
        foreach (var b in botones)
            if (b is not null && b.idName == idName) return b;
        return null;
    }
}
