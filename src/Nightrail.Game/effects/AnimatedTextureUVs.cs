namespace Nightrail.Game;

/// <summary>
/// Plays a sprite sheet on its renderer's material while the renderer is in view: the frame follows the
/// game clock at 60 frames a second, so it holds still in a pause; frames run left to right, top to
/// bottom. Two scene hooks run as the object comes into view and leaves it.
/// </summary>
public sealed class AnimatedTextureUVs : Behaviour
{
    public const string AnimateTask = "updateTiling";

    public int uvAnimationTilex = 24;
    public int uvAnimationTileY = 1;
    public int framesPerSecond = 10;

    /// <summary>[0] runs when the object comes into view, [1] when it leaves.</summary>
    public SceneActionList[] eventos = [new(), new()];

    /// <summary>Whether the animation runs (the object is in view).</summary>
    public bool Animating { get; private set; }

    protected override void OnBecameVisible()
    {
        Animating = true;
        StartTask(AnimateTask, Animate());
        if (eventos.Length > 0) eventos[0]?.Invoke();
    }

    protected override void OnBecameInvisible()
    {
        Animating = false;
        StopTask(AnimateTask);
        if (eventos.Length > 1) eventos[1]?.Invoke();
    }

    /// <summary>The frame shown at <paramref name="seconds"/> of game time: its index, the texture's scale and offset.</summary>
    public static (int index, Vector2 scale, Vector2 offset) Frame(float seconds, int fps, int tilesX, int tilesY)
    {
        tilesX = Math.Max(1, tilesX);
        tilesY = Math.Max(1, tilesY);
        int index = (int)(MathF.Floor(seconds * fps) % (tilesX * tilesY));
        int u = index % tilesX, v = index / tilesX;
        var scale = new Vector2(1f / tilesX, 1f / tilesY);
        var offset = new Vector2(u / (float)tilesX, 1f - 1f / tilesY - v / (float)tilesY);
        return (index, scale, offset);
    }

    private IEnumerator<Wait> Animate()
    {
        var material = GetComponent<Renderer>() is { } r ? r.material : null;
        while (material is not null)
        {
            framesPerSecond = 60;
            var (_, scale, offset) = Frame(Time.time, framesPerSecond, uvAnimationTilex, uvAnimationTileY);
            material.SetTextureScale(Material.MainTexProperty, scale);
            material.SetTextureOffset(Material.MainTexProperty, offset);
            yield return Wait.NextFrame;
        }
    }
}
