/*
 * Compiles one variant of the scene shader and feeds it at two rates: per frame from FrameLighting
 * and per batch from a material. FrameLighting.Fill gathers camera, moon, local lights and fog,
 * with positions and directions turned into OpenGL space, and SetFrame uploads the result, so Fill
 * has to run first. SetMaterial comes before each draw, which must use the public Material, since
 * that carries both the shader and the chosen texture.
 */
using System.Numerics;
using Nightrail.Engine;
using Raylib_cs;
using Shader = Raylib_cs.Shader;
using Texture2D = Raylib_cs.Texture2D;

namespace Nightrail.Desktop.Rendering;

/// <summary>One compiled variant of the night shader (single draws or instanced) with its uniform locations.</summary>
public sealed unsafe class SceneShader : IDisposable
{
    private readonly int baseColor, emission, surface, uvTransform, viewPos, ambient, moonDirection, moonColor,
        lightCount, lightPosRange, lightColorKind, lightDirCone, fogColor, fogParams;

    public SceneShader(bool instanced)
    {
        Shader = Raylib.LoadShaderFromMemory(SceneShaderSource.Vertex(instanced), SceneShaderSource.Fragment);
        // Instanced drawing reads the model matrix from a per-instance vertex attribute, which the
        // library looks up in this slot. Locs is a pointer, so the write reaches the table that
        // every copy of the shader struct shares.
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        baseColor = Loc("baseColor");
        emission = Loc("emission");
        surface = Loc("surface");
        uvTransform = Loc("uvTransform");
        viewPos = Loc("viewPos");
        ambient = Loc("ambient");
        moonDirection = Loc("moonDirection");
        moonColor = Loc("moonColor");
        lightCount = Loc("lightCount");
        lightPosRange = Loc("lightPosRange");
        lightColorKind = Loc("lightColorKind");
        lightDirCone = Loc("lightDirCone");
        fogColor = Loc("fogColor");
        fogParams = Loc("fogParams");
        // The default material brings the map slots that SetMaterial writes to; its shader is then
        // replaced.
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }
    public Raylib_cs.Material Material;

    // A shader that fails to build comes back as the library's default one.
    public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault() && Raylib.IsShaderValid(Shader);

    /// <summary>
    /// A uniform that the shader compiler dropped gives -1, and OpenGL ignores values set there.
    /// </summary>
    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>What stays the same for the whole frame: eye, fog and lights (already in OpenGL space).</summary>
    public void SetFrame(in FrameLighting f)
    {
        Raylib.SetShaderValue(Shader, viewPos, f.ViewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambient, f.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, moonDirection, f.MoonDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, moonColor, f.MoonColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightCount, f.LightCount, ShaderUniformDataType.Int);
        // The arrays go up whole; slots from LightCount on may still hold lights of an earlier
        // frame.
        Raylib.SetShaderValueV(Shader, lightPosRange, f.PositionRange.AsSpan(), ShaderUniformDataType.Vec4, SceneShaderSource.MaxLights);
        Raylib.SetShaderValueV(Shader, lightColorKind, f.ColorKind.AsSpan(), ShaderUniformDataType.Vec4, SceneShaderSource.MaxLights);
        Raylib.SetShaderValueV(Shader, lightDirCone, f.DirectionCone.AsSpan(), ShaderUniformDataType.Vec4, SceneShaderSource.MaxLights);
        Raylib.SetShaderValue(Shader, fogColor, f.FogColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, fogParams, f.FogParams, ShaderUniformDataType.Vec3);
    }

    /// <summary>The material's part: colour, emission, shading switches, texture and its placement.</summary>
    public void SetMaterial(Engine.Material m, Texture2D texture)
    {
        var c = m.color;
        var e = m.GetColor(Engine.Material.EmissionProperty);
        Raylib.SetShaderValue(Shader, baseColor, new Vector4(c.r, c.g, c.b, c.a), ShaderUniformDataType.Vec4);
        // Alpha acts as the emission's strength: (1, 0.5, 0) with alpha 2 is sent as (2, 1, 0). An
        // alpha of zero or less counts as 1.
        Raylib.SetShaderValue(Shader, emission, new Vector3(e.r, e.g, e.b) * (e.a <= 0 ? 1f : e.a), ShaderUniformDataType.Vec3);
        var flags = new Vector4(m.shading == Shading.Flat ? 1 : 0, m.GetFloat(Engine.Material.UnlitProperty), m.GetFloat(NoFogProperty), 0);
        Raylib.SetShaderValue(Shader, surface, flags, ShaderUniformDataType.Vec4);
        var scale = m.mainTextureScale;
        var offset = m.mainTextureOffset;
        Raylib.SetShaderValue(Shader, uvTransform, new Vector4(scale.X, scale.Y, offset.X, offset.Y), ShaderUniformDataType.Vec4);
        // The texture travels in the material, and the library binds it when the mesh is drawn.
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
    }

    /// <summary>A material float that keeps a surface out of the fog (the moon, distant lamps).</summary>
    public const string NoFogProperty = "_NoFog";

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>The frame-wide shader inputs, kept in arrays that live as long as the renderer.</summary>
public sealed class FrameLighting
{
    public Vector3 ViewPosition, Ambient, MoonDirection, MoonColor, FogParams;
    public Vector4 FogColor;
    public int LightCount;
    /// <summary>
    /// Slot i of these three arrays describes the same light.
    /// </summary>
    public readonly Vector4[] PositionRange = new Vector4[SceneShaderSource.MaxLights];
    public readonly Vector4[] ColorKind = new Vector4[SceneShaderSource.MaxLights];
    public readonly Vector4[] DirectionCone = new Vector4[SceneShaderSource.MaxLights];

    /// <param name="fogScale">Thickens the fog (density up, end nearer) so a shorter draw distance ends in fog.</param>
    public void Fill(RenderList list, Camera camera, RenderEnvironment env, float fogScale = 1f)
    {
        ViewPosition = GlSpace.Point(camera.transform.position);
        Ambient = Rgb(env.ambientLight);
        var moon = list.Moon;
        // Without a moon the direction is still a unit vector, straight down, and the colour is
        // black.
        MoonDirection = moon is null ? -Vector3.UnitY : GlSpace.Direction(moon.transform.forward);
        MoonColor = moon is null ? Vector3.Zero : Rgb(moon.color) * moon.intensity;
        var lights = list.LocalLights;
        // The list must hold no more than MaxLights lights, the length of the arrays filled below.
        LightCount = lights.Length;
        for (int i = 0; i < lights.Length; i++)
        {
            var l = lights[i]!;
            var p = GlSpace.Point(l.transform.position);
            PositionRange[i] = new Vector4(p, MathF.Max(0.01f, l.range));
            ColorKind[i] = new Vector4(Rgb(l.color) * l.intensity, l.type == LightType.Spot ? 1 : 0);
            // spotAngle is the full cone in degrees, so 60 becomes the cosine of 30, about 0.866.
            // It is worked out for other light types too; the last component of ColorKind marks
            // the spots.
            DirectionCone[i] = new Vector4(GlSpace.Direction(l.transform.forward), MathF.Cos(l.spotAngle * 0.5f * Rotation.Deg2Rad));
        }
        // The last component is 0 for no fog, otherwise the mode's number plus one, which keeps a
        // mode numbered 0 apart from fog being off.
        FogColor = new Vector4(Rgb(env.fogColor), env.fog ? (int)env.fogMode + 1 : 0);
        // A scale of 2 doubles the density and brings an end distance of 100 in to 50. The scale
        // must be above zero because the distances are divided by it.
        FogParams = new Vector3(env.fogDensity * fogScale, env.fogStartDistance / fogScale, env.fogEndDistance / fogScale);
    }

    private static Vector3 Rgb(Engine.Color c) => new(c.r, c.g, c.b);
}
