/*
 * Builds the composite shader for one set of post effects and feeds it a stack's settings. For
 * turns the stack's switches into flags, the constructor compiles the source generated for such
 * flags and looks up its uniforms, and Begin switches the shader on and uploads the values. The
 * flags are fixed at construction, so a stack whose For result differs from Effects needs another
 * instance.
 */
using System.Numerics;
using Nightrail.Engine;
using Raylib_cs;
using Shader = Raylib_cs.Shader;
using Texture2D = Raylib_cs.Texture2D;

namespace Nightrail.Desktop.Rendering;

/// <summary>One compiled variant of the composite pass, with its uniform locations.</summary>
public sealed class CompositeShader : IDisposable
{
    private readonly int resolution, time, bloomLut, grade, gradeTint, filterFx, vignette, vignetteSmoothness, bloomTexture, lookupTexture;

    public CompositeShader(PostEffects effects)
    {
        Effects = effects;
        Shader = Raylib.LoadShaderFromMemory(PostShaderSource.Vertex, PostShaderSource.Composite(effects));
        // A uniform that this variant's source lacks, or that the GLSL compiler drops, gets
        // location -1.
        resolution = Loc("resolution");
        time = Loc("time");
        bloomLut = Loc("bloomLut");
        grade = Loc("grade");
        gradeTint = Loc("gradeTint");
        filterFx = Loc("filterFx");
        vignette = Loc("vignette");
        vignetteSmoothness = Loc("vignetteSmoothness");
        bloomTexture = Loc("bloomTexture");
        lookupTexture = Loc("lookupTexture");
    }

    public PostEffects Effects { get; }
    public Shader Shader { get; }
    // A shader that fails to build comes back as the library's default one.
    public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault() && Raylib.IsShaderValid(Shader);

    /// <summary>The effects a stack has switched on, as the composite pass compiles them.</summary>
    public static PostEffects For(PostProcessStack fx)
    {
        var e = PostEffects.None;
        if (fx.Bloom) e |= PostEffects.Bloom;
        if (fx.LUT) e |= PostEffects.Lookup;
        // Grain is only set together with Filtering: grain mode with ImageFiltering off adds
        // neither flag.
        if (fx.ImageFiltering) e |= fx.filterMode == ImageFilterMode.Grain ? PostEffects.Filtering | PostEffects.Grain : PostEffects.Filtering;
        if (fx.ChromaticAberration) e |= PostEffects.Chromatic;
        if (fx.Distortion) e |= PostEffects.Distortion;
        if (fx.Vignette) e |= PostEffects.Vignette;
        if (fx.Blur) e |= PostEffects.Blurred;
        return e;
    }

    /// <summary>Binds the shader and sets every parameter of the stack (those compiled out are ignored).</summary>
    public void Begin(PostProcessStack fx, Vector2 size, float seconds, Texture2D bloom, Texture2D lookup, int lookupSize)
    {
        // Shader mode is still on when Begin returns, so the caller draws and then ends it. It
        // precedes the textures because switching shaders flushes raylib's batch, which clears
        // extra texture bindings.
        Raylib.BeginShaderMode(Shader);
        if (bloomTexture >= 0) Raylib.SetShaderValueTexture(Shader, bloomTexture, bloom);
        if (lookupTexture >= 0) Raylib.SetShaderValueTexture(Shader, lookupTexture, lookup);
        Raylib.SetShaderValue(Shader, resolution, size, ShaderUniformDataType.Vec2);
        // Wraps at 100 seconds to keep the float small and precise: 250.5 becomes 50.5.
        Raylib.SetShaderValue(Shader, time, seconds % 100f, ShaderUniformDataType.Float);
        // Scalars share vectors, so component order must match the shader source; here z holds the
        // lookup size.
        Set(bloomLut, new Vector4(fx.bloomIntensity, fx.lookupContribution, lookupSize, 0));
        Set(grade, new Vector4(fx.brightness, fx.contrast, fx.saturation, fx.exposure));
        Set(gradeTint, new Vector4(fx.tint.r, fx.tint.g, fx.tint.b, fx.gamma));
        Set(filterFx, new Vector4(fx.sharpness, fx.grain, fx.chromaticIntensity, fx.LensDistortion));
        Set(vignette, new Vector4(fx.vignetteColor.r, fx.vignetteColor.g, fx.vignetteColor.b, fx.vignetteIntensity));
        Raylib.SetShaderValue(Shader, vignetteSmoothness, fx.vignetteSmoothness, ShaderUniformDataType.Float);
    }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
    private void Set(int loc, Vector4 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);

    /// <summary>
    /// Needs the graphics context, so it must run before the window closes.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}
