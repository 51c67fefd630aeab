using System.Numerics;
using Nightrail.Desktop.Rendering;
using Nightrail.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Shader = Raylib_cs.Shader;
using Texture2D = Raylib_cs.Texture2D;

namespace Nightrail.Bench.Desktop;

/// <summary>The game's post passes written out by hand for one fixed set of effects, with the same shaders and uniforms.</summary>
public sealed class BarePost : IDisposable
{
    private readonly PostProcessStack fx;
    private readonly int width, height;
    private readonly float time;
    private readonly Shader blur, bright, composite;
    private readonly RenderTexture2D scene, pingA, pingB, bloomA, bloomB;
    private readonly Texture2D lookup;
    private readonly int lutSize, threshold, texelStep;
    private readonly int bloomTexture, lookupTexture, resolution, switchesA, switchesB, bloomLut, grade, gradeTint, filterFx, vignette, vignetteSmoothness;

    public BarePost(PostProcessStack fx, int width, int height, GpuTextureCache textures, float time)
    {
        this.fx = fx;
        this.width = width;
        this.height = height;
        this.time = time;
        blur = Raylib.LoadShaderFromMemory(PostShaderSource.Vertex, PostShaderSource.Blur);
        bright = Raylib.LoadShaderFromMemory(PostShaderSource.Vertex, PostShaderSource.Bright);
        composite = Raylib.LoadShaderFromMemory(PostShaderSource.Vertex, PostShaderSource.Composite);
        threshold = Raylib.GetShaderLocation(bright, "threshold");
        texelStep = Raylib.GetShaderLocation(blur, "texelStep");
        bloomTexture = Loc("bloomTexture");
        lookupTexture = Loc("lookupTexture");
        resolution = Loc("resolution");
        switchesA = Loc("switchesA");
        switchesB = Loc("switchesB");
        bloomLut = Loc("bloomLut");
        grade = Loc("grade");
        gradeTint = Loc("gradeTint");
        filterFx = Loc("filterFx");
        vignette = Loc("vignette");
        vignetteSmoothness = Loc("vignetteSmoothness");
        scene = Target(width, height);
        pingA = Target(width, height);
        pingB = Target(width, height);
        bloomA = Target(width / 2, height / 2);
        bloomB = Target(width / 2, height / 2);
        var lut = fx.lookupTexture ?? ColorLookup.Neutral();
        lookup = textures.Get(lut);
        lutSize = lut.height;
    }

    public void BeginScene(Color clear)
    {
        Raylib.BeginTextureMode(scene);
        Raylib.ClearBackground(clear);
    }

    public void EndScene() => Raylib.EndTextureMode();

    public void Composite()
    {
        var source = scene;
        if (fx.Blur)
        {
            Pass(blur, source, pingA, width, height, new Vector2(fx.blurRadius / width, 0));
            Pass(blur, pingA, pingB, width, height, new Vector2(0, fx.blurRadius / height));
            source = pingB;
        }
        if (fx.Bloom)
        {
            int bw = bloomA.Texture.Width, bh = bloomA.Texture.Height;
            Raylib.BeginTextureMode(bloomA);
            Raylib.BeginShaderMode(bright);
            Raylib.SetShaderValue(bright, threshold, fx.bloomThreshold, ShaderUniformDataType.Float);
            Raylib.DrawTexturePro(source.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, bw, bh), Vector2.Zero, 0f, Color.White);
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
            Pass(blur, bloomA, bloomB, bw, bh, new Vector2(2f / bw, 0));
            Pass(blur, bloomB, bloomA, bw, bh, new Vector2(0, 2f / bh));
        }
        Raylib.BeginShaderMode(composite);
        Raylib.SetShaderValueTexture(composite, bloomTexture, bloomA.Texture);
        Raylib.SetShaderValueTexture(composite, lookupTexture, lookup);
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
    }

    private static float On(bool b) => b ? 1f : 0f;
    private int Loc(string name) => Raylib.GetShaderLocation(composite, name);
    private void Set(int loc, Vector2 v) => Raylib.SetShaderValue(composite, loc, v, ShaderUniformDataType.Vec2);
    private void Set(int loc, Vector4 v) => Raylib.SetShaderValue(composite, loc, v, ShaderUniformDataType.Vec4);

    private void Pass(Shader shader, RenderTexture2D from, RenderTexture2D to, int w, int h, Vector2 step)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, texelStep, step, ShaderUniformDataType.Vec2);
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private static RenderTexture2D Target(int w, int h)
    {
        var t = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        return t;
    }

    public void Dispose()
    {
        foreach (var t in new[] { scene, pingA, pingB, bloomA, bloomB }) Raylib.UnloadRenderTexture(t);
        Raylib.UnloadShader(blur);
        Raylib.UnloadShader(bright);
        Raylib.UnloadShader(composite);
    }
}
