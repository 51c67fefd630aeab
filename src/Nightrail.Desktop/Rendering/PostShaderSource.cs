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

    /// <summary>Keeps what is brighter than the threshold, for bloom.</summary>
    public const string Bright = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float threshold;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float peak = max(c.r, max(c.g, c.b));
            float keep = max(peak - threshold, 0.0) / max(peak, 0.0001);
            finalColor = vec4(c * keep, 1.0);
        }
        """;

    /// <summary>
    /// Everything else in one pass, in this order: lens distortion bends where the pixel is read,
    /// chromatic aberration splits the read, bloom adds, the grade and the look-up colour it,
    /// sharpening or grain filters it, and the vignette darkens the edges.
    /// </summary>
    public const string Composite = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D bloomTexture;
        uniform sampler2D lookupTexture;
        uniform vec2 resolution;
        uniform vec4 switchesA;   // bloom, look-up, image filtering, chromatic aberration
        uniform vec4 switchesB;   // distortion, vignette, filter mode (0 sharpen, 1 grain), time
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

        void main()
        {
            vec2 uv = fragTexCoord;
            vec2 fromCentre = uv - 0.5;
            if (switchesB.x > 0.5)
            {
                // A bulge: the middle is magnified, the corners stay where they are.
                float r2 = dot(fromCentre, fromCentre);
                uv = 0.5 + fromCentre / (1.0 + filterFx.w * max(0.5 - r2, 0.0));
            }
            vec3 c;
            if (switchesA.w > 0.5)
            {
                vec2 shift = (uv - 0.5) * filterFx.z * 0.02;
                c = vec3(texture(texture0, uv + shift).r, texture(texture0, uv).g, texture(texture0, uv - shift).b);
            }
            else c = texture(texture0, uv).rgb;
            if (switchesA.x > 0.5) c += texture(bloomTexture, uv).rgb * bloomLut.x;
            if (switchesA.z > 0.5)
            {
                if (switchesB.z < 0.5)
                {
                    vec2 px = 1.0 / resolution;
                    vec3 around = texture(texture0, uv + vec2(px.x, 0)).rgb + texture(texture0, uv - vec2(px.x, 0)).rgb
                                + texture(texture0, uv + vec2(0, px.y)).rgb + texture(texture0, uv - vec2(0, px.y)).rgb;
                    c += (4.0 * c - around) * filterFx.x;
                }
                c *= exp2(grade.w);
                c = (c - 0.5) * grade.y + 0.5 + grade.x;
                float luma = dot(c, vec3(0.299, 0.587, 0.114));
                c = mix(vec3(luma), c, grade.z);
                c = pow(max(c, 0.0), vec3(1.0 / max(gradeTint.w, 0.01))) * gradeTint.rgb;
                if (switchesB.z > 0.5) c += (hash(fragTexCoord * resolution + switchesB.w) - 0.5) * filterFx.y;
            }
            if (switchesA.y > 0.5) c = mix(c, lookUp(c), bloomLut.y);
            if (switchesB.y > 0.5)
            {
                float r = length(fromCentre) * 1.41421356;
                float amount = vignette.w * smoothstep(1.0 - vignetteSmoothness - 0.3, 1.0, r);
                c = mix(c, vignette.rgb, clamp(amount, 0.0, 1.0));
            }
            finalColor = vec4(c, 1.0);
        }
        """;
}
