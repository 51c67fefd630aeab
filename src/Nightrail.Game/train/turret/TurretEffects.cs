namespace Nightrail.Game;

/// <summary>
/// The gun's looks and sounds: the flash at the muzzle (a glowing star with its own light), the bullet
/// holes of each kind of surface (a fresh hole rimmed with hot metal, or a dark wound on the monster)
/// and the names of its sounds in the bank.
/// </summary>
public static class TurretEffects
{
    public const string FireSound = "machine gun";

    private static readonly Lazy<Mesh> Slab = new(() => MeshShapes.Box(1, 1, 1));
    private static readonly Lazy<Mesh> Disc = new(() => MeshShapes.Cylinder(0.5f, 1f, 10));

    private static readonly Lazy<Material> FlashCore = new(() => MapKit.Emissive("muzzle flash", new Color(1f, 0.62f, 0.2f), 1.3f));
    private static readonly Lazy<Material> Ember = new(() => MapKit.Emissive("hole rim", new Color(1f, 0.45f, 0.1f), 2.2f));
    private static readonly Lazy<Material> Soot = new(() => Unlit("hole", new Color(0.03f, 0.03f, 0.03f)));
    private static readonly Lazy<Material> Wound = new(() => MapKit.Emissive("wound", new Color(0.6f, 0.05f, 0.04f), 1.4f));

    public static readonly Template Flash = new("muzzle flash", BuildFlash);

    /// <summary>The holes: the monster's body, then every other surface (concrete's sound).</summary>
    public static BulletHole[] Holes() =>
    [
        new()
        {
            nameHole = "body",
            tag = ["Monster"],
            hole = new Template("bullet hole body", () => BuildHole(Wound.Value, Soot.Value, 0.2f)),
            impactSound = SoundBank.List("impact body"),
            volumen = 0.8f,
        },
        new()
        {
            nameHole = "concrete",
            tag = ["Untagged", MapBuilder.ObstacleTag],
            hole = new Template("bullet hole", () => BuildHole(Ember.Value, Soot.Value, 0.3f)),
            impactSound = SoundBank.List("impact concrete"),
            volumen = 0.7f,
        },
    ];

    private static Material Unlit(string name, Color c)
    {
        var m = new Material(name) { color = c };
        m.SetFloat(Material.UnlitProperty, 1f);
        return m;
    }

    private static GameObject BuildFlash()
    {
        var root = new GameObject("Muzzle Flash");
        // Three crossed blades and a burst along the barrel: a star from any side.
        foreach (var (size, roll) in (ReadOnlySpan<(Vector3, float)>)[(new(0.3f, 0.05f, 0.02f), 0f), (new(0.3f, 0.05f, 0.02f), 60f), (new(0.3f, 0.05f, 0.02f), 120f)])
            Piece(root.transform, "Blade", Slab.Value, FlashCore.Value, new Vector3(0, 0, 0.08f), size, new Vector3(0, 0, roll));
        Piece(root.transform, "Burst", Slab.Value, FlashCore.Value, new Vector3(0, 0, 0.15f), new Vector3(0.07f, 0.07f, 0.3f), Vector3.Zero);
        root.AddComponent<Light>(l =>
        {
            l.type = LightType.Point;
            l.color = new Color(1f, 0.75f, 0.4f);
            l.intensity = 4f;
            l.range = 9f;
        });
        return root;
    }

    /// <summary>A hole facing along its object's forward axis: a rim and a darker middle just in front of it.</summary>
    private static GameObject BuildHole(Material rim, Material middle, float size)
    {
        var root = new GameObject("Bullet Hole");
        Piece(root.transform, "Rim", Disc.Value, rim, new Vector3(0, 0, 0.002f), new Vector3(size, 0.004f, size), new Vector3(90, 0, 0));
        Piece(root.transform, "Middle", Disc.Value, middle, new Vector3(0, 0, 0.006f), new Vector3(size * 0.55f, 0.004f, size * 0.55f), new Vector3(90, 0, 0));
        return root;
    }

    private static void Piece(Transform parent, string name, Mesh mesh, Material m, Vector3 at, Vector3 scale, Vector3 euler)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = scale;
        go.transform.localEulerAngles = euler;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.sharedMaterial = m;
        });
    }
}
