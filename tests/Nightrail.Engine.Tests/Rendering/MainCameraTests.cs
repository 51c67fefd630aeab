/*
 * Pins down which camera Camera.main returns: tagged before untagged, then the greatest depth,
 * with the first one made kept on a tie. The test world is created before the cameras, which find
 * it without being given it.
 */
namespace Nightrail.Engine.Tests.Rendering;

public class MainCameraTests
{
    private static Camera Make(string name, bool tagged, float depth) =>
        new GameObject(name) { tag = tagged ? Camera.MainCameraTag : "Untagged" }.AddComponent<Camera>(c => c.depth = depth);

    [Fact]
    public void A_tagged_camera_wins_and_among_several_the_deepest_while_it_is_on()
    {
        using var t = new TestWorld();
        Make("plain", tagged: false, depth: 50); // deeper, but untagged
        var menu = Make("menu", tagged: true, depth: 0);
        Assert.Same(menu, Camera.main);
        var stage = Make("stage", tagged: true, depth: 10);
        Assert.Same(stage, Camera.main);
        var late = Make("late equal", tagged: true, depth: 10);
        Assert.Same(stage, Camera.main); // the first of equals
        // Deactivating the object and disabling the component both take a camera out of the
        // choice, which falls to late (10) and then to menu (0).
        stage.gameObject.SetActive(false);
        Assert.Same(late, Camera.main);
        late.enabled = false;
        Assert.Same(menu, Camera.main);
    }

    [Fact]
    public void Without_a_tagged_camera_the_deepest_enabled_one_draws()
    {
        using var t = new TestWorld();
        Make("a", tagged: false, depth: 0);
        var b = Make("b", tagged: false, depth: 2);
        Assert.Same(b, Camera.main);
    }
}
