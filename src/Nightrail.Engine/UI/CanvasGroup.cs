namespace Nightrail.Engine;

/// <summary>Fades and locks a whole subtree: its alpha multiplies every graphic below it, and it can stop pointers.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float a = 1f;

    public float alpha
    {
        get => a;
        set => a = Mathf.Clamp01(value);
    }

    /// <summary>When false, the selectables below ignore pointers.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>When false, the UI ray test passes through everything below.</summary>
    public bool blocksRaycasts { get; set; } = true;
}
