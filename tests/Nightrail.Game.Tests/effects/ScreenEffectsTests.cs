/*
 * Checks two effects that run over time in the booted game scene: the camera's post-processing and
 * SetFade, which moves a graphic's opacity. HurtPlayer raises the stack's lens distortion, may
 * hold it, relaxes it to 0 and then puts the Distortion switch back. SetFade gets its duration
 * from TimeToReach and starts with StartToReachAmount, working on an Image, a Text or a
 * CanvasGroup. Tests step the world by seconds and read the values part-way and after the end.
 */
namespace Nightrail.Game.Tests.effects;

public class ScreenEffectsTests
{
    /// <summary>
    /// The caller owns the returned world and has to dispose it, hence the "using var _ = w" in
    /// each test. The switch is set here so that a test knows which state must come back.
    /// </summary>
    private static (GameTestWorld world, ManagePostProcessing post, PostProcessStack stack) Camera(bool distortionOn)
    {
        var w = new GameTestWorld();
        w.BootToGame();
        var post = ManageGame.mg!.mpp!;
        var stack = post.mbp!;
        stack.Distortion = distortionOn;
        return (w, post, stack);
    }

    /// <summary>
    /// Rounds to whole frames at 60 a second: 0.17 s is 10.2 and becomes 10 frames.
    /// </summary>
    private static void Seconds(GameTestWorld w, float s) => w.Step((int)MathF.Round(s * 60f));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hurt_bulge_rises_relaxes_and_leaves_the_switch_as_it_was(bool on)
    {
        var (w, post, stack) = Camera(on);
        using var _ = w;
        Assert.Equal(0f, post.amountDistortion);
        // The arguments act as height 0.5, rise 0.3 s, relaxing 3 s and hold 0. Halfway up, at
        // 0.15 s, the bulge is about 0.25; at 0.32 s it is near 0.5; at 1.82 s, about halfway
        // down, near 0.25 again; and by 3.42 s it is over, as 0.3 + 3 = 3.3.
        post.HurtPlayer(0.5f, 0.3f, 3f, 0f);
        Assert.True(stack.Distortion);
        Seconds(w, 0.15f);
        Assert.InRange(stack.LensDistortion, 0.2f, 0.3f);
        Seconds(w, 0.17f);
        Assert.Equal(0.5f, stack.LensDistortion, 2);
        Seconds(w, 1.5f);
        Assert.InRange(stack.LensDistortion, 0.2f, 0.3f);
        Seconds(w, 1.6f);
        Assert.Equal(0f, stack.LensDistortion);
        Assert.Equal(on, stack.Distortion);
    }

    [Fact]
    public void Two_quick_hits_cap_at_one_and_still_leave_the_switch_off()
    {
        var (w, post, stack) = Camera(false);
        using var _ = w;
        post.HurtPlayer(3f, 0.2f, 3f, 0f);
        float peak = 0f;
        // 15 frames are 0.25 s, longer than the 0.2 s rise, so the loop sees the peak: 1, although
        // 3 was asked for.
        for (int i = 0; i < 15; i++)
        {
            w.Step();
            peak = MathF.Max(peak, stack.LensDistortion);
        }
        Assert.Equal(1f, peak);
        // The first hit is still relaxing and has the switch on. The switch must return to its
        // state before the first hit, not to the one this hit finds.
        post.HurtPlayer(0.4f, 0.3f, 1f, 0f);
        Seconds(w, 1.5f);
        Assert.Equal(0f, stack.LensDistortion);
        Assert.False(stack.Distortion);
    }

    [Fact]
    public void A_hold_keeps_the_bulge_at_its_height_before_it_relaxes()
    {
        var (w, post, stack) = Camera(false);
        using var _ = w;
        // Rises until 0.2 s, holds until 1.2 s and is relaxed by 2.2 s; the steps below add up to
        // 2.35 s.
        post.HurtPlayer(0.6f, 0.2f, 1f, 1f);
        Seconds(w, 0.25f);
        Assert.Equal(0.6f, stack.LensDistortion);
        Seconds(w, 0.9f);                          // 1.15 s in: still held
        Assert.Equal(0.6f, stack.LensDistortion);
        Seconds(w, 0.6f);                          // half a second into the relaxing
        Assert.InRange(stack.LensDistortion, 0.2f, 0.4f);
        Seconds(w, 0.6f);
        Assert.Equal(0f, stack.LensDistortion);
        Assert.False(stack.Distortion);
    }

    [Fact]
    public void Switches_and_turning_the_effects_off()
    {
        var (w, post, stack) = Camera(false);
        using var _ = w;
        post.Chromatic(true);
        post.Lut(true);
        stack.Vignette = true;
        // The vignette is left alone, and the Bloom call that follows shows that a single effect
        // can be switched on again afterwards.
        post.DisableVisualEffects();
        Assert.False(stack.ChromaticAberration || stack.LUT || stack.Bloom || stack.Blur || stack.ImageFiltering);
        Assert.True(stack.Vignette);
        post.Bloom(true);
        Assert.True(stack.Bloom);
    }

    private static SetFade FadingImage(float alpha)
    {
        var go = new GameObject("black");
        go.AddComponent<RectTransform>();
        go.AddComponent<Image>(i => i.color = new Color(0, 0, 0, alpha));
        var f = go.AddComponent<SetFade>();
        f.TimeToReach(1f);
        return f;
    }

    [Fact]
    public void An_image_faded_out_stops_drawing_and_is_shown_again_before_fading_in()
    {
        using var w = new GameTestWorld();
        w.BootToGame();
        var f = FadingImage(1f);
        f.StartToReachAmount(0f);
        // Half of the one-second fade. The next 0.55 s carry it past the end, where the image is
        // also disabled.
        Seconds(w, 0.5f);
        Assert.InRange(f.fade!.color.a, 0.4f, 0.6f);
        Seconds(w, 0.55f);
        Assert.Equal(0f, f.fade.color.a);
        Assert.False(f.fade.enabled);
        f.StartToReachAmount(1f);
        // Checked before any step: the image has to be enabled by the call itself, or the fade in
        // would run unseen.
        Assert.True(f.fade.enabled);
        Seconds(w, 1.05f);
        Assert.Equal(1f, f.fade.color.a);
    }

    [Theory]
    [InlineData("text")]
    [InlineData("group")]
    public void Without_an_image_the_text_or_else_the_group_is_faded(string kind)
    {
        using var w = new GameTestWorld();
        w.BootToGame();
        var go = new GameObject("title");
        go.AddComponent<RectTransform>();
        Text? text = kind == "text" ? go.AddComponent<Text>(x => x.color = new Color(1, 1, 0, 1)) : null;
        CanvasGroup? group = kind == "group" ? go.AddComponent<CanvasGroup>(g => g.alpha = 1f) : null;
        var f = go.AddComponent<SetFade>();
        f.TimeToReach(0.5f);
        Assert.Equal(1f, f.fadeReach!.amount);
        float Alpha() => text?.color.a ?? group!.alpha;
        f.StartToReachAmount(0f);
        Seconds(w, 0.25f);
        Assert.InRange(Alpha(), 0.4f, 0.6f);
        Seconds(w, 0.3f);
        Assert.Equal(0f, Alpha());
        if (text is not null)
        {
            Assert.False(text.enabled);
            Assert.Equal((1f, 1f, 0f), (text.color.r, text.color.g, text.color.b)); // only the opacity changes
        }
        // Applies at once, with no step in between.
        f.SetAlpha(0.7f);
        Assert.Equal(0.7f, Alpha());
    }

    [Fact]
    public void A_fade_to_the_current_opacity_or_on_an_inactive_object_does_nothing()
    {
        using var w = new GameTestWorld();
        w.BootToGame();
        var f = FadingImage(0f);
        // Disabled by hand, so a fade that started in spite of the equal opacity would give itself
        // away by enabling the image.
        f.fade!.enabled = false;
        f.StartToReachAmount(0f);
        Assert.False(f.fade.enabled);
        f.gameObject.SetActive(false);
        f.StartToReachAmount(1f);
        // Longer than the one-second fade, so one started on the inactive object would have
        // changed the opacity by now.
        Seconds(w, 1.1f);
        Assert.Equal(0f, f.fade.color.a);
    }
}
