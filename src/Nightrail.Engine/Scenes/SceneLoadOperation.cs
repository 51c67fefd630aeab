namespace Nightrail.Engine;

/// <summary>
/// A scene load in the background. Progress climbs to 0.9 and stays there while activation is held
/// back; once allowed, the scene replaces the current one at the end of a frame.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneManager.Registration target) => Target = target;

    internal SceneManager.Registration Target { get; }

    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Called once the new scene is active.</summary>
    public event Action<SceneLoadOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
