namespace Nightrail.Game;

/// <summary>Runs actions whenever the component is enabled and whenever it is disabled.</summary>
public sealed class EnableDisable : Behaviour
{
    public SceneActionList Enable = new();
    public SceneActionList Disable = new();

    protected override void OnEnable() => Enable.Invoke();
    protected override void OnDisable() => Disable.Invoke();
}
