namespace Nightrail.Game;

/// <summary>Runs its enter actions when a collider with a counting tag enters its volume, and its exit actions when one leaves.</summary>
public sealed class TriggerInOutEvent : Behaviour
{
    public string tagId = "Player";
    public string[] multipleTag = [];
    public bool ignorar;
    public bool playerInside;

    /// <summary>The enter actions, then the exit actions.</summary>
    public SceneActionList[] eventos = [new(), new()];

    /// <summary>With tags listed in <see cref="multipleTag"/>, <see cref="tagId"/> no longer counts.</summary>
    public bool TagExist(string tag) => multipleTag.Length == 0 ? tag == tagId : Array.IndexOf(multipleTag, tag) >= 0;

    public void IgnoreTrigger(bool b) => ignorar = b;

    /// <summary>Re-applies the current state, whatever <see cref="ignorar"/> says.</summary>
    public void CheckTrigger()
    {
        if (playerInside) EnterActions();
        else ExitActions();
    }

    public void ForceEnterTrigger() => EnterActions();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TagExist(other.tag)) return;
        playerInside = true;
        if (!ignorar) EnterActions();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!TagExist(other.tag)) return;
        playerInside = false;
        if (!ignorar) ExitActions();
    }

    private void EnterActions()
    {
        if (eventos.Length > 0) eventos[0]?.Invoke();
    }

    private void ExitActions()
    {
        if (eventos.Length > 1) eventos[1]?.Invoke();
    }
}
