/*
 * Builds a fire barrel as one root with a solid drum, a point light and an animated flame above
 * it. The flame's texture and mesh are computed on first use and then shared by later barrels,
 * while each barrel gets its own material, light and flicker. FlameSheet paints the frames side by
 * side, and AnimatedTextureUVs is told the same frame count so that it can step through them. Its
 * two event lists switch the flicker on and off.
 */
namespace Nightrail.Game;

/// <summary>
/// A burning oil drum: the drum, a flame drawn from a 24-frame sprite sheet that plays while it is in
/// view, and its warm light, which wavers only while the flame is seen.
/// </summary>
public static class FireBarrelRig
{
    /// <summary>
    /// Sets both the sheet's width (24 × 16 = 384 pixels) and the animation's tile count, so the
    /// two stay in step when it changes.
    /// </summary>
    public const int Frames = 24;
    private const int FrameWidth = 16, FrameHeight = 32;

    private static readonly Lazy<Texture2D> Sheet = new(FlameSheet);
    private static readonly Lazy<Mesh> Cross = new(() => FlameCross(0.8f, 1.2f));

    public static GameObject Build(SceneBuilder b, Transform parent, MapKit kit, Vector3 at)
    {
        var root = b.Create("Fire Barrel", parent);
        root.transform.localPosition = at;
        // The centre at 0.45 plus half the 0.9 height gives 0.9, the height at which the flame is
        // placed below; change them together.
        var drum = MapBuilder.Solid(b, root.transform, "Drum", kit.Wheel, kit.Rust, new Vector3(0, 0.45f, 0), new Vector3(0.6f, 0.9f, 0.6f));
        drum.AddComponent<BoxCollider>(c => c.size = new Vector3(1f, 1f, 1f));
        var light = b.Create("Fire Light", root.transform);
        light.transform.localPosition = new Vector3(0, 1.5f, 0);
        var lamp = light.AddComponent<Light>(l =>
        {
            l.type = LightType.Point;
            l.color = new Color(1f, 0.55f, 0.25f);
            l.intensity = 1.4f;
            l.range = 9f;
        });
        var flicker = light.AddComponent<LightFlicker>(f => f.target = lamp);
        // Starts off and waits for the flame's events. Only the wavering is switched; the lamp
        // itself stays lit at its set intensity.
        flicker.enabled = false;
        var flame = b.Create("Flame", root.transform);
        flame.transform.localPosition = new Vector3(0, 0.9f, 0);
        var material = new Material("flame sheet") { renderQueue = Material.TransparentQueue, mainTexture = Sheet.Value };
        material.SetFloat(Material.UnlitProperty, 1f);
        flame.AddComponent<MeshRenderer>(r => { r.mesh = Cross.Value; r.sharedMaterial = material; });
        flame.AddComponent<AnimatedTextureUVs>(a =>
        {
            a.uvAnimationTilex = Frames;
            a.uvAnimationTileY = 1;
            // Order matters: the first list enables the flicker and the second disables it.
            a.eventos =
            [
                new SceneActionList().Add(new SceneAction(flicker, "enabled", true)),
                new SceneActionList().Add(new SceneAction(flicker, "enabled", false)),
            ];
        });
        return root;
    }

    /// <summary>Two upright quads crossed, so the flame has body from any side.</summary>
    private static Mesh FlameCross(float width, float height)
    {
        var mb = new MeshBuilder();
        float w = width * 0.5f;
        foreach (var side in (ReadOnlySpan<Vector3>)[Vector3.UnitX, Vector3.UnitZ])
        {
            var n = Vector3.Cross(side, Vector3.UnitY);
            int a = mb.AddVertex(-side * w, n, new Vector2(0, 0));
            int c = mb.AddVertex(side * w, n, new Vector2(1, 0));
            int d = mb.AddVertex(side * w + Vector3.UnitY * height, n, new Vector2(1, 1));
            int e = mb.AddVertex(-side * w + Vector3.UnitY * height, n, new Vector2(0, 1));
            mb.AddQuad(a, c, d, e, n);
            // The same four corners in reverse order with the opposite normal, so the flame also
            // shows from behind.
            mb.AddQuad(e, d, c, a, -n);
        }
        return mb.ToMesh("flame cross");
    }

    /// <summary>24 frames of a licking flame side by side: a tongue that sways, stretches and breaks at its tip.</summary>
    private static Texture2D FlameSheet()
    {
        var tex = new Texture2D(FrameWidth * Frames, FrameHeight, "flame sheet") { wrapMode = TextureWrapMode.Clamp };
        var n = new Noise(19);
        for (int k = 0; k < Frames; k++)
        {
            // One full turn over 24 frames: frame 24 would equal frame 0, so the sway and stretch
            // loop without a jump.
            float phase = MathF.Tau * k / Frames;
            // Swings between 0.7 and 1 twice per loop, for example 1 at frame 3 and 0.7 at frame
            // 9.
            float stretch = 0.85f + 0.15f * MathF.Sin(2f * phase);
            for (int y = 0; y < FrameHeight; y++)
                for (int x = 0; x < FrameWidth; x++)
                {
                    float v = y / (float)(FrameHeight - 1); // 0 at the bottom
                    // The sway is scaled by v, so the root stays fixed at the middle and the tip
                    // moves up to 2.2 pixels.
                    float centre = FrameWidth * 0.5f + 2.2f * v * MathF.Sin(phase + v * 4f);
                    // Half-width in pixels, from 7.2 at the bottom to 0 where v reaches stretch.
                    // At stretch 0.7, rows 22 and up are empty. Math.Max keeps the base of the
                    // power from going negative, which would give NaN.
                    float half = FrameWidth * 0.45f * MathF.Pow(Math.Max(0f, 1f - v / stretch), 0.6f);
                    // Where the flame has no width, 2 stands for "outside": it avoids dividing by
                    // zero and makes heat 0, hence a transparent pixel.
                    float d = half > 0f ? MathF.Abs(x + 0.5f - centre) / half : 2f;
                    float heat = Math.Clamp(1f - d, 0f, 1f) * (0.85f + 0.15f * n.Next());
                    // Green falls with height, turning the flame from yellow to red. Alpha is
                    // already full at heat 0.625, which leaves a solid core and a soft edge.
                    var c = new Color(1f, 0.35f + 0.6f * heat * (1f - v), 0.1f * heat, Math.Clamp(heat * 1.6f, 0f, 1f));
                    tex.SetPixel(k * FrameWidth + x, y, c);
                }
        }
        tex.Apply();
        return tex;
    }
}
