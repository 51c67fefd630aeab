namespace Nightrail.Game;

/// <summary>
/// Builds a creature's figure on the monster layer: its bones, its drawn parts, an animator without root
/// motion, and eyes that glow (unlit and unfogged, so they read in the dark). The monster and the scavenger share it.
/// </summary>
public static class CreatureBody
{
    /// <summary>A root tagged "Monster" with the bone hierarchy, its parts and the animator; <paramref name="bones"/> returns the bones by name.</summary>
    public static GameObject Build(string name, FigureBone[] figureBones, FigurePart[] parts, AnimatorController controller, out Dictionary<string, Transform> bones)
    {
        var root = new GameObject(name) { tag = "Monster", layer = Layers.Monster };
        var byName = new Dictionary<string, Transform> { [FigureRig.Root] = root.transform };
        foreach (var b in figureBones)
        {
            if (b.parent is null) continue;
            var t = new GameObject(b.name) { layer = Layers.Monster }.transform;
            t.SetParent(byName[b.parent], false);
            t.localPosition = b.localPosition;
            byName[b.name] = t;
        }
        root.AddComponent<FigureBody>(f => f.Set(byName, parts));
        root.AddComponent<Animator>(a =>
        {
            a.controller = controller;
            a.applyRootMotion = false;
        });
        root.AddComponent<FigureMeshes>(m => m.layer = Layers.Monster).Show(parts);
        bones = byName;
        return root;
    }

    private static readonly Lazy<Mesh> EyeMesh = new(() => MeshShapes.Sphere(0.5f, 8, 6));

    /// <summary>One glowing eye on <paramref name="head"/> per spot, each scaled by its size.</summary>
    public static void Eyes(Transform head, Material glow, ReadOnlySpan<(string name, Vector3 at, Vector3 size)> eyes)
    {
        foreach (var (name, at, size) in eyes)
        {
            var eye = new GameObject(name) { layer = Layers.Monster };
            eye.transform.SetParent(head, false);
            eye.transform.localPosition = at;
            eye.transform.localScale = size;
            eye.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = EyeMesh.Value;
                r.sharedMaterial = glow;
            });
        }
    }

    /// <summary>An eye material of this colour and glow.</summary>
    public static Material Glow(string name, Color colour, Color emission)
    {
        var glow = new Material(name) { color = colour };
        glow.SetColor(Material.EmissionProperty, emission);
        glow.SetFloat(Material.UnlitProperty, 1f);
        glow.SetFloat("_NoFog", 1f);
        return glow;
    }
}
