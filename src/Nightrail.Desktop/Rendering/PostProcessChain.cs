using System.Numerics;
using Nightrail.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Shader = Raylib_cs.Shader;

namespace Nightrail.Desktop.Rendering;

/// <summary>
/// Runs a camera's post-processing stack: the scene is drawn into an off-screen target, blurred and
/// bloomed as switched on, and composited to the screen through one pass that does the rest.
/// The software renderer pays for every pass and every pixel, so the blur works at half size
/// (its first pass shrinks while it blurs), the bloom at quarter size in two passes (the first
/// keeps the bright part, shrinks and blurs across at once; the second blurs down), and the
/// composite has only the effects that are on compiled in.
/// </summary>
public sealed class PostProcessChain : IDisposable
{
    private readonly Shader blur, bright;
    private readonly int blurStep, brightThreshold, brightTexel, brightStep;
    private readonly GpuTextureCache textures;
    private readonly Engine.Texture2D neutralLookup = ColorLookup.Neutral();
    // One composite per combination of effects, compiled when first used.
    private readonly CompositeShader?[] composites = new CompositeShader?[(int)PostEffects.All + 1];
    private RenderTexture2D scene, blurA, blurB, bloomA, bloomB;
    private int width, height;

    public PostProcessChain(GpuTextureCache textures)
    {
        this.textures = textures;
        blur = Raylib.LoadShaderFromMemory(PostShaderSource.Vertex, PostShaderSource.Blur);
        bright = Raylib.LoadShaderFromMemory(PostShaderSource.Vertex, PostShaderSource.BrightBlur);
        blurStep = Raylib.GetShaderLocation(blur, "texelStep");
        brightThreshold = Raylib.GetShaderLocation(bright, "threshold");
        brightTexel = Raylib.GetShaderLocation(bright, "texel");
        brightStep = Raylib.GetShaderLocation(bright, "texelStep");
        // Both ways of reading the picture, compiled up front so that a broken one shows at start.
        CompositeFor(PostEffects.Bloom | PostEffects.Lookup | PostEffects.Filtering | PostEffects.Vignette);
        CompositeFor(PostEffects.All & ~PostEffects.Blurred);
    }

    public bool IsValid => Raylib.IsShaderValid(blur) && Raylib.IsShaderValid(bright) && composites.All(c => c is null || c.IsValid);

    /// <summary>Starts drawing the scene into the off-screen target (made again when the window size changes).</summary>
    public void BeginScene(int w, int h, Color clear)
    {
        EnsureTargets(w, h);
        Raylib.BeginTextureMode(scene);
        Raylib.ClearBackground(clear);
    }

    public void EndScene() => Raylib.EndTextureMode();

    /// <summary>Runs the switched-on passes and draws the result over the whole screen.</summary>
    /// <param name="screenWidth">The window's size: the scene may have been drawn smaller (a lower quality) and is stretched to it.</param>
    public void Composite(PostProcessStack fx, float time, DrawStats stats, int screenWidth, int screenHeight)
    {
        var source = scene;
        if (fx.Blur)
        {
            // The first pass reads the full picture between texels, so it shrinks by two as it blurs.
            Pass(blur, scene, blurA, blurStep, new Vector2(fx.blurRadius / width, 0), stats);
            Pass(blur, blurA, blurB, blurStep, new Vector2(0, fx.blurRadius / height), stats);
            source = blurB;
        }
        if (fx.Bloom)
        {
            // One quarter-size texel is four screen pixels: the glow's reach on screen is unchanged.
            int bw = bloomA.Texture.Width, bh = bloomA.Texture.Height;
            Raylib.BeginTextureMode(bloomA);
            Raylib.BeginShaderMode(bright);
            Raylib.SetShaderValue(bright, brightThreshold, fx.bloomThreshold, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(bright, brightTexel, new Vector2(0, 0.25f / bh), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(bright, brightStep, new Vector2(1f / bw, 0), ShaderUniformDataType.Vec2);
            Draw(source, bw, bh);
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
            stats.PostPasses++;
            Pass(blur, bloomA, bloomB, blurStep, new Vector2(0, 1f / bh), stats);
        }

        var lookup = fx.lookupTexture ?? neutralLookup;
        var composite = CompositeFor(CompositeShader.For(fx));
        composite.Begin(fx, new Vector2(width, height), time, bloomB.Texture, textures.Get(lookup), lookup.height);
        Draw(source, screenWidth, screenHeight);
        Raylib.EndShaderMode();
        stats.PostPasses++;
    }

    /// <summary>The scene as drawn, stretched over the window, without any effect (a lower quality's smaller picture).</summary>
    public void Present(int screenWidth, int screenHeight) => Draw(scene, screenWidth, screenHeight);

    private CompositeShader CompositeFor(PostEffects effects) => composites[(int)effects] ??= new CompositeShader(effects);

    private static void Pass(Shader shader, RenderTexture2D from, RenderTexture2D to, int stepLoc, Vector2 step, DrawStats stats)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, stepLoc, step, ShaderUniformDataType.Vec2);
        Draw(from, to.Texture.Width, to.Texture.Height);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        stats.PostPasses++;
    }

    // A target's picture over the whole of the current one (targets are stored upside down).
    private static void Draw(RenderTexture2D from, int w, int h) =>
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);

    private void EnsureTargets(int w, int h)
    {
        if (w == width && h == height && scene.Id != 0) return;
        ReleaseTargets();
        width = w;
        height = h;
        scene = Target(w, h);
        blurA = Target(w / 2, h / 2);
        blurB = Target(w / 2, h / 2);
        bloomA = Target(w / 4, h / 4);
        bloomB = Target(w / 4, h / 4);
    }

    private static RenderTexture2D Target(int w, int h)
    {
        var t = Raylib.LoadRenderTexture(Math.Max(1, w), Math.Max(1, h));
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        return t;
    }

    private void ReleaseTargets()
    {
        foreach (var t in new[] { scene, blurA, blurB, bloomA, bloomB })
            if (t.Id != 0) Raylib.UnloadRenderTexture(t);
        scene = blurA = blurB = bloomA = bloomB = default;
    }

    public void Dispose()
    {
        ReleaseTargets();
        Raylib.UnloadShader(blur);
        Raylib.UnloadShader(bright);
        foreach (var c in composites) c?.Dispose();
    }
}
