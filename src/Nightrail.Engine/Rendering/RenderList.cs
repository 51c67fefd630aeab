/*
 * Turns a world's registered renderers and lights into what one camera draws. Build empties last
 * frame's batches, culls each mesh renderer by layer and frustum, files the survivors through
 * BatchFor, sorts the transparent batches and then picks lights. Batches stay in a dictionary
 * between frames and are reused, while the opaque and transparent lists hold only those filled in
 * the current build. The results stay valid until the next Build overwrites them.
 */
using System.Numerics;

namespace Nightrail.Engine;

/// <summary>
/// One frame's draw list for a camera: renderers outside the view are culled, the rest are grouped
/// into batches by mesh and material, and the lights the shader takes are picked. Built again every
/// frame into the same storage, so a steady scene allocates nothing.
/// </summary>
public sealed class RenderList
{
    private static readonly Material FallbackMaterial = new("default");
    private static readonly Comparison<RenderBatch> FarthestFirst = static (a, b) => b.sortDistance.CompareTo(a.sortDistance);

    private readonly Dictionary<(int mesh, int material), RenderBatch> batches = new();
    private readonly List<RenderBatch> opaque = new();
    private readonly List<RenderBatch> transparent = new();
    private readonly Light?[] localLights = new Light?[RenderWorld.MaxLocalLights];
    /// <summary>
    /// Runs parallel to localLights: the same index describes the same light, in ascending
    /// distance, so both arrays must be shifted together.
    /// </summary>
    private readonly float[] localDistances = new float[RenderWorld.MaxLocalLights];
    private int frames;

    public IReadOnlyList<RenderBatch> Opaque => opaque;
    public IReadOnlyList<RenderBatch> Transparent => transparent;

    /// <summary>Renderers drawn and renderers culled in the last build.</summary>
    public int VisibleCount { get; private set; }
    public int CulledCount { get; private set; }

    /// <summary>The brightest enabled directional light, or none.</summary>
    public Light? Moon { get; private set; }

    /// <summary>The point and spot lights nearest the camera, nearest first.</summary>
    public ReadOnlySpan<Light?> LocalLights => localLights.AsSpan(0, LocalLightCount);
    public int LocalLightCount { get; private set; }

    public Camera? Camera { get; private set; }

    public void Build(RenderWorld world, Camera camera)
    {
        Camera = camera;
        // Must run before the lists are emptied, since they are the record of which batches still
        // hold instances. A batch left with a count above zero would not be listed again below.
        foreach (var b in opaque) b.Clear();
        foreach (var b in transparent) b.Clear();
        opaque.Clear();
        transparent.Clear();
        VisibleCount = 0;
        CulledCount = 0;

        var frustum = Frustum.FromViewProjection(camera.DrawViewProjection(world.Quality));
        var eye = camera.transform.position;
        int mask = camera.cullingMask;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r || r.mesh is null || !r.isActiveAndEnabled) continue;
            // Bit n of the mask stands for layer n, so layer 3 tests the value 8. Renderers masked
            // out here do not add to CulledCount.
            if ((mask & (1 << r.gameObject.layer)) == 0) { r.isVisible = false; continue; }
            var toWorld = r.transform.localToWorldMatrix;
            var box = r.mesh.bounds.Transformed(toWorld);
            if (!frustum.Intersects(box))
            {
                r.isVisible = false;
                CulledCount++;
                continue;
            }
            r.isVisible = true;
            VisibleCount++;
            var material = r.sharedMaterial ?? FallbackMaterial;
            var batch = BatchFor(r.mesh, material);
            // A count of zero means this is the batch's first instance this frame, so each batch
            // is listed once. This has to be tested before Add raises the count.
            if (batch.count == 0) (material.isTransparent ? transparent : opaque).Add(batch);
            batch.Add(toWorld, Vector3.Distance(eye, box.center));
        }
        // Orders whole batches by their farthest instance; instances inside a batch keep the order
        // they were added in.
        transparent.Sort(FarthestFirst);
        PickLights(world, eye);
        if (++frames % 120 == 0) DropIdleBatches();
    }

    private RenderBatch BatchFor(Mesh mesh, Material material)
    {
        var key = (mesh.id, material.id);
        if (!batches.TryGetValue(key, out var batch))
        {
            batch = new RenderBatch(mesh, material);
            batches.Add(key, batch);
        }
        batch.idleFrames = 0;
        return batch;
    }

    // Batches of meshes or materials that went away would otherwise be kept for ever.
    private void DropIdleBatches()
    {
        // Sweeps run every 120 builds and a batch goes at its third empty sweep in a row, 241 to
        // 360 builds after its last use. BatchFor resets the tally.
        foreach (var (key, batch) in batches)
        {
            if (batch.count > 0) continue;
            if (++batch.idleFrames > 2) batches.Remove(key);
        }
    }

    private void PickLights(RenderWorld world, Vector3 eye)
    {
        Moon = null;
        LocalLightCount = 0;
        float moonPower = -1f;
        var lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.isActiveAndEnabled || l.intensity <= 0f) continue;
            if (l.type == LightType.Directional)
            {
                // Strictly greater, so the first of equally bright lights wins.
                if (l.intensity > moonPower) { Moon = l; moonPower = l.intensity; }
                continue;
            }
            // Measures to the edge of the light's reach, negative when the eye is inside it. A
            // light 30 away with range 25 scores 5 and beats one 10 away with range 2, which
            // scores 8.
            float d = Vector3.Distance(eye, l.transform.position) - l.range;
            InsertNearest(l, d);
        }
    }

    private void InsertNearest(Light light, float distance)
    {
        int n = LocalLightCount;
        if (n == localLights.Length && distance >= localDistances[n - 1]) return;
        // When the arrays are full, the insertion starts at the last slot, dropping the farthest
        // light. Inserting 4 into 2, 5, 9 shifts 9 and 5 up and gives 2, 4, 5, 9; equal distances
        // keep their arrival order.
        int at = n < localLights.Length ? n : n - 1;
        while (at > 0 && localDistances[at - 1] > distance)
        {
            localLights[at] = localLights[at - 1];
            localDistances[at] = localDistances[at - 1];
            at--;
        }
        localLights[at] = light;
        localDistances[at] = distance;
        if (n < localLights.Length) LocalLightCount = n + 1;
    }
}
