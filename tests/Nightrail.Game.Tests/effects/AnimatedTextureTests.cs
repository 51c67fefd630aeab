/*
 * Checks AnimatedTextureUVs first as arithmetic and then as a running component. The static Frame
 * method turns seconds, frame rate, columns and rows into a frame index, a texture scale and an
 * offset. In the world test the component writes these into the material while its renderer is in
 * the main camera's view, and invokes an action list on entering and on leaving the view. Hook
 * counts those calls.
 */
namespace Nightrail.Game.Tests.effects;

public class AnimatedTextureTests
{
    private sealed class Hook : Behaviour
    {
        public int shown, hidden;
        public void Shown() => shown++;
        public void Hidden() => hidden++;
    }

    /// <summary>
    /// The index is the number of whole frames passed, modulo 24, and u is index / 24. For 0.2583
    /// s, 0.2583 × 60 = 15.498 gives frame 15 and 15 / 24 = 0.625; at 10.2583 s, 615 mod 24 is 15
    /// again. The times lie near the middle of a frame, so float rounding cannot tip the index.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0f)]
    [InlineData(0.2583f, 15, 0.625f)]
    [InlineData(0.3917f, 23, 23f / 24f)]
    [InlineData(0.4083f, 0, 0f)] // a 24-frame sheet at 60 frames a second loops every 0.4 s
    [InlineData(10.2583f, 15, 0.625f)]
    public void A_24_by_1_sheet_shows_the_frame_of_the_game_time(float seconds, int index, float u)
    {
        var (i, scale, offset) = AnimatedTextureUVs.Frame(seconds, 60, 24, 1);
        Assert.Equal(index, i);
        Assert.Equal(new Vector2(1f / 24f, 1f), scale);
        Assert.Equal(u, offset.X, 5);
        Assert.Equal(0f, offset.Y, 5);
    }

    [Fact]
    public void Rows_run_top_to_bottom()
    {
        // Frame 5 of a 4 by 2 sheet is column 1 of the second row, so u = 1/4. V grows upwards:
        // the lower row has offset 0 and the upper one 0.5. The extra millisecond keeps the time
        // clear of the frame boundary.
        var (i, _, offset) = AnimatedTextureUVs.Frame(5f / 60f + 0.001f, 60, 4, 2);
        Assert.Equal(5, i);
        Assert.Equal(new Vector2(0.25f, 0f), offset);
        Assert.Equal(new Vector2(0f, 0.5f), AnimatedTextureUVs.Frame(0.001f, 60, 4, 2).offset);
    }

    [Fact]
    public void The_sheet_plays_while_in_view_holds_in_a_pause_and_stops_out_of_view()
    {
        using var t = new GameTestWorld();
        var camera = new GameObject("camera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var sheet = new GameObject("sheet");
        sheet.transform.position = new Vector3(0, 0, 10f);
        sheet.AddComponent<MeshRenderer>(r => { r.mesh = MeshShapes.Box(1, 1, 1); r.sharedMaterial = new Material("fire"); });
        var hook = sheet.AddComponent<Hook>();
        // Order matters: the first list runs on coming into view, the second on leaving it.
        var anim = sheet.AddComponent<AnimatedTextureUVs>(a => a.eventos =
        [
            new SceneActionList().Add(new SceneAction(hook, nameof(Hook.Shown))),
            new SceneActionList().Add(new SceneAction(hook, nameof(Hook.Hidden))),
        ]);
        t.Step(20);
        Assert.True(anim.Animating);
        Assert.Equal(1, hook.shown);
        Assert.Equal(60, anim.framesPerSecond);
        var material = sheet.GetComponent<MeshRenderer>()!.sharedMaterial!;
        var expected = AnimatedTextureUVs.Frame(Time.time, 60, 24, 1);
        Assert.Equal(expected.offset, material.GetTextureOffset(Material.MainTexProperty));
        Assert.Equal(expected.scale, material.GetTextureScale(Material.MainTexProperty));

        Time.timeScale = 0f;
        var paused = material.GetTextureOffset(Material.MainTexProperty);
        t.Step(17);
        Assert.Equal(paused, material.GetTextureOffset(Material.MainTexProperty));
        Time.timeScale = 1f;
        // Seven frames are less than the 24 of a full loop, so the offset cannot have come round
        // to the paused one.
        t.Step(7);
        Assert.NotEqual(paused, material.GetTextureOffset(Material.MainTexProperty));

        camera.transform.eulerAngles = new Vector3(0, 180f, 0); // looking away
        t.Step();
        Assert.False(anim.Animating);
        Assert.Equal(1, hook.hidden);
        var left = material.GetTextureOffset(Material.MainTexProperty);
        t.Step(7);
        Assert.Equal(left, material.GetTextureOffset(Material.MainTexProperty));
        camera.transform.eulerAngles = Vector3.Zero;
        t.Step();
        Assert.True(anim.Animating);
        Assert.Equal(2, hook.shown);
    }
}
