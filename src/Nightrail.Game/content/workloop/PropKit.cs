/*
 * Supplies the meshes, materials and colours from which the work loop's models are assembled.
 * WorkLoopProps.Build makes one kit and passes it to the placers, so changing a material's
 * properties alters all parts that use it. FuelCan and ScrapPile share a signature, which lets the
 * caller pick either as an item's model builder; both, like the other props, add their pieces
 * through Part.
 */
namespace Nightrail.Game;

/// <summary>Low-poly models of the work loop's objects, sharing a few meshes and materials, bright enough to read at night.</summary>
public sealed class PropKit
{
    /// <summary>
    /// These colours are static because the inventory chips and the fuel bar use them without a
    /// kit, which keeps the screen matching the models.
    /// </summary>
    public static readonly Color FuelRed = new(0.78f, 0.1f, 0.08f);
    public static readonly Color ScrapGrey = new(0.5f, 0.5f, 0.52f);

    /// <summary>
    /// Both meshes measure one unit each way, so a part's scale is also its size.
    /// </summary>
    public readonly Mesh Cube = MeshShapes.Box(1, 1, 1);
    public readonly Mesh Post = MeshShapes.Cylinder(0.5f, 1f, 10);
    public readonly Material Fuel = Mat("fuel can", FuelRed, Shading.Smooth);
    public readonly Material Scrap = Mat("scrap", ScrapGrey);
    public readonly Material Rust = Mat("rusty scrap", new Color(0.45f, 0.24f, 0.12f));
    public readonly Material Dark = Mat("dark metal", new Color(0.16f, 0.17f, 0.19f));
    public readonly Material Timber = Mat("frame timber", new Color(0.3f, 0.2f, 0.13f));
    public readonly Material Plank = Mat("door planks", new Color(0.46f, 0.31f, 0.18f));
    public readonly Material Brass = Mat("brass", new Color(0.78f, 0.6f, 0.25f), Shading.Smooth);
    public readonly Material Engine = Mat("generator green", new Color(0.2f, 0.32f, 0.22f), Shading.Smooth);
    public readonly Material Hazard = Mat("hazard yellow", new Color(0.85f, 0.66f, 0.1f));
    public readonly Material Glow = Glowing("hint glow", new Color(0.3f, 0.9f, 1f), 1.8f);

    private static Material Glowing(string name, Color c, float strength)
    {
        var m = new Material(name) { color = c };
        // The strength can lift channels above 1: the hint glow's (0.3, 0.9, 1) times 1.8 gives
        // (0.54, 1.62, 1.8).
        m.SetColor(Material.EmissionProperty, new Color(c.r * strength, c.g * strength, c.b * strength));
        m.SetFloat(Material.UnlitProperty, 1f);
        return m;
    }

    private static Material Mat(string name, Color c, Shading s = Shading.Flat) => new(name) { color = c, shading = s };

    /// <summary>A red jerrycan with its handle and spout.</summary>
    public void FuelCan(GameObject go)
    {
        // The centre is at half the height, so the can stands on its object's origin.
        Part(go, "Body", Cube, Fuel, new Vector3(0, 0.25f, 0), new Vector3(0.36f, 0.5f, 0.16f));
        Part(go, "Handle", Cube, Dark, new Vector3(0, 0.54f, 0), new Vector3(0.22f, 0.06f, 0.06f));
        Part(go, "Spout", Post, Dark, new Vector3(0.13f, 0.55f, 0), new Vector3(0.06f, 0.1f, 0.06f));
    }

    /// <summary>A small heap of plates and a pipe.</summary>
    public void ScrapPile(GameObject go)
    {
        Part(go, "Plate 1", Cube, Scrap, new Vector3(0, 0.05f, 0), new Vector3(0.6f, 0.1f, 0.45f), 12f);
        Part(go, "Plate 2", Cube, Rust, new Vector3(0.05f, 0.15f, 0.04f), new Vector3(0.45f, 0.08f, 0.3f), -25f);
        Part(go, "Pipe", Post, Scrap, new Vector3(-0.1f, 0.25f, 0), new Vector3(0.08f, 0.5f, 0.08f), 70f);
    }

    /// <summary>
    /// Turns only about y; for another tilt, callers set the returned object's angles, which
    /// replaces the yaw.
    /// </summary>
    public static GameObject Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, float yaw = 0f)
    {
        var go = new GameObject(name) { layer = parent.layer };
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        if (yaw != 0f) go.transform.localEulerAngles = new Vector3(0, yaw, 0);
        go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.sharedMaterial = material; });
        return go;
    }
}
