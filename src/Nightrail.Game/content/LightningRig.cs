/*
 * Assembles a storm object whose rayo component receives what it needs to run a flash: materials,
 * bolt meshes, thunder clips and curves. Build makes the objects and calls Curves while setting up
 * that component. Bolt, Quad and Glow draw the meshes and cloud texture from code, each once on
 * first use, and every storm then shares them. The two materials are made anew in each Build.
 */
namespace Nightrail.Game;

/// <summary>
/// Builds a storm: the cloud glow, the bolt, the pivot and the light under one object with the thunder's
/// source, the flash's curves, a few bolt shapes and the thunder clips.
/// </summary>
public static class LightningRig
{
    /// <summary>
    /// The seeds fix the three shapes, so they come out alike on each run. The Mesh objects are
    /// shared, so editing one in place alters it in every storm.
    /// </summary>
    private static readonly Lazy<Mesh[]> Bolts = new(() => [Bolt(31), Bolt(47), Bolt(73)]);
    private static readonly Lazy<Mesh> CloudQuad = new(() => Quad(56f, 26f));
    private static readonly Lazy<Texture2D> CloudTexture = new(Glow);

    public static rayo Build(SceneBuilder b, Transform parent, string name, Transform? around, float reach)
    {
        var root = b.Create(name, parent);
        root.AddComponent<AudioSource>(a =>
        {
            a.volume = 0.9f;
            a.spatialBlend = 0.35f; // heard everywhere, a little from its side
            a.minDistance = 60f;
            a.maxDistance = 600f;
        });
        var cloudMat = LightningGlow.Make("storm cloud", new Color(0.62f, 0.66f, 0.85f), CloudTexture.Value);
        var boltMat = LightningGlow.Make("lightning bolt", new Color(0.85f, 0.9f, 1f));
        var cloud = b.Create("Cloud", root.transform);
        cloud.AddComponent<MeshRenderer>(r => { r.mesh = CloudQuad.Value; r.sharedMaterial = cloudMat; });
        var bolt = b.Create("Bolt", root.transform);
        // Shape 0 is only the starting mesh; all three go into mallas below. The material set here
        // is also the one handed over as rayoMat.
        bolt.AddComponent<MeshRenderer>(r => { r.mesh = Bolts.Value[0]; r.sharedMaterial = boltMat; });
        b.Create("Pivot", root.transform);
        var light = b.Create("Light", root.transform);
        light.AddComponent<Light>(l =>
        {
            l.type = LightType.Point;
            l.color = new Color(0.75f, 0.8f, 1f);
            l.range = 170f;
            // Dark at rest, matching the zero at both ends of curvaParpadeoLuz.
            l.intensity = 0f;
        });
        return root.AddComponent<rayo>(r =>
        {
            r.pos = around;
            // Both ends are equal, so the range has no spread: a reach of 200 gives 100 and 100.
            r.minMaxDistance = new Vector2(reach * 0.5f, reach * 0.5f);
            r.nubeMat = cloudMat;
            r.rayoMat = boltMat;
            r.mallas.AddRange(Bolts.Value);
            r.sonido.AddRange(SoundBank.List(SoundBank.Thunder));
            Curves(r);
        });
    }

    /// <summary>
    /// The bolt snaps on and fades, the cloud swells and dies away, the light stutters; the flicker is
    /// keyed out to 3.6 because the cloud reads it at three times the progress and more.
    /// </summary>
    public static void Curves(rayo r)
    {
        r.curvaRayo = new Curve(new Keyframe(0f, 0f), new Keyframe(0.04f, 1f), new Keyframe(0.35f, 0.8f), new Keyframe(0.6f, 0.1f), new Keyframe(1f, 0f));
        r.curvaNube = new Curve(new Keyframe(0f, 0f), new Keyframe(0.08f, 1f), new Keyframe(0.5f, 0.6f), new Keyframe(1f, 0f));
        var flicker = new Curve();
        float[] levels = [1f, 0.2f, 1.1f, 0.4f, 0.9f, 0.1f, 0.8f, 0.5f, 1f, 0.15f, 0.7f, 0.3f, 0.9f, 0.2f, 0.6f, 0.1f, 0.5f, 0.3f, 0.4f];
        // Nineteen levels 0.2 apart put the last key at 18 * 0.2 = 3.6; removing one would end the
        // curve at 3.4.
        for (int i = 0; i < levels.Length; i++) flicker.AddKey(i * 0.2f, levels[i]);
        r.curvaParpadeo = flicker;
        r.curvaParpadeoLuz = new Curve(new Keyframe(0f, 0f), new Keyframe(0.03f, 5f), new Keyframe(0.1f, 0.6f), new Keyframe(0.16f, 4f),
            new Keyframe(0.24f, 0.8f), new Keyframe(0.32f, 2.5f), new Keyframe(0.5f, 0.5f), new Keyframe(1f, 0f));
    }

    /// <summary>A jagged ribbon hanging from the cloud, with a fork or two, drawn on both faces.</summary>
    private static Mesh Bolt(uint seed)
    {
        var n = new Noise(seed);
        var mb = new MeshBuilder();
        var at = Vector2.Zero;
        // Forks wait until the trunk is done. Both draw from the same noise sequence, so drawing
        // them inside the loop would change every later bend.
        var forks = new List<(Vector2 from, int left)>();
        for (int i = 0; i < 14; i++)
        {
            var next = at + new Vector2(n.Range(-1.6f, 1.6f), -n.Range(0.9f, 1.5f));
            // Tapers from 0.75 at the cloud to 0.75 * (1 - 13/20), about 0.26, at the tip.
            Segment(mb, at, next, 0.75f * (1f - i / 20f));
            if (i is 3 or 7 && n.Next() > -0.6f) forks.Add((next, 5));
            at = next;
        }
        foreach (var (from, left) in forks)
        {
            var p = from;
            float lean = n.Next() > 0f ? 1f : -1f;
            for (int i = 0; i < left; i++)
            {
                var next = p + new Vector2(lean * n.Range(0.4f, 1.8f), -n.Range(0.6f, 1.2f));
                Segment(mb, p, next, 0.35f);
                p = next;
            }
        }
        return mb.ToMesh("bolt");
    }

    /// <summary>
    /// Offsets both ends sideways by half the width: from (0, 0) to (0, -1) at width 0.75, the
    /// corners lie at x = -0.375 and 0.375. The ends must differ, or normalizing gives NaN; Bolt's
    /// steps always drop.
    /// </summary>
    private static void Segment(MeshBuilder mb, Vector2 a, Vector2 b, float width)
    {
        var d = Vector2.Normalize(b - a);
        var side = new Vector2(-d.Y, d.X) * width * 0.5f;
        Vector3 P(Vector2 v) => new(v.X, v.Y, 0f);
        var p0 = P(a - side); var p1 = P(a + side); var p2 = P(b + side); var p3 = P(b - side);
        mb.AddFlatQuad(p0, p1, p2, p3, -Vector3.UnitZ);
        mb.AddFlatQuad(p3, p2, p1, p0, Vector3.UnitZ);
    }

    private static Mesh Quad(float width, float height)
    {
        var mb = new MeshBuilder();
        float w = width * 0.5f, h = height * 0.5f;
        int a = mb.AddVertex(new Vector3(-w, -h, 0), -Vector3.UnitZ, new Vector2(0, 0));
        int c = mb.AddVertex(new Vector3(w, -h, 0), -Vector3.UnitZ, new Vector2(1, 0));
        int d = mb.AddVertex(new Vector3(w, h, 0), -Vector3.UnitZ, new Vector2(1, 1));
        int e = mb.AddVertex(new Vector3(-w, h, 0), -Vector3.UnitZ, new Vector2(0, 1));
        mb.AddQuad(a, c, d, e, -Vector3.UnitZ);
        // The same four vertices in reverse order form the back face.
        mb.AddQuad(e, d, c, a, Vector3.UnitZ);
        return mb.ToMesh("cloud glow");
    }

    /// <summary>A soft oval of light, brightest in the middle, clear at the edges.</summary>
    private static Texture2D Glow()
    {
        const int size = 64;
        var tex = new Texture2D(size, size, "cloud glow") { wrapMode = TextureWrapMode.Clamp };
        var n = new Noise(5);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples pixel centres, so columns 0 and 63 land at about -0.984 and 0.984 and
                // the glow stays centred.
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - r, 0f, 1f);
                // Squaring softens the falloff: halfway out, 0.5 becomes 0.25 before the grain.
                // The circle turns oval when stretched over the 56 by 26 quad.
                a = a * a * (0.8f + 0.2f * n.Next());
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(a, 0f, 1f)));
            }
        tex.Apply();
        return tex;
    }
}
