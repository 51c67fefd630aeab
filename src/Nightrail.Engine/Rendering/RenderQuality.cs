namespace Nightrail.Engine;

/// <summary>
/// How much the renderer spends on a frame: the share of the window's pixels the 3D view is drawn at, how far
/// it draws (fog thickens to hide the cut), and whether post-processing runs.
/// </summary>
public sealed record RenderQuality(string Name, float RenderScale, float DrawDistance, float FogScale, bool PostProcessing)
{
    public static readonly RenderQuality Low = new("Low", 0.6f, 90f, 1.8f, false);
    public static readonly RenderQuality Medium = new("Medium", 0.8f, 180f, 1.25f, true);
    public static readonly RenderQuality High = new("High", 1f, float.PositiveInfinity, 1f, true);

    /// <summary>The levels in the order of the quality choice: 0, a fresh install's choice, draws everything.</summary>
    public static readonly RenderQuality[] Levels = [High, Medium, Low];

    /// <summary>The level of a stored choice; a choice out of range takes the nearest level.</summary>
    public static RenderQuality Of(int choice) => Levels[Math.Clamp(choice, 0, Levels.Length - 1)];

    /// <summary>The far plane a camera draws to at this level.</summary>
    public float FarPlane(float cameraFar) => MathF.Min(cameraFar, DrawDistance);
}
