using System.Numerics;
using Nightrail.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Shader = Raylib_cs.Shader;

namespace Nightrail.Desktop.Rendering;

/// <summary>
/// Runs a camera's post-processing stack: the scene is drawn into an off-screen target, blurred and
/// bloomed as switched on, and composited to the screen through one pass that does the rest.
/// </summary>
public sealed class PostProcessChain : IDisposable
{
    private readonly Shader blur, bright, composite;
    private readonly int blurStep, brightThreshold;
    private readonly int resolution, switchesA, switchesB, bloomLut, grade, gradeTint, filterFx, vignette, vignetteSmoothness, bloomTexture, lookupTexture;
    private readonly GpuTextureCache textures;
    private readonly Engine.Texture2D neutralLookup = ColorLookup.Neutral();
    private RenderTexture2D scene, pingA, pingB, bloomA, bloomB;
    private int width, height;

    public PostProcessChain(GpuTextureCache textures)
    {
        this.textures = textures;
        blur = Raylib.LoadShaderFromMemory(PostShaderSource.Vertex, PostShaderSource.Blur);
        bright = Raylib.LoadShaderFromMemory(PostShaderSource.Vertex, PostShaderSource.Bright);
        composite = Raylib.LoadShaderFromMemory(PostShaderSource.Vertex, PostShaderSource.Composite);
        blurStep = Raylib.GetShaderLocation(blur, "texelStep");
        brightThreshold = Raylib.GetShaderLocation(bright, "threshold");
        resolution = Loc("resolution");
        switchesA = Loc("switchesA");
        switchesB = Loc("switchesB");
        bloomLut = Loc("bloomLut");
        grade = Loc("grade");
        gradeTint = Loc("gradeTint");
        filterFx = Loc("filterFx");
        vignette = Loc("vignette");
        vignetteSmoothness = Loc("vignetteSmoothness");
        bloomTexture = Loc("bloomTexture");
        lookupTexture = Loc("lookupTexture");
    }

    private int Loc(string name) => Raylib.GetShaderLocation(composite, name);

    public bool IsValid => Raylib.IsShaderValid(blur) && Raylib.IsShaderValid(bright) && Raylib.IsShaderValid(composite);

    /// <summary>Starts drawing the scene into the off-screen target (made again when the window size changes).</summary>
    public void BeginScene(int w, int h, Color clear)
    {
        EnsureTargets(w, h);
        Raylib.BeginTextureMode(scene);
        Raylib.ClearBackground(clear);
    }

    public void EndScene() => Raylib.EndTextureMode();

    /// <summary>Runs the switched-on passes and draws the result over the whole screen.</summary>
    public void Composite(PostProcessStack fx, float time, DrawStats stats)
    {
        var source = scene;
        if (fx.Blur)
        {
            Pass(blur, source, pingA, width, height, blurStep, new Vector2(fx.blurRadius / width, 0), stats);
            Pass(blur, pingA, pingB, width, height, blurStep, new Vector2(0, fx.blurRadius / height), stats);
            source = pingB;
        }
        if (fx.Bloom)
        {
            int bw = bloomA.Texture.Width, bh = bloomA.Texture.Height;
            Raylib.BeginTextureMode(bloomA);
            Raylib.BeginShaderMode(bright);
            Raylib.SetShaderValue(bright, brightThreshold, fx.bloomThreshold, ShaderUniformDataType.Float);
            Raylib.DrawTexturePro(source.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, bw, bh), Vector2.Zero, 0f, Color.White);
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
            Pass(blur, bloomA, bloomB, bw, bh, blurStep, new Vector2(2f / bw, 0), stats);
            Pass(blur, bloomB, bloomA, bw, bh, blurStep, new Vector2(0, 2f / bh), stats);
            stats.PostPasses++;
        }

        Raylib.BeginShaderMode(composite);
        var lut = textures.Get(fx.lookupTexture ?? neutralLookup);
        int lutSize = (fx.lookupTexture ?? neutralLookup).height;
        Raylib.SetShaderValueTexture(composite, bloomTexture, bloomA.Texture);
        Raylib.SetShaderValueTexture(composite, lookupTexture, lut);
        Set(resolution, new Vector2(width, height));
        Set(switchesA, new Vector4(On(fx.Bloom), On(fx.LUT), On(fx.ImageFiltering), On(fx.ChromaticAberration)));
        Set(switchesB, new Vector4(On(fx.Distortion), On(fx.Vignette), fx.filterMode == ImageFilterMode.Grain ? 1 : 0, time % 100f));
        Set(bloomLut, new Vector4(fx.bloomIntensity, fx.lookupContribution, lutSize, 0));
        Set(grade, new Vector4(fx.brightness, fx.contrast, fx.saturation, fx.exposure));
        Set(gradeTint, new Vector4(fx.tint.r, fx.tint.g, fx.tint.b, fx.gamma));
        Set(filterFx, new Vector4(fx.sharpness, fx.grain, fx.chromaticIntensity, fx.LensDistortion));
        Set(vignette, new Vector4(fx.vignetteColor.r, fx.vignetteColor.g, fx.vignetteColor.b, fx.vignetteIntensity));
        Raylib.SetShaderValue(composite, vignetteSmoothness, fx.vignetteSmoothness, ShaderUniformDataType.Float);
        Raylib.DrawTextureRec(source.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
        stats.PostPasses++;
    }

    private static float On(bool b) => b ? 1f : 0f;
    private void Set(int loc, Vector2 v) => Raylib.SetShaderValue(composite, loc, v, ShaderUniformDataType.Vec2);
    private void Set(int loc, Vector4 v) => Raylib.SetShaderValue(composite, loc, v, ShaderUniformDataType.Vec4);

    private static void Pass(Shader shader, RenderTexture2D from, RenderTexture2D to, int w, int h, int stepLoc, Vector2 step, DrawStats stats)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, stepLoc, step, ShaderUniformDataType.Vec2);
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        stats.PostPasses++;
    }

    private void EnsureTargets(int w, int h)
    {
        if (w == width && h == height && scene.Id != 0) return;
        ReleaseTargets();
        width = w;
        height = h;
        scene = Target(w, h);
        pingA = Target(w, h);
        pingB = Target(w, h);
        bloomA = Target(Math.Max(1, w / 2), Math.Max(1, h / 2));
        bloomB = Target(Math.Max(1, w / 2), Math.Max(1, h / 2));
    }

    private static RenderTexture2D Target(int w, int h)
    {
        var t = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        return t;
    }

    private void ReleaseTargets()
    {
        foreach (var t in new[] { scene, pingA, pingB, bloomA, bloomB })
            if (t.Id != 0) Raylib.UnloadRenderTexture(t);
        scene = pingA = pingB = bloomA = bloomB = default;
    }

    public void Dispose()
    {
        ReleaseTargets();
        Raylib.UnloadShader(blur);
        Raylib.UnloadShader(bright);
        Raylib.UnloadShader(composite);
    }
}
