namespace Nightrail.Game;

/// <summary>
/// What the ground is made of where a foot lands. The terrain is grass; the rail bed, the paths, the
/// floors inside buildings, platforms and train decks carry their own colliders, tagged with the ground's
/// name, so the footsteps can tell them apart.
/// </summary>
public static partial class MapBuilder
{
    public const string SurfacesRoot = "Surfaces";

    /// <summary>A walkable skin over a drawn mesh (the rail bed, a path), on the ground layer.</summary>
    private static void Surface(SceneBuilder b, Transform parent, string name, Mesh mesh, string groundTag)
    {
        var go = b.Create(name, parent);
        go.layer = Layers.Ground;
        go.tag = groundTag;
        var collision = new CollisionMesh(mesh.vertices, mesh.triangles);
        go.AddComponent<MeshCollider>(m => m.sharedMesh = collision);
    }

    /// <summary>A thin floor inside walls of <paramref name="size"/>, just above the ground it stands on.</summary>
    private static void Floor(Context c, Transform at, Vector3 size, Material material, string groundTag) =>
        Block(c, at, "Floor", material, new Vector3(0, 0.03f, 0), new Vector3(size.X - 2f * Wall, 0.06f, size.Z - 2f * Wall)).tag = groundTag;
}
