/*
 * Builds a full set of meshes and materials and one sound clip in field initialisers, so each new
 * kit makes its own set and sharing depends on passing one instance around, as the map builder
 * does through its Context. Mat makes the plain coloured materials and Emissive the glowing ones.
 * The fields are readonly but their objects are not: changing a material changes everything drawn
 * with it.
 */
namespace Nightrail.Game;

/// <summary>
/// The few meshes and materials the whole map is drawn with. Every prop of a kind shares one mesh and one
/// material, so the renderer draws all the sleepers, all the fence posts or all the lit windows in one
/// instanced call each.
/// </summary>
public sealed class MapKit
{
    /// <summary>
    /// One metre a side, so a scale is also the finished size: House scales it to (0.9, 1.1, 0.33)
    /// for a window.
    /// </summary>
    public readonly Mesh Cube = MeshShapes.Box(1, 1, 1);
    public readonly Mesh Post = MeshShapes.Cylinder(0.5f, 1f, 10);
    public readonly Mesh Ball = MeshShapes.Sphere(0.5f, 10, 8);
    public readonly Mesh Crown = MeshShapes.Capsule(0.5f, 1.6f, 9, 6);
    public readonly Mesh Pine = MeshShapes.Cone(0.5f, 1f, 9);
    public readonly Mesh Roof = MeshShapes.Roof(1f, 1f, 1f);
    public readonly Mesh Wheel = MeshShapes.Cylinder(0.5f, 1f, 14);

    public readonly Material Grass = Mat("grass", new Color(0.17f, 0.23f, 0.14f));
    public readonly Material Gravel = Mat("gravel", new Color(0.3f, 0.29f, 0.28f));
    public readonly Material Steel = Mat("steel", new Color(0.55f, 0.56f, 0.6f), Shading.Smooth);
    public readonly Material Iron = Mat("iron", new Color(0.16f, 0.16f, 0.18f), Shading.Smooth);
    public readonly Material Timber = Mat("timber", new Color(0.3f, 0.2f, 0.13f));
    public readonly Material Plank = Mat("plank", new Color(0.42f, 0.32f, 0.2f));
    public readonly Material Stone = Mat("stone", new Color(0.4f, 0.4f, 0.42f));
    public readonly Material Brick = Mat("brick", new Color(0.42f, 0.2f, 0.15f));
    public readonly Material Leaves = Mat("leaves", new Color(0.1f, 0.2f, 0.12f));
    public readonly Material RoofTiles = Mat("roof", new Color(0.35f, 0.14f, 0.12f));
    public readonly Material Slate = Mat("slate", new Color(0.2f, 0.22f, 0.27f));
    public readonly Material Rust = Mat("rust", new Color(0.5f, 0.22f, 0.1f), Shading.Smooth);
    public readonly Material Window = Emissive("lit window", new Color(1f, 0.72f, 0.35f), 1.4f);
    public readonly Material Bulb = Emissive("lamp bulb", new Color(1f, 0.85f, 0.6f), 2.5f);
    /// <summary>
    /// House picks by place index modulo the length, so index 7 gives entry 1, the blue one. The
    /// array must not be empty, and reordering it recolours houses.
    /// </summary>
    public readonly Material[] Walls =
    [
        Mat("wall cream", new Color(0.62f, 0.58f, 0.48f)),
        Mat("wall blue", new Color(0.33f, 0.4f, 0.5f)),
        Mat("wall ochre", new Color(0.58f, 0.42f, 0.22f)),
    ];

    public readonly AudioClip Hum = PlaceholderHum.Clip();

    public static Material Mat(string name, Color c, Shading s = Shading.Flat) => new(name) { color = c, shading = s };

    public static Material Emissive(string name, Color c, float strength)
    {
        var m = new Material(name) { color = c };
        // Strength multiplies each channel without clamping, so values can pass 1: the lit
        // window's at 1.4 become about (1.4, 1.01, 0.49).
        m.SetColor(Material.EmissionProperty, new Color(c.r * strength, c.g * strength, c.b * strength));
        m.SetFloat(Material.UnlitProperty, 1f);
        return m;
    }
}
