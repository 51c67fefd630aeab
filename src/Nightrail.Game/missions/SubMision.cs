namespace Nightrail.Game;

/// <summary>One step of a mission, with the place where it is done.</summary>
public sealed class SubMision
{
    public bool IsComplete;
    public Transform? pos;
    public string idSubMision = "";

    public void SubMisionStatus(bool done) => IsComplete = done;
}
