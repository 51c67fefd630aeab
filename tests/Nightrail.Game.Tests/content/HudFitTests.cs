/*
 * Measures the laid-out HUD as boxes in screen pixels and compares them. Named finds an element in
 * the active scene, ShowWithParents switches it on, and ScreenRect gives its box for Inside and
 * Overlap. The order matters: window size and interface scale are set and the elements shown
 * first, then steps and a layout pass run, and only then are the boxes read. A second test checks
 * that the scale setting still changes a button's size.
 */
using Nightrail.Game.Tests.menus;
using Nightrail.Game.Tests.online;

namespace Nightrail.Game.Tests.content;

/// <summary>
/// The game HUD on windows of several shapes at the player's interface scale: the buttons down the right
/// edge (hint, train, chat, microphone, voices) never cover the action buttons or the message lines, and
/// nothing leaves the screen.
/// </summary>
public class HudFitTests
{
    // The right-hand column from the top; the chat and voice ones show online, so the test shows them.
    private static readonly string[] Column =
        ["Hint Button", "Train Location Button", "Chat Button", "Players", "Micro Button", "Voice Button", "Voices Button"];

    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(1280, 720, 150)]
    [InlineData(1920, 1080, 150)]
    [InlineData(1024, 768, 150)]
    [InlineData(1280, 720, 75)]
    [InlineData(2560, 1080, 100)]
    [InlineData(2560, 1080, 150)]
    public void The_right_column_keeps_clear_of_the_action_buttons(int width, int height, int percent)
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        // Filled in the first block and measured in the second, after the layout has run.
        List<RectTransform> buttons = [];
        ana.Do(() =>
        {
            World.Current.Input.ScreenWidth = width;
            World.Current.Input.ScreenHeight = height;
            InterfaceScale.Set(percent);
            foreach (var name in Column) ShowWithParents(Named(name));
            // The turret's buttons show instead of the on-foot ones.
            foreach (var b in ManageGame.mg!.inputMobile!.GetPackBot(1)!.botones) buttons.Add(b.button!.rectTransform!);
            foreach (var b in buttons) ShowWithParents(b);
        });
        bed.Steps(2);

        ana.Do(() =>
        {
            // Laid out as the next drawn frame would be.
            UILayout.Update(World.Current);
            var screen = new Rect(0, 0, width, height);
            var lines = ScreenRect(Named("papel"));
            foreach (var b in buttons) Assert.True(Inside(screen, ScreenRect(b)), $"{b.gameObject.name} at {ScreenRect(b)} leaves the screen");
            foreach (var name in Column)
            {
                var column = ScreenRect(Named(name));
                // An element that was not laid out could have an empty box, which might pass the
                // checks below without showing anything.
                Assert.True(column.width > 0f, $"{name} was not laid out");
                Assert.True(Inside(screen, column), $"{name} at {column} leaves the {width}×{height} screen");
                foreach (var b in buttons)
                    Assert.False(Overlap(column, ScreenRect(b)), $"{name} at {column} covers {b.gameObject.name} at {ScreenRect(b)} ({width}×{height}, {percent} %)");
                Assert.False(Overlap(column, lines), $"{name} at {column} reaches into the message lines at {lines} ({width}×{height}, {percent} %)");
            }
        });
    }

    [Fact]
    public void A_larger_interface_scale_still_makes_the_hud_larger_on_a_small_window()
    {
        var store = new SettingsStore(null, new ListLogSink());
        using var t = new LayoutTestWorld(store, 1280, 720, game: true);
        var jump = ManageGame.mg!.inputMobile!.GetPackBot(1)!.Press("jump")!.button!.rectTransform!;
        // Sets the scale on the running game and gives it two steps before measuring, so readings
        // can be taken one after another in one world.
        float At(int percent)
        {
            InterfaceScale.Set(percent);
            t.Step(2);
            return ScreenRect(jump).width;
        }
        float plain = At(100);
        // Asks for more than 5 % growth, not for the full 1.5 times.
        Assert.True(At(150) > plain * 1.05f);
        Assert.True(At(75) < plain);
    }

    /// <summary>
    /// Strict comparisons, so boxes that only share an edge do not overlap: one ending at x 100 and
    /// one starting at 100 give false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    /// <summary>
    /// Allows half a pixel on each side: on a 1280 wide screen a right edge at 1280.4 is inside,
    /// one at 1280.6 is not.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner) =>
        inner.xMin >= outer.xMin - 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;

    private static Rect ScreenRect(RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetScreenCorners(c);
        // Corners 0 and 2 are opposite ones; taking the smaller and larger on each axis gives a
        // positive size whichever comes first. (300, 40) and (200, 90) give x 200, y 40, width
        // 100, height 50.
        float x0 = MathF.Min(c[0].X, c[2].X), x1 = MathF.Max(c[0].X, c[2].X);
        float y0 = MathF.Min(c[0].Y, c[2].Y), y1 = MathF.Max(c[0].Y, c[2].Y);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static RectTransform Named(string name)
    {
        // The first match wins, and a missing name throws, so a renamed element fails the test
        // instead of going unmeasured.
        foreach (var root in World.Current.Scenes.Active.RootObjects)
            if (Find(root.transform, name) is { } found) return found.gameObject.GetComponent<RectTransform>()!;
        throw new InvalidOperationException($"no HUD element \"{name}\"");
    }

    /// <summary>
    /// Looks at the object itself, then goes down child by child, inactive ones included, and
    /// returns null when the whole branch has no match.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        if (t.gameObject.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
            if (Find(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    private static void ShowWithParents(RectTransform rt)
    {
        // An active object under an inactive parent still does not show, so each ancestor up to
        // the root is switched on.
        for (var t = rt.transform; t is not null; t = t.parent) t.gameObject.SetActive(true);
    }
}
