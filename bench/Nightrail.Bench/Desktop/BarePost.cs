/*
 * Renders a scene into an off-screen texture and brings it to the current target through an
 * optional blur, an optional bloom and one composite pass. The calls go BeginScene, the caller's
 * drawing, EndScene, then Composite. Effect parameters are read from the stack on every Composite,
 * but the composite shader is built once for the effects enabled at construction, so effects must
 * be chosen before that. Shaders and render targets are owned here, while the lookup texture
 * belongs to the cache passed in.
 */
using System.Numerics;
using Nightrail.Desktop.Rendering;
using Nightrail.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Shader = Raylib_cs.Shader;
using Texture2D = Raylib_cs.Texture2D;

namespace Nightrail.Bench.Desktop;

/// <summary>The game's post passes written out by hand for one fixed set of effects, with the same shaders, sizes and uniforms.</summary>
public sealed class BarePost : IDisposable
{
    private readonly PostProcessStack fx;
    private readonly int width, height;
    /// <summary>
    /// Fixed at construction, so every replayed frame gives the shader the same time.
    /// </summary>
    private readonly float time;
    private readonly Shader blur, bright, composite;
    private readonly RenderTexture2D scene, blurA, blurB, bloomA, bloomB;
    private readonly Texture2D lookup;
    private readonly int lutSize, threshold, brightTexel, brightStep, texelStep;
    private readonly int bloomTexture, lookupTexture, resolution, timeLoc, bloomLut, grade, gradeTint, filterFx, vignette, vignetteSmoothness;

    public BarePost(PostProcessStack fx, int width, int height, GpuTextureCache textures, float time)
    {
        this.fx = fx;
        this.width = width;
        this.height = height;
        this.time = time;
        blur = Raylib.LoadShaderFromMemory(PostShaderSource.Vertex, PostShaderSource.Blur);
        bright = Raylib.LoadShaderFromMemory(PostShaderSource.Vertex, PostShaderSource.BrightBlur);
        // The shader source depends on which effects the stack has on at this moment; switching
        // one later does not rebuild it.
        composite = Raylib.LoadShaderFromMemory(PostShaderSource.Vertex, PostShaderSource.Composite(CompositeShader.For(fx)));
        threshold = Raylib.GetShaderLocation(bright, "threshold");
        brightTexel = Raylib.GetShaderLocation(bright, "texel");
        brightStep = Raylib.GetShaderLocation(bright, "texelStep");
        texelStep = Raylib.GetShaderLocation(blur, "texelStep");
        // A location is -1 when the compiled variant does not use the uniform. OpenGL ignores
        // values set at -1, so only the two textures need a check before they are bound.
        bloomTexture = Loc("bloomTexture");
        lookupTexture = Loc("lookupTexture");
        resolution = Loc("resolution");
        timeLoc = Loc("time");
        bloomLut = Loc("bloomLut");
        grade = Loc("grade");
        gradeTint = Loc("gradeTint");
        filterFx = Loc("filterFx");
        vignette = Loc("vignette");
        vignetteSmoothness = Loc("vignetteSmoothness");
        scene = Target(width, height);
        // Whole-number halves and quarters: a 1280x720 picture blurs at 640x360 and blooms at
        // 320x180.
        blurA = Target(width / 2, height / 2);
        blurB = Target(width / 2, height / 2);
        bloomA = Target(width / 4, height / 4);
        bloomB = Target(width / 4, height / 4);
        // Without a lookup texture in the stack a neutral one takes its place, so there is always
        // a texture and a size to hand to the shader.
        var lut = fx.lookupTexture ?? ColorLookup.Neutral();
        lookup = textures.Get(lut);
        lutSize = lut.height;
    }

    public bool Enabled => fx.anyEnabled;

    public void BeginScene(Color clear)
    {
        Raylib.BeginTextureMode(scene);
        Raylib.ClearBackground(clear);
    }

    public void EndScene() => Raylib.EndTextureMode();

    public void Composite()
    {
        // The picture the following passes read. After a blur it is the blurred one, so bloom and
        // composite both build on that.
        var source = scene;
        if (fx.Blur)
        {
            // Blurs across, then down. Steps are in texture coordinates, so the radius counts
            // pixels of the full-size picture although the target is half as large: radius 2 at
            // width 1280 gives 0.0015625.
            Pass(blur, scene, blurA, new Vector2(fx.blurRadius / width, 0));
            Pass(blur, blurA, blurB, new Vector2(0, fx.blurRadius / height));
            source = blurB;
        }
        if (fx.Bloom)
        {
            int bw = bloomA.Texture.Width, bh = bloomA.Texture.Height;
            // Written out because Pass only sets the blur shader's uniform, while this shader
            // takes a threshold and two steps.
            Raylib.BeginTextureMode(bloomA);
            Raylib.BeginShaderMode(bright);
            Raylib.SetShaderValue(bright, threshold, fx.bloomThreshold, ShaderUniformDataType.Float);
            // A quarter of a bloom row: with 180 rows this is 1/720, one row of the full-size
            // picture.
            Raylib.SetShaderValue(bright, brightTexel, new Vector2(0, 0.25f / bh), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(bright, brightStep, new Vector2(1f / bw, 0), ShaderUniformDataType.Vec2);
            Raylib.DrawTexturePro(source.Texture, new Rectangle(0, 0, source.Texture.Width, -source.Texture.Height), new Rectangle(0, 0, bw, bh), Vector2.Zero, 0f, Color.White);
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
            // The vertical step ends in bloomB, which is the texture the composite samples.
            Pass(blur, bloomA, bloomB, new Vector2(0, 1f / bh));
        }
        // No texture mode is active now, so the result goes to the window. The textures are bound
        // after this call because beginning a shader flushes the batch, and a flush drops extra
        // texture bindings.
        Raylib.BeginShaderMode(composite);
        if (bloomTexture >= 0) Raylib.SetShaderValueTexture(composite, bloomTexture, bloomB.Texture);
        if (lookupTexture >= 0) Raylib.SetShaderValueTexture(composite, lookupTexture, lookup);
        Set(resolution, new Vector2(width, height));
        // Keeps the value below 100 so the shader works with small numbers: 250.5 becomes 50.5.
        Raylib.SetShaderValue(composite, timeLoc, time % 100f, ShaderUniformDataType.Float);
        // From here several parameters share one vector; their order has to match what the
        // composite shader reads from each component.
        Set(bloomLut, new Vector4(fx.bloomIntensity, fx.lookupContribution, lutSize, 0));
        Set(grade, new Vector4(fx.brightness, fx.contrast, fx.saturation, fx.exposure));
        Set(gradeTint, new Vector4(fx.tint.r, fx.tint.g, fx.tint.b, fx.gamma));
        Set(filterFx, new Vector4(fx.sharpness, fx.grain, fx.chromaticIntensity, fx.LensDistortion));
        Set(vignette, new Vector4(fx.vignetteColor.r, fx.vignetteColor.g, fx.vignetteColor.b, fx.vignetteIntensity));
        Raylib.SetShaderValue(composite, vignetteSmoothness, fx.vignetteSmoothness, ShaderUniformDataType.Float);
        Raylib.DrawTexturePro(source.Texture, new Rectangle(0, 0, source.Texture.Width, -source.Texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
    }

    private int Loc(string name) => Raylib.GetShaderLocation(composite, name);
    private void Set(int loc, Vector2 v) => Raylib.SetShaderValue(composite, loc, v, ShaderUniformDataType.Vec2);
    private void Set(int loc, Vector4 v) => Raylib.SetShaderValue(composite, loc, v, ShaderUniformDataType.Vec4);

    /// <summary>
    /// Draws one texture over the whole of another through a shader. The step goes to a location
    /// looked up in the blur shader, so that is the shader to pass.
    /// </summary>
    private void Pass(Shader shader, RenderTexture2D from, RenderTexture2D to, Vector2 step)
    {
        int w = to.Texture.Width, h = to.Texture.Height;
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, texelStep, step, ShaderUniformDataType.Vec2);
        // The negative source height flips the picture, since OpenGL stores render textures bottom
        // row first.
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Bilinear filtering smooths the change between full, half and quarter size; clamping keeps
    /// blur samples beyond an edge from picking up the opposite side.
    /// </summary>
    private static RenderTexture2D Target(int w, int h)
    {
        var t = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        return t;
    }

    /// <summary>
    /// Needs the window still open. The lookup texture is left alone, as its cache releases it.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in new[] { scene, blurA, blurB, bloomA, bloomB }) Raylib.UnloadRenderTexture(t);
        Raylib.UnloadShader(blur);
        Raylib.UnloadShader(bright);
        Raylib.UnloadShader(composite);
    }
}
