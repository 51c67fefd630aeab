using System.Collections.Concurrent;

namespace Nightrail.Game;

/// <summary>
/// Draws a figure: one mesh renderer per part, hung from the part's bone, so the animator's bones move
/// them. <see cref="Show"/> swaps the set of parts (the body its own player sees, or the whole figure).
/// </summary>
public sealed class FigureMeshes : Component
{
    private static readonly ConcurrentDictionary<(float, float), Mesh> Capsules = new();
    private static readonly ConcurrentDictionary<Color, Material> Materials = new();
    private static readonly Lazy<Mesh> Cube = new(() => MeshShapes.Box(1, 1, 1));

    private readonly List<GameObject> shown = new();

    /// <summary>The layer the drawn parts take.</summary>
    public int layer;

    public int PartCount => shown.Count;

    public void Show(FigurePart[] parts)
    {
        var body = GetComponent<FigureBody>();
        foreach (var go in shown)
            if (go.Exists()) DestroyImmediate(go);
        shown.Clear();
        if (body is null) return;
        foreach (var part in parts)
        {
            var go = new GameObject("part " + part.bone) { layer = layer };
            go.transform.SetParent(body.Bone(part.bone), false);
            go.transform.localPosition = part.offset;
            var mesh = part.shape == FigureShape.Box ? Cube.Value : Capsules.GetOrAdd((part.size.X, part.size.Y), static k => MeshShapes.Capsule(k.Item1, k.Item2, 8, 4));
            if (part.shape == FigureShape.Box) go.transform.localScale = part.size;
            go.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = mesh;
                r.sharedMaterial = Materials.GetOrAdd(part.color, static c => new Material("figure") { color = c });
            });
            shown.Add(go);
        }
    }
}
