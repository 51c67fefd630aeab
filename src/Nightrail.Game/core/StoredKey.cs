namespace Nightrail.Game;

/// <summary>A settings key that <see cref="SaveLoad"/> may read and write, with its value type.</summary>
public sealed class StoredKey
{
    public const int Float = 0, Int = 1, String = 2;

    public StoredKey() { }

    public StoredKey(string name, int typeData)
    {
        this.name = name;
        this.typeData = typeData;
    }

    public string name = "";

    /// <summary>0 = float, 1 = int, 2 = string.</summary>
    public int typeData;
}

public enum TypeData { Hashtable = 0, NotHashtable = 1 }

/// <summary>One customization choice of this run (at most one per pack), never stored.</summary>
public sealed class CustomizeObjs
{
    public string idPack = "";
    public string idObj = "";
    public TypeData typeData;
    public int extraId;
    public string HashtableName = "";
}
