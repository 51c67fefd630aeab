namespace Nightrail.Engine;

public enum LightType { Directional, Point, Spot }

/// <summary>
/// A light. The night shader takes the brightest directional light as the moon and the point and
/// spot lights nearest the camera, up to <see cref="RenderWorld.MaxLocalLights"/>.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type { get; set; } = LightType.Point;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;

    /// <summary>Reach of a point or spot light in metres; it fades to nothing there.</summary>
    public float range { get; set; } = 10f;

    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float spotAngle { get; set; } = 45f;

    protected internal override void OnEnable() => World.Rendering.AddLight(this);
    protected internal override void OnDisable() => World.Rendering.RemoveLight(this);
}
