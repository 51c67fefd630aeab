namespace Nightrail.Desktop.Rendering;

/// <summary>The full-screen passes of the post-processing chain.</summary>
public static class PostShaderSource
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>One direction of a separable 9-tap Gaussian; <c>texelStep</c> is the texel offset times the radius.</summary>
    public const string Blur = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texelStep;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * 0.2270270270;
            c += (texture(texture0, fragTexCoord + texelStep * 1.3846153846) + texture(texture0, fragTexCoord - texelStep * 1.3846153846)) * 0.3162162162;
            c += (texture(texture0, fragTexCoord + texelStep * 3.2307692308) + texture(texture0, fragTexCoord - texelStep * 3.2307692308)) * 0.0702702703;
            finalColor = vec4(c.rgb, 1.0);
        }
        """;

    /// <summary>
    /// The first bloom pass: keeps what is brighter than the threshold, shrinks and blurs across in
    /// one go. Each of the blur's five reads (<c>texelStep</c> apart, as in <see cref="Blur"/>) is two
    /// bilinear reads <c>texel</c> above and below, each thresholded, so a row of the small target
    /// gathers the four rows of the picture it stands for.
    /// </summary>
    public const string BrightBlur = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float threshold;
        uniform vec2 texel;
        uniform vec2 texelStep;
        out vec4 finalColor;
        vec3 keep(vec3 c)
        {
            float peak = max(c.r, max(c.g, c.b));
            return c * (max(peak - threshold, 0.0) / max(peak, 0.0001));
        }
        vec3 column(vec2 at) { return keep(texture(texture0, at - texel).rgb) + keep(texture(texture0, at + texel).rgb); }
        void main()
        {
            vec3 c = column(fragTexCoord) * 0.2270270270;
            c += (column(fragTexCoord + texelStep * 1.3846153846) + column(fragTexCoord - texelStep * 1.3846153846)) * 0.3162162162;
            c += (column(fragTexCoord + texelStep * 3.2307692308) + column(fragTexCoord - texelStep * 3.2307692308)) * 0.0702702703;
            finalColor = vec4(c * 0.5, 1.0);
        }
        """;

    /// <summary>The composite pass with only the switched-on effects compiled in (see <see cref="CompositeBody"/>).</summary>
    public static string Composite(PostEffects effects)
    {
        var s = new System.Text.StringBuilder("#version 330\n");
        foreach (var (flag, name) in Defines)
            if ((effects & flag) != 0) s.Append("#define ").Append(name).Append('\n');
        return s.Append(CompositeBody).ToString();
    }

    private static readonly (PostEffects, string)[] Defines =
    [
        (PostEffects.Bloom, "BLOOM"), (PostEffects.Lookup, "LOOKUP"), (PostEffects.Filtering, "FILTERING"),
        (PostEffects.Grain, "GRAIN"), (PostEffects.Chromatic, "CHROMATIC"), (PostEffects.Distortion, "DISTORTION"),
        (PostEffects.Vignette, "VIGNETTE"), (PostEffects.Blurred, "BLURRED"),
    ];

    /// <summary>
    /// Everything else in one pass, in this order: lens distortion bends where the pixel is read,
    /// chromatic aberration splits the read, bloom adds, the grade and the look-up colour it,
    /// sharpening or grain filters it, and the vignette darkens the edges. Effects that are off are
    /// not compiled in: the software renderer pays for every instruction of a branch it skips.
    /// When nothing moves the read and the source is the full-size scene, the pixel is fetched
    /// directly instead of filtered (the same value, since the read falls on the texel's centre).
    /// </summary>
    private const string CompositeBody = """
        #if !defined(DISTORTION) && !defined(CHROMATIC) && !defined(BLURRED)
        #define EXACT
        #endif
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D bloomTexture;
        uniform sampler2D lookupTexture;
        uniform vec2 resolution;
        uniform float time;
        uniform vec4 bloomLut;    // bloom intensity, look-up contribution, look-up size
        uniform vec4 grade;       // brightness, contrast, saturation, exposure
        uniform vec4 gradeTint;   // rgb tint, gamma
        uniform vec4 filterFx;    // sharpness, grain, chromatic intensity, lens distortion
        uniform vec4 vignette;    // rgb colour, intensity
        uniform float vignetteSmoothness;
        out vec4 finalColor;

        vec3 lookUp(vec3 c)
        {
            float n = bloomLut.z;
            c = clamp(c, 0.0, 1.0);
            float slice = c.b * (n - 1.0);
            float s0 = floor(slice);
            float s1 = min(s0 + 1.0, n - 1.0);
            float u = (c.r * (n - 1.0) + 0.5) / (n * n);
            float v = (c.g * (n - 1.0) + 0.5) / n;
            vec3 a = texture(lookupTexture, vec2(u + s0 / n, v)).rgb;
            vec3 b = texture(lookupTexture, vec2(u + s1 / n, v)).rgb;
            return mix(a, b, slice - s0);
        }

        float hash(vec2 p) { return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453); }

        #ifdef EXACT
        vec3 near(ivec2 at, ivec2 by) { return texelFetch(texture0, clamp(at + by, ivec2(0), ivec2(resolution) - 1), 0).rgb; }
        #endif

        void main()
        {
            vec2 uv = fragTexCoord;
            vec2 fromCentre = uv - 0.5;
        #ifdef DISTORTION
            // A bulge: the middle is magnified, the corners stay where they are.
            float r2 = dot(fromCentre, fromCentre);
            uv = 0.5 + fromCentre / (1.0 + filterFx.w * max(0.5 - r2, 0.0));
        #endif
        #ifdef EXACT
            ivec2 at = ivec2(gl_FragCoord.xy);
            vec3 c = texelFetch(texture0, at, 0).rgb;
        #elif defined(CHROMATIC)
            vec2 shift = (uv - 0.5) * filterFx.z * 0.02;
            vec3 c = vec3(texture(texture0, uv + shift).r, texture(texture0, uv).g, texture(texture0, uv - shift).b);
        #else
            vec3 c = texture(texture0, uv).rgb;
        #endif
        #ifdef BLOOM
            c += texture(bloomTexture, uv).rgb * bloomLut.x;
        #endif
        #ifdef FILTERING
        #ifndef GRAIN
        #ifdef EXACT
            vec3 around = near(at, ivec2(1, 0)) + near(at, ivec2(-1, 0)) + near(at, ivec2(0, 1)) + near(at, ivec2(0, -1));
        #else
            vec2 px = 1.0 / resolution;
            vec3 around = texture(texture0, uv + vec2(px.x, 0)).rgb + texture(texture0, uv - vec2(px.x, 0)).rgb
                        + texture(texture0, uv + vec2(0, px.y)).rgb + texture(texture0, uv - vec2(0, px.y)).rgb;
        #endif
            c += (4.0 * c - around) * filterFx.x;
        #endif
            c *= exp2(grade.w);
            c = (c - 0.5) * grade.y + 0.5 + grade.x;
            float luma = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(vec3(luma), c, grade.z);
            c = pow(max(c, 0.0), vec3(1.0 / max(gradeTint.w, 0.01))) * gradeTint.rgb;
        #ifdef GRAIN
            c += (hash(fragTexCoord * resolution + time) - 0.5) * filterFx.y;
        #endif
        #endif
        #ifdef LOOKUP
            c = mix(c, lookUp(c), bloomLut.y);
        #endif
        #ifdef VIGNETTE
            float r = length(fromCentre) * 1.41421356;
            float amount = vignette.w * smoothstep(1.0 - vignetteSmoothness - 0.3, 1.0, r);
            c = mix(c, vignette.rgb, clamp(amount, 0.0, 1.0));
        #endif
            finalColor = vec4(c, 1.0);
        }
        """;
}

/// <summary>What the composite pass has compiled in; one shader per combination in use.</summary>
[Flags]
public enum PostEffects
{
    None = 0,
    Bloom = 1,
    Lookup = 2,
    Filtering = 4,
    Grain = 8,
    Chromatic = 16,
    Distortion = 32,
    Vignette = 64,
    /// <summary>The source is the blurred half-size picture rather than the scene itself.</summary>
    Blurred = 128,
    All = 255,
}
