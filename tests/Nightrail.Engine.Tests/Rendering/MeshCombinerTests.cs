/*
 * Checks that MeshCombiner merges parts into one mesh per material, with each part's transform
 * applied to its vertices, and splits a material that grows too large. Parts are collected with
 * Add, and Build then returns the pairs of mesh and material.
 */
using System.Numerics;

namespace Nightrail.Engine.Tests.Rendering;

public class MeshCombinerTests
{
    private static readonly Mesh Cube = MeshShapes.Box(1, 1, 1);

    [Fact]
    public void Parts_are_baked_in_world_space_one_mesh_per_material_facing_the_way_they_did()
    {
        var wood = new Material("wood");
        var stone = new Material("stone");
        var c = new MeshCombiner();
        c.Add(Cube, wood, Matrix4x4.CreateTranslation(10, 0, 0));
        c.Add(Cube, stone, Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateRotationY(0.5f));
        // A negative scale reverses the winding of the triangles, so the combiner has to turn them
        // back or this cube would show its inside.
        c.Add(Cube, wood, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-10, 0, 0)); // mirrored
        var built = c.Build("set");
        // The materials come out in the order they were first added.
        Assert.Equal(new[] { "wood", "stone" }, built.Select(b => b.material.name));
        var (mesh, _) = built[0];
        Assert.Equal(2 * Cube.vertexCount, mesh.vertexCount);
        Assert.Equal(new Vector3(-10.5f, -0.5f, -0.5f), mesh.bounds.min);
        Assert.Equal(new Vector3(10.5f, 0.5f, 0.5f), mesh.bounds.max);
        // Every face still faces away from its own cube's centre, the mirrored one too.
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // The two wooden cubes sit at x = 10 and x = -10, so the sign of a vertex's X tells
            // which centre to measure from.
            var centre = new Vector3(v[t[i]].X > 0 ? 10 : -10, 0, 0);
            Assert.True(Vector3.Dot(face, v[t[i]] - centre) > 0f, $"triangle {i / 3} faces inwards");
            Assert.True(Vector3.Dot(face, mesh.normals[t[i]]) > 0f, $"triangle {i / 3} disagrees with its normal");
        }
    }

    [Fact]
    public void A_material_with_more_than_fits_in_16_bit_indices_is_split()
    {
        var m = new Material("sleepers");
        var c = new MeshCombiner();
        // The division gives the number of whole cubes that fit in one mesh; ten more force a
        // second one.
        int n = MeshCombiner.MaxVertices / Cube.vertexCount + 10;
        for (int i = 0; i < n; i++) c.Add(Cube, m, Matrix4x4.CreateTranslation(i, 0, 0));
        var built = c.Build("rails");
        Assert.Equal(2, built.Count);
        Assert.All(built, b => Assert.True(b.mesh.vertexCount <= MeshCombiner.MaxVertices));
        Assert.Equal(n * Cube.vertexCount, built.Sum(b => b.mesh.vertexCount));
    }
}
