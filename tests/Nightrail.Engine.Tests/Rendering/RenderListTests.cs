/*
 * Checks how RenderList.Build turns a world's renderers and lights into what a camera draws:
 * culling, batching, draw order and the choice of lights. It also checks the camera's conversions
 * between world and screen. Each test makes a TestWorld first, then a camera through MakeCamera,
 * and calls Build again after changing the scene, since the list is refreshed only by that call.
 */
using System.Numerics;

namespace Nightrail.Engine.Tests.Rendering;

public class RenderListTests
{
    /// <summary>
    /// Sets the screen to 1280 x 720, which the projection tests rely on for their centre of (640,
    /// 360), and the far plane to 100, which the culling rows rely on.
    /// </summary>
    private static Camera MakeCamera(World world, Vector3 at)
    {
        world.Input.ScreenWidth = 1280;
        world.Input.ScreenHeight = 720;
        var go = new GameObject("camera") { tag = Camera.MainCameraTag };
        go.transform.position = at;
        return go.AddComponent<Camera>(c => c.farClipPlane = 100f);
    }

    private static MeshRenderer Prop(Mesh mesh, Material material, Vector3 at, string name = "prop")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.sharedMaterial = material; });
    }

    /// <summary>
    /// At depth 10, x = 6 is about 31° off the axis and x = 40 about 76°. The box at z = 0.5 spans
    /// 0 to 1, so the camera sits on its back face and it must still count as seen.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, false)]    // behind
    [InlineData(40f, 0f, 10f, false)]    // far off to the right
    [InlineData(6f, 0f, 10f, true)]      // to the right, in view
    [InlineData(0f, 0f, 150f, false)]    // past the far plane
    [InlineData(0f, 0f, 0.5f, true)]     // so near that it wraps the camera
    public void Renderers_outside_the_view_are_culled(float x, float y, float z, bool visible)
    {
        using var t = new TestWorld();
        var cam = MakeCamera(t.World, Vector3.Zero);
        var r = Prop(MeshShapes.Box(1, 1, 1), new Material(), new Vector3(x, y, z));
        var list = new RenderList();
        list.Build(t.World.Rendering, cam);
        // Build also records the result on the renderer itself, so both that flag and the list's
        // count are checked.
        Assert.Equal(visible, r.isVisible);
        Assert.Equal(visible ? 1 : 0, list.VisibleCount);
    }

    [Fact]
    public void Renderers_sharing_a_mesh_and_material_draw_as_one_batch_until_one_takes_its_own_material()
    {
        using var t = new TestWorld();
        var cam = MakeCamera(t.World, Vector3.Zero);
        var cube = MeshShapes.Box(1, 1, 1);
        var wood = new Material("wood");
        var props = new List<MeshRenderer>();
        // Integer division lays the cubes out in five rows of ten, x from -5 to 4 and z from 10 to
        // 14, all in view so that culling does not disturb the counts.
        for (int i = 0; i < 50; i++) props.Add(Prop(cube, wood, new Vector3(i % 10 - 5, 0, 10 + i / 10)));
        Prop(MeshShapes.Sphere(1), wood, new Vector3(0, 0, 8));
        var list = new RenderList();
        list.Build(t.World.Rendering, cam);
        Assert.Equal(2, list.Opaque.Count);
        Assert.Contains(list.Opaque, b => b.mesh == cube && b.count == 50);

        // Reading material, unlike sharedMaterial, gives the renderer a copy of its own, so the
        // colour change leaves the other 49 cubes alone but costs a batch.
        props[0].material.color = Color.red;       // its own copy now
        Assert.NotSame(wood, props[0].sharedMaterial);
        Assert.Equal(Color.white, wood.color);
        list.Build(t.World.Rendering, cam);
        // The three batches are the 49 cubes still sharing wood, the one with its own copy, and
        // the sphere.
        Assert.Equal(3, list.Opaque.Count);
        Assert.Contains(list.Opaque, b => b.mesh == cube && b.count == 49);

        props[1].gameObject.SetActive(false);
        props[2].enabled = false;
        list.Build(t.World.Rendering, cam);
        // An inactive object and a disabled renderer both drop out: 49 - 2 = 47.
        Assert.Contains(list.Opaque, b => b.mesh == cube && b.count == 47);
    }

    [Fact]
    public void Blended_batches_come_after_the_opaque_ones_farthest_first_and_layers_off_the_mask_are_skipped()
    {
        using var t = new TestWorld();
        var cam = MakeCamera(t.World, Vector3.Zero);
        var glass = new Material("glass") { renderQueue = Material.TransparentQueue };
        var mist = new Material("mist") { renderQueue = Material.TransparentQueue };
        // The nearer glass is added first, so drawing in the order of creation would fail;
        // blending needs the farther mist drawn before it.
        Prop(MeshShapes.Box(1, 1, 1), glass, new Vector3(0, 0, 5));
        Prop(MeshShapes.Box(1, 1, 1), mist, new Vector3(0, 0, 20));
        var hidden = Prop(MeshShapes.Box(1, 1, 1), new Material(), new Vector3(0, 0, 6));
        hidden.gameObject.layer = 9;
        // The mask has every bit set but bit 9, which leaves out the hidden box, the only opaque
        // one.
        cam.cullingMask = ~(1 << 9);
        var list = new RenderList();
        list.Build(t.World.Rendering, cam);
        Assert.Empty(list.Opaque);
        Assert.Equal(new[] { "mist", "glass" }, list.Transparent.Select(b => b.material.name));
    }

    [Fact]
    public void The_brightest_directional_light_is_the_moon_and_the_nearest_local_lights_are_kept()
    {
        using var t = new TestWorld();
        var cam = MakeCamera(t.World, Vector3.Zero);
        new GameObject("dim").AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 0.2f; });
        var moon = new GameObject("moon").AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 0.8f; });
        for (int i = 0; i < 12; i++)
        {
            var go = new GameObject("lamp " + i);
            // The lamps stand at z = 5, 15 and so on up to 115, so their numbers also rank them by
            // distance from the camera.
            go.transform.position = new Vector3(0, 0, 5 + i * 10);
            go.AddComponent<Light>(l => l.range = 4f);
        }
        var list = new RenderList();
        list.Build(t.World.Rendering, cam);
        Assert.Same(moon, list.Moon);
        Assert.Equal(RenderWorld.MaxLocalLights, list.LocalLightCount);
        // The 8 is written out here, so it has to change together with RenderWorld.MaxLocalLights.
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "lamp " + i), list.LocalLights.ToArray().Select(l => l!.gameObject.name));
    }

    [Fact]
    public void The_camera_projects_left_handed_with_the_screen_origin_at_the_bottom_left()
    {
        using var t = new TestWorld();
        var cam = MakeCamera(t.World, new Vector3(0, 2, 0));
        var ahead = cam.WorldToScreenPoint(new Vector3(0, 2, 10));
        Assert.Equal(640f, ahead.X, 2);
        Assert.Equal(360f, ahead.Y, 2);
        // Z is the distance along the view in world units, not a depth scaled to 0 to 1.
        Assert.Equal(10f, ahead.Z, 3);
        var rightAndUp = cam.WorldToScreenPoint(new Vector3(3, 4, 10));
        Assert.True(rightAndUp.X > 640 && rightAndUp.Y > 360);

        var ray = cam.ScreenPointToRay(new Vector2(rightAndUp.X, rightAndUp.Y));
        // The point lies at (3, 4, 10) and the camera at (0, 2, 0), so the ray back through its
        // pixel must run along (3, 2, 10).
        var expected = Vector3.Normalize(new Vector3(3, 2, 10));
        Assert.True(Vector3.Distance(expected, ray.direction) < 1e-3f, $"{ray.direction}");

        cam.transform.eulerAngles = new Vector3(0, 90, 0);   // now facing +x
        Assert.Equal(640f, cam.WorldToScreenPoint(new Vector3(10, 2, 0)).X, 2);
    }

    [Theory]
    [InlineData(640f, 360f, 10f)]
    [InlineData(100f, 650f, 0.1f)]
    [InlineData(1200f, 20f, 37f)]
    public void A_screen_point_at_a_depth_maps_back_to_the_same_pixel_and_depth(float x, float y, float depth)
    {
        using var t = new TestWorld();
        var cam = MakeCamera(t.World, new Vector3(3, 2, -1));
        // Pitch, yaw and an off-centre position together expose a mistake in the order of the
        // transforms that a camera looking straight along z would hide.
        cam.transform.eulerAngles = new Vector3(20, 130, 0);
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, depth));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
        Assert.Equal(depth, back.Z, 3);
    }
}
