/*
 * Checks which elements a screen point hits and in what order the raycaster lists them. HitsAt
 * reduces the hits to names in the order received, so each comparison covers both membership and
 * stacking. The scenes overlap their elements at the screen centre, and points further out tell
 * their extents apart.
 */
using System.Numerics;

namespace Nightrail.Engine.Tests.UI;

public class UIRaycasterTests
{
    private static List<string> HitsAt(World world, Vector2 point)
    {
        var hits = new List<UIRaycastHit>();
        UIRaycaster.RaycastAll(world, point, hits);
        return hits.ConvertAll(h => h.gameObject.name);
    }

    [Fact]
    public void Hits_come_topmost_first_children_over_parents_later_siblings_over_earlier()
    {
        using var t = new TestWorld();
        var ui = new UiScene(t.World);
        var panel = ui.Image("panel", size: new Vector2(600, 600));
        ui.Image("button", panel.transform, size: new Vector2(200, 200));
        ui.Image("badge", panel.transform, size: new Vector2(50, 50));
        var centre = new Vector2(960, 540);
        Assert.Equal(new[] { "badge", "button", "panel" }, HitsAt(t.World, centre));
        // At 80 units out the badge, which reaches 25 from the centre, is left behind, while the
        // button reaches 100 and the panel 300.
        Assert.Equal(new[] { "button", "panel" }, HitsAt(t.World, centre + new Vector2(80, 80)));
        Assert.Equal(new[] { "panel" }, HitsAt(t.World, centre + new Vector2(250, 0)));
        Assert.Empty(HitsAt(t.World, new Vector2(5, 5)));
        Assert.Equal("badge", UIRaycaster.Raycast(t.World, centre)!.name);
    }

    [Fact]
    public void Only_enabled_ray_targets_count_and_a_group_that_lets_rays_through_hides_its_subtree()
    {
        using var t = new TestWorld();
        var ui = new UiScene(t.World);
        var label = ui.Element("label").gameObject.AddComponent<Text>();
        label.raycastTarget = false;
        var off = ui.Image("off");
        off.enabled = false;
        var inactive = ui.Image("inactive");
        inactive.gameObject.SetActive(false);
        var group = ui.Element("group", size: new Vector2(300, 300));
        group.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        ui.Image("in group", group.transform);
        // The ones before it also cover the centre, so a single name in the result shows that they
        // were left out and not merely covered. The image in the group is dropped through its
        // parent's setting alone.
        ui.Image("under everything", size: new Vector2(10, 10)).transform.SetAsLastSibling();
        var centre = new Vector2(960, 540);
        Assert.Equal(new[] { "under everything" }, HitsAt(t.World, centre));
    }

    [Fact]
    public void A_higher_sorting_order_canvas_is_hit_first_and_rotated_elements_are_hit_where_they_are_drawn()
    {
        using var t = new TestWorld();
        var back = new UiScene(t.World);
        var front = new UiScene(t.World);
        // The sorting orders decide between the two canvases, so "front" comes before both
        // elements of the other one.
        front.Canvas.sortingOrder = 5;
        back.Canvas.sortingOrder = 1;
        front.Image("front", size: new Vector2(100, 100));
        back.Image("back", size: new Vector2(100, 100));
        // The pivot is the middle of the bottom edge, so after the turn the needle covers x 960 to
        // 1260 and y 530 to 550. The point 250 above the centre would only hit it unturned.
        var needle = back.Image("needle", pivot: new Vector2(0.5f, 0), size: new Vector2(20, 300));
        needle.transform.localEulerAngles = new Vector3(0, 0, -90);  // turned clockwise: it points right

        var centre = new Vector2(960, 540);
        Assert.Equal(new[] { "front", "needle", "back" }, HitsAt(t.World, centre));
        Assert.Equal(new[] { "needle" }, HitsAt(t.World, centre + new Vector2(250, 0)));
        Assert.Empty(HitsAt(t.World, centre + new Vector2(0, 250)));
    }
}
