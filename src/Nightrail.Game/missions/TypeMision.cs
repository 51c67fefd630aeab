namespace Nightrail.Game;

/// <summary>One mission of a level: its steps in order, the objects it needs, its message and actions.</summary>
public sealed class TypeMision
{
    public string MisionID = "";
    public SubMision[] subMisiones = [];
    public Transform[] objForMision = [];
    public string[] msm = [];
    public SceneActionList Complete = new();
    public SceneActionList Fail = new();

    /// <summary>Every step done; a mission without steps is complete.</summary>
    public bool IsComplete()
    {
        foreach (var s in subMisiones)
            if (!s.IsComplete) return false;
        return true;
    }

    /// <summary>Where the first step not yet done lies.</summary>
    public Transform? GetMisionPos()
    {
        foreach (var s in subMisiones)
            if (!s.IsComplete) return s.pos;
        return null;
    }

    /// <summary>The first object the mission needs that is still in the world.</summary>
    public Transform? GetObjPos()
    {
        foreach (var o in objForMision)
            if (o.Exists() && o.gameObject.activeInHierarchy) return o;
        return null;
    }

    public bool SubMisionComplete(string id) => Mark(id, true);
    public bool SubMisionIncomplete(string id) => Mark(id, false);

    private bool Mark(string id, bool done)
    {
        foreach (var s in subMisiones)
        {
            if (s.idSubMision != id) continue;
            s.SubMisionStatus(done);
            return true;
        }
        return false;
    }
}
