namespace Nightrail.Engine;

/// <summary>Base of every collider: the shape kinds and the physics world build on it.</summary>
public abstract class Collider : Component
{
    private bool enabledFlag = true;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            OnEnabledChanged();
        }
    }

    public bool isTrigger { get; set; }

    public override bool EnabledSelf => enabledFlag;

    /// <summary>The physics layer reacts here (an off collider leaves its triggers).</summary>
    protected virtual void OnEnabledChanged() { }
}
