/*
 * Holds fog and ambient settings per world and offers static shortcuts to them. RenderSettings
 * keeps no values of its own: its properties read and write the RenderEnvironment owned by the
 * current world's RenderWorld, so a change made through either one shows in the other.
 */
namespace Nightrail.Engine;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>The scene-wide look of one world: fog and the ambient light.</summary>
public sealed class RenderEnvironment
{
    public bool fog { get; set; }
    public FogMode fogMode { get; set; } = FogMode.ExponentialSquared;
    public Color fogColor { get; set; } = new(0.05f, 0.07f, 0.12f);
    public float fogDensity { get; set; } = 0.02f;
    public float fogStartDistance { get; set; } = 0f;
    public float fogEndDistance { get; set; } = 300f;
    public Color ambientLight { get; set; } = new(0.12f, 0.13f, 0.18f);
}

/// <summary>Static access to the current world's fog and ambient light.</summary>
public static class RenderSettings
{
    /// <summary>
    /// Looked up again on each access, so the shortcuts follow World.Current when it changes.
    /// Keeping the result in a field would leave them tied to an earlier world.
    /// </summary>
    private static RenderEnvironment Env => World.Current.Rendering.Environment;

    public static bool fog { get => Env.fog; set => Env.fog = value; }
    public static FogMode fogMode { get => Env.fogMode; set => Env.fogMode = value; }
    public static Color fogColor { get => Env.fogColor; set => Env.fogColor = value; }
    public static float fogDensity { get => Env.fogDensity; set => Env.fogDensity = value; }
    public static float fogStartDistance { get => Env.fogStartDistance; set => Env.fogStartDistance = value; }
    public static float fogEndDistance { get => Env.fogEndDistance; set => Env.fogEndDistance = value; }
    public static Color ambientLight { get => Env.ambientLight; set => Env.ambientLight = value; }
}
