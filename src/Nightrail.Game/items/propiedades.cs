namespace Nightrail.Game;

/// <summary>The inventory slot widget's parts: the item it stands for, the count and the description.</summary>
public sealed class propiedades : Behaviour
{
    public int idDataIv;
    public Text? counter;
    public Text? descripcion;
}
