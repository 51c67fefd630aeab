namespace Nightrail.Desktop.Rendering;

/// <summary>What the last frame cost the GPU side: draw calls issued and objects drawn.</summary>
public sealed class DrawStats
{
    public int DrawCalls { get; internal set; }
    public int InstancedCalls { get; internal set; }
    public int ObjectsDrawn { get; internal set; }
    public int ObjectsCulled { get; internal set; }
    public int PostPasses { get; internal set; }

    internal void Reset()
    {
        DrawCalls = InstancedCalls = ObjectsDrawn = ObjectsCulled = PostPasses = 0;
    }
}
