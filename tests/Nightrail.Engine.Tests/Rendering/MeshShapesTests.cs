/*
 * Checks the geometry made by MeshShapes: winding, normals, size and agreement with a height
 * field. One theory runs the same winding test over each name in Shapes, which Make turns into a
 * mesh. The other tests compare chosen shapes with known sizes and terrain blocks with the field
 * they are cut from.
 */
using System.Numerics;

namespace Nightrail.Engine.Tests.Rendering;

public class MeshShapesTests
{
    public static TheoryData<string> Shapes => new() { "box", "plane", "terrain", "cylinder", "sphere", "capsule", "extrusion", "roof", "cone", "terrain block" };

    /// <summary>
    /// "extrusion" has no arm of its own and lands in the default one, as would a misspelt name, so
    /// a new shape needs an entry both here and in Shapes.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshShapes.Box(2, 4, 6),
        "plane" => MeshShapes.Plane(10, 20, 4, 2),
        "terrain" => MeshShapes.Terrain(10, 10, 8, 8, (x, z) => MathF.Sin(x) * 0.5f + z * 0.1f),
        "cylinder" => MeshShapes.Cylinder(1, 3, 12),
        "sphere" => MeshShapes.Sphere(1.5f, 12, 8),
        "capsule" => MeshShapes.Capsule(0.5f, 2f, 10, 6),
        "roof" => MeshShapes.Roof(4, 2, 6),
        "cone" => MeshShapes.Cone(1, 3, 9),
        "terrain block" => MeshShapes.TerrainBlock(Hills, 2, 3, 9, 8),
        _ => MeshShapes.Extrude([new(-0.5f, 0), new(0.5f, 0), new(0.5f, 1), new(-0.5f, 1)],
            [new(0, 0, 0), new(0, 0, 5), new(3, 0, 9)]),
    };

    private static readonly HeightField Hills = HeightField.FromFunction(12, 10, 0.5f, (x, z) => MathF.Sin(x * 1.3f) + MathF.Cos(z * 0.7f));

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_front_face_winds_the_engine_way_round_and_agrees_with_its_normals(string shape)
    {
        var m = Make(shape);
        var v = m.vertices;
        var n = m.normals;
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(0, m.triangles.Length % 3);
        int checkedFaces = 0;
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            int a = m.triangles[i], b = m.triangles[i + 1], c = m.triangles[i + 2];
            // The cross product follows the index order, so swapping two indices of a triangle
            // flips its sign and fails the test below.
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (face.LengthSquared() < 1e-10f) continue;   // collapsed at a pole or the sphere's seam
            Assert.True(Vector3.Dot(face, n[a] + n[b] + n[c]) > 0f, $"{shape}: triangle {i / 3} faces inwards");
            checkedFaces++;
        }
        // Without this, a mesh whose triangles were all skipped as collapsed would pass.
        Assert.True(checkedFaces > 0);
        Assert.All(n, x => Assert.Equal(1f, x.Length(), 3));
    }

    [Fact]
    public void Closed_shapes_face_away_from_their_centre_and_bounds_hold_their_size()
    {
        // These shapes are centred on the origin, so a vertex's position is also its direction
        // away from the centre.
        foreach (var m in new[] { MeshShapes.Box(2, 4, 6), MeshShapes.Sphere(1.5f), MeshShapes.Cylinder(1, 3), MeshShapes.Capsule(0.5f, 2f) })
            for (int i = 0; i < m.vertexCount; i++)
                Assert.True(Vector3.Dot(m.normals[i], m.vertices[i]) > 0f, $"{m.name} vertex {i} points inwards");

        Assert.Equal(new Vector3(1, 2, 3), MeshShapes.Box(2, 4, 6).bounds.extents);
        var capsule = MeshShapes.Capsule(0.5f, 2f).bounds;
        // The height of 2 includes the caps, so half of it is 1; adding the radius on top would
        // give 1.5.
        Assert.Equal(1f, capsule.extents.Y, 4);
        Assert.Equal(0.5f, capsule.extents.X, 2);
    }

    [Fact]
    public void A_terrain_block_lies_on_the_height_field_it_was_cut_from()
    {
        var block = MeshShapes.TerrainBlock(Hills, 2, 3, 9, 8);
        // Both ends of the sample range are included: 2 to 9 is 8 columns and 3 to 8 is 6 rows.
        Assert.Equal(8 * 6, block.vertexCount);
        foreach (var v in block.vertices) Assert.Equal(Hills.SampleHeight(v.X, v.Z), v.Y, 4);
        // Inside a cell, the mesh's triangles and the collider's triangles are the same: test the middle of each.
        var t = block.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The corners would match even if a cell were cut along its other diagonal; the middle
            // of a triangle shows the difference.
            var mid = (block.vertices[t[i]] + block.vertices[t[i + 1]] + block.vertices[t[i + 2]]) / 3f;
            Assert.Equal(Hills.SampleHeight(mid.X, mid.Z), mid.Y, 4);
        }
        // The full field would need 300 * 300 = 90,000 vertices, more than the 65,536 that 16-bit
        // indices can address.
        Assert.Throws<ArgumentException>(() => MeshShapes.TerrainBlock(HeightField.FromFunction(300, 300, 1f, (_, _) => 0f), 0, 0, 299, 299));
    }
}
