namespace Nightrail.Game;

/// <summary>One selectable character of the menu: its id (the name of its avatar template), its models and its item sets.</summary>
public sealed class Jugador
{
    public string idName = "";
    /// <summary>The character's models in the menu, shown only while it is selected.</summary>
    public GameObject[] jugador = [];
    public PackObjectPlayer[] objetos = [];
    public readonly SceneActionList Selected = new();
    public readonly SceneActionList UnSelected = new();
}

/// <summary>The objects on a character's model that belong to one option pack.</summary>
public sealed class PackObjectPlayer
{
    public string idPack = "";
    public ObjectPlayer[] objects = [];
}

/// <summary>The objects on a character's model that show one option of a pack.</summary>
public sealed class ObjectPlayer
{
    public string idObject = "";
    public GameObject[] objects = [];
}
