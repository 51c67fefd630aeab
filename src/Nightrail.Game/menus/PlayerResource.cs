namespace Nightrail.Game;

/// <summary>One option of a pack: its id, the number the game reads (an enemy id, a colour number) and its preview.</summary>
public sealed class PlayerResource
{
    public string idObj = "";
    /// <summary>Becomes the customization record's extra id.</summary>
    public int idExtra;
    /// <summary>Menu objects shown only while this option is selected.</summary>
    public GameObject[] objects = [];
    public readonly SceneActionList Selected = new();
    public readonly SceneActionList UnSelected = new();
}
