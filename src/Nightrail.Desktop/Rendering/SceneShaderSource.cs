/*
 * Supplies the GLSL source for drawing scene geometry, as strings for a caller to compile. Vertex
 * builds one of two vertex stages from a shared body, and Fragment pairs with either. The stages
 * meet in worldPos, worldNormal and uv, so a change to one of those names or types has to be made
 * on both sides. Lighting and fog are worked out per pixel in world space.
 */
namespace Nightrail.Desktop.Rendering;

/// <summary>
/// The night look: a moon (one directional light), up to eight point and spot lights, an ambient
/// term, emission, and fog by distance. Flat shading takes the face normal from screen-space
/// derivatives, so shared vertices still give faceted low-poly surfaces. All in OpenGL space.
/// </summary>
public static class SceneShaderSource
{
    /// <summary>
    /// Fragment repeats this number as its own MAX_LIGHTS text, which sizes three uniform arrays
    /// and bounds the light loop, so change both together.
    /// </summary>
    public const int MaxLights = 8;

    /// <summary>
    /// GLSL wants the version line before all else, so the define goes between it and the body,
    /// which carries no version itself.
    /// </summary>
    public static string Vertex(bool instanced) => (instanced ? "#version 330\n#define INSTANCED\n" : "#version 330\n") + VertexBody;

    /// <summary>
    /// With INSTANCED, mvp multiplies an already placed world position, so it must leave the model
    /// matrix out; otherwise it must include it. The inverse transpose keeps normals perpendicular
    /// under uneven scale.
    /// </summary>
    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        #endif
        uniform mat4 mvp;
        uniform vec4 uvTransform;

        out vec3 worldPos;
        out vec3 worldNormal;
        out vec2 uv;

        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
        #else
            mat4 model = matModel;
        #endif
            vec4 world = model * vec4(vertexPosition, 1.0);
            worldPos = world.xyz;
            worldNormal = mat3(transpose(inverse(model))) * vertexNormal;
            uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
        #ifdef INSTANCED
            gl_Position = mvp * world;
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    /// <summary>
    /// The moon and spot directions must arrive with unit length, as they are not normalised here.
    /// A light's strength falls with the square of the range left: range 10 at distance 5 gives
    /// 0.25. A spot with cone cosine 0.8 fades in up to 0.85. Linear fog from 10 to 50 leaves half
    /// the colour at 30.
    /// </summary>
    public const string Fragment = """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec2 uv;

        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec4 surface;          // x flat shading, y unlit, z ignores fog
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 moonDirection;    // the way the moonlight travels
        uniform vec3 moonColor;        // colour times intensity
        uniform int lightCount;
        uniform vec4 lightPosRange[MAX_LIGHTS];
        uniform vec4 lightColorKind[MAX_LIGHTS];  // w: 0 point, 1 spot
        uniform vec4 lightDirCone[MAX_LIGHTS];    // xyz spot direction, w cos of half the cone
        uniform vec4 fogColor;         // w: 0 none, 1 linear, 2 exponential, 3 exponential squared
        uniform vec3 fogParams;        // density, start, end

        out vec4 finalColor;

        float fogFactor(float d)
        {
            int mode = int(fogColor.w + 0.5);
            if (mode == 1) return clamp((fogParams.z - d) / max(fogParams.z - fogParams.y, 0.001), 0.0, 1.0);
            if (mode == 2) return exp(-fogParams.x * d);
            if (mode == 3) { float k = fogParams.x * d; return exp(-k * k); }
            return 1.0;
        }

        void main()
        {
            vec4 albedo = texture(texture0, uv) * baseColor;
            vec3 smoothN = normalize(worldNormal);
            vec3 n = smoothN;
            if (surface.x > 0.5)
            {
                n = normalize(cross(dFdx(worldPos), dFdy(worldPos)));
                if (dot(n, smoothN) < 0.0) n = -n;
            }
            vec3 light = ambient;
            light += moonColor * max(dot(n, -moonDirection), 0.0);
            for (int i = 0; i < MAX_LIGHTS; i++)
            {
                if (i >= lightCount) break;
                vec3 toLight = lightPosRange[i].xyz - worldPos;
                float dist = length(toLight);
                vec3 l = toLight / max(dist, 0.0001);
                float fall = clamp(1.0 - dist / lightPosRange[i].w, 0.0, 1.0);
                fall *= fall;
                if (lightColorKind[i].w > 0.5)
                {
                    float c = dot(-l, lightDirCone[i].xyz);
                    fall *= smoothstep(lightDirCone[i].w, mix(lightDirCone[i].w, 1.0, 0.25), c);
                }
                light += lightColorKind[i].rgb * fall * max(dot(n, l), 0.0);
            }
            vec3 lit = surface.y > 0.5 ? albedo.rgb : albedo.rgb * light;
            lit += emission;
            if (surface.z < 0.5)
            {
                float f = fogFactor(length(worldPos - viewPos));
                lit = mix(fogColor.rgb, lit, f);
            }
            finalColor = vec4(lit, albedo.a);
        }
        """;
}
