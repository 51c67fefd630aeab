/*
 * Flattens the enabled canvases into a list of draw items when constructed, then paints that list
 * each time Draw is called. The constructor updates the layout and walks every canvas with
 * Capture, which hands images to CaptureImage and labels to CaptureText; these append Shape and
 * TextRun items. The list order is the paint order, because drawing runs without a depth test.
 * Positions are worked out during the walk from the screen height of that moment, so later changes
 * to the world or window do not reach the items.
 */
using System.Numerics;
using Nightrail.Desktop.Rendering;
using Nightrail.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Nightrail.Engine.Image;

namespace Nightrail.Bench.Desktop;

/// <summary>
/// The interface of the game's picture, taken once from the running world in the order the game draws it
/// (each element's images and text, then its children) and replayed by hand: image quads (and the fans of
/// radial fills) with their sprites, and text runs of one colour with the game's font.
/// </summary>
internal sealed class BareInterface
{
    private abstract record Item;

    /// <summary>
    /// Origin is in screen pixels with y down. At holds one offset per codepoint, also y down but
    /// before Scale and Angle, which DrawRun applies through the matrix stack. Angle is in degrees,
    /// measured with y up.
    /// </summary>
    private sealed record TextRun(Vector2 Origin, float Scale, float Angle, float Size, int[] Codepoints, Vector2[] At, Color Colour) : Item;

    /// <summary>Screen positions (y down) and texture coordinates, as quads or as triangles.</summary>
    private sealed record Shape(uint Texture, bool Triangles, Vector2[] Points, Vector2[] Uvs, Color Colour) : Item;

    private readonly List<Item> items = new();
    private readonly Font font;
    private readonly UiFont uiFont;
    private readonly GpuTextureCache textures;
    private readonly int screenHeight;

    public BareInterface(World world, UiFont uiFont, GpuTextureCache textures)
    {
        this.uiFont = uiFont;
        this.textures = textures;
        font = uiFont.Font;
        screenHeight = world.Input.ScreenHeight;
        // The layout has to be current before the walk, since the captures read each element's
        // rect and screen matrix.
        UILayout.Update(world);
        var canvases = world.UI.Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].isActiveAndEnabled) Capture(canvases[i].transform, 1f);
    }

    /// <summary>
    /// Spaces are not counted, because CaptureText only moves the pen over them and stores no
    /// codepoint.
    /// </summary>
    public int TextGlyphs => items.OfType<TextRun>().Sum(r => r.Codepoints.Length);

    /// <summary>
    /// A radial fan counts as one image however many triangles it has. Images that are fully
    /// transparent or filled to zero were never stored.
    /// </summary>
    public int Images => items.Count(i => i is Shape);

    public void Draw()
    {
        // rlgl queues vertices and applies the state in force when it flushes, so whatever is
        // pending must go out before culling and depth testing change.
        Rlgl.DrawRenderBatchActive();
        // The winding of a radial fan depends on its fill direction, so with culling on one of the
        // two directions would vanish.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        foreach (var item in items)
        {
            if (item is Shape s) DrawShape(s);
            else if (item is TextRun r) DrawRun(r);
        }
        // Flushes while culling is still off; otherwise the last queued items would be drawn with
        // it on. The depth test stays off afterwards.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawShape(Shape s)
    {
        Rlgl.SetTexture(s.Texture);
        Rlgl.Begin(s.Triangles ? DrawMode.Triangles : DrawMode.Quads);
        Rlgl.Color4ub(s.Colour.R, s.Colour.G, s.Colour.B, s.Colour.A);
        // Points and Uvs run in parallel: four entries for a quad, three per triangle for a fan.
        for (int i = 0; i < s.Points.Length; i++)
        {
            Rlgl.TexCoord2f(s.Uvs[i].X, s.Uvs[i].Y);
            Rlgl.Vertex2f(s.Points[i].X, s.Points[i].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawRun(TextRun r)
    {
        // The last call acts on the glyphs first: they are scaled, then turned, then moved to
        // Origin. The pop keeps one run's matrix from reaching the next item.
        Rlgl.PushMatrix();
        Rlgl.Translatef(r.Origin.X, r.Origin.Y, 0);
        // The sign flips because the angle was measured with y up and the screen has y down. Turns
        // of a hundredth of a degree or less are skipped.
        if (MathF.Abs(r.Angle) > 0.01f) Rlgl.Rotatef(-r.Angle, 0, 0, 1);
        Rlgl.Scalef(r.Scale, r.Scale, 1);
        for (int i = 0; i < r.Codepoints.Length; i++) Raylib.DrawTextCodepoint(font, r.Codepoints[i], r.At[i], r.Size, r.Colour);
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Stores an element before its children, so children paint over their parent. The alpha passed
    /// down is the product of the enabled groups so far: a group of 0.5 inside another of 0.5
    /// leaves 0.25. An early return drops the whole subtree, not just this element.
    /// </summary>
    private void Capture(Nightrail.Engine.Transform t, float alpha)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        if (go.GetComponent<CanvasGroup>() is { enabled: true } group) alpha *= group.alpha;
        if (alpha <= 0.001f) return;
        if (go.GetComponent<RectTransform>() is { } rt)
        {
            // One pass over all behaviours keeps images and labels in component order, instead of
            // all images first.
            foreach (var g in go.GetComponents<Behaviour>())
            {
                if (!g.enabled) continue;
                if (g is Image image) CaptureImage(image, rt, alpha);
                else if (g is Text label) CaptureText(label, rt, alpha);
            }
        }
        for (int i = 0; i < t.childCount; i++) Capture(t.GetChild(i), alpha);
    }

    // The same quad (or fan) the game's interface draws for an image.
    private void CaptureImage(Image image, RectTransform rt, float alpha)
    {
        var colour = UiRenderer.Tint(image.color, image.stateTint, alpha);
        if (colour.A == 0) return;
        var texture = image.sprite is null ? GpuTextureCache.White : textures.Get(image.sprite.texture);
        UiRenderer.SpriteRegion(image, out var uv0, out var uv1);
        var r = rt.rect;
        var m = rt.localToScreen;
        bool filled = image.type == ImageType.Filled;
        float f = filled ? image.fillAmount : 1f;
        // Only a filled image can get here with zero or less; it shows nothing, so no item is
        // stored.
        if (f <= 0f) return;
        var points = new List<Vector2>();
        var uvs = new List<Vector2>();
        // Adds one vertex: local point to screen by the element's matrix, then y turned downwards.
        // On a 720 high screen, y 700 becomes 20.
        void Add(Vector2 local, Vector2 uv)
        {
            var p = Vector2.Transform(local, m);
            points.Add(new Vector2(p.X, screenHeight - p.Y));
            uvs.Add(uv);
        }
        // A radial image that is completely full needs no fan and falls through to the plain quad
        // below.
        if (filled && image.fillMethod == FillMethod.Radial360 && f < 1f)
        {
            const int Spokes = 48;
            var centre = r.center;
            var half = r.size * 0.5f;
            // The step count follows the filled part, so no step exceeds 1/48 of a turn: a fill of
            // 0.25 takes 12 steps, 0.3 takes 15, and 0.01 still takes one.
            int steps = Math.Max(1, (int)MathF.Ceiling(Spokes * f));
            // Finds where a ray from the centre meets the rectangle's edge. Turn 0 points straight
            // up, and a clockwise quarter turn points right. The smaller of the two axis distances
            // is the edge met first: with half sizes 50 and 20, an eighth of a turn gives k of
            // about 28.3 and the offset (20, 20). An axis the ray hardly moves along gets the
            // largest float, which avoids dividing by almost zero and lets the other axis decide.
            Vector2 Spoke(float turn)
            {
                float a = turn * MathF.Tau * (image.fillClockwise ? 1 : -1);
                var d = new Vector2(MathF.Sin(a), MathF.Cos(a));
                float k = MathF.Min(MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue);
                return centre + d * k;
            }
            // Maps a point in the rectangle linearly onto the sprite's region; the tiny minimum
            // size avoids a division by zero for an empty rectangle.
            Vector2 Uv(Vector2 p) => uv0 + (uv1 - uv0) * ((p - r.min) / Vector2.Max(r.size, new Vector2(1e-6f)));
            var previous = Spoke(0f);
            for (int i = 1; i <= steps; i++)
            {
                var next = Spoke(f * i / steps);
                Add(centre, Uv(centre));
                Add(previous, Uv(previous));
                Add(next, Uv(next));
                previous = next;
            }
            items.Add(new Shape(texture.Id, true, points.ToArray(), uvs.ToArray(), colour));
            return;
        }
        // Position and texture corners are trimmed together below, so a partial fill cuts the
        // sprite off instead of squeezing it.
        Vector2 lo = r.min, hi = r.max, t0 = uv0, t1 = uv1;
        if (filled && f < 1f)
        {
            bool vertical = image.fillMethod == FillMethod.Vertical;
            float a0 = vertical ? lo.Y : lo.X, a1 = vertical ? hi.Y : hi.X, u0 = vertical ? uv0.Y : uv0.X, u1 = vertical ? uv1.Y : uv1.X;
            // Origin 0 keeps the low end, any other value the high end. For x from 10 to 110 and a
            // fill of 0.25, origin 0 keeps 10 to 35 and the other keeps 85 to 110.
            if (image.fillOrigin == 0)
            {
                if (vertical) { hi.Y = a0 + (a1 - a0) * f; t1.Y = u0 + (u1 - u0) * f; } else { hi.X = a0 + (a1 - a0) * f; t1.X = u0 + (u1 - u0) * f; }
            }
            else
            {
                if (vertical) { lo.Y = a1 - (a1 - a0) * f; t0.Y = u1 - (u1 - u0) * f; } else { lo.X = a1 - (a1 - a0) * f; t0.X = u1 - (u1 - u0) * f; }
            }
        }
        // Local y points up here, so the corners go top left, bottom left, bottom right, top
        // right.
        Add(new Vector2(lo.X, hi.Y), new Vector2(t0.X, t1.Y));
        Add(lo, t0);
        Add(new Vector2(hi.X, lo.Y), new Vector2(t1.X, t0.Y));
        Add(hi, t1);
        items.Add(new Shape(texture.Id, false, points.ToArray(), uvs.ToArray(), colour));
    }

    // The text where the interface puts it: each line cut into runs of one colour.
    private void CaptureText(Text label, RectTransform rt, float alpha)
    {
        var r = rt.rect;
        var layout = label.GetLayout(uiFont, r.width);
        var m = rt.localToScreen;
        var origin = Vector2.Transform(Vector2.Zero, m);
        // The transformed x axis gives both the scale (its length) and the angle: an axis of (0,
        // 2) means scale 2 turned by 90 degrees.
        var xAxis = new Vector2(m.M11, m.M12);
        float angle = MathF.Atan2(xAxis.Y, xAxis.X) * Rotation.Rad2Deg;
        float size = label.fontSize, lineHeight = layout.LineHeight * label.lineSpacing, total = layout.Lines.Count * lineHeight;
        // Alignment counts across rows of three: value 5 is row 1, column 2, so middle right.
        int row = (int)label.alignment / 3, column = (int)label.alignment % 3;
        // The upper edge of the text block, y up. In a rectangle from 0 to 100 with 40 of text
        // this is 100, 70 or 40 for top, middle or bottom.
        float top = row switch { 0 => r.yMax, 1 => r.center.Y + total * 0.5f, _ => r.yMin + total };
        var shown = layout.Shown;
        for (int li = 0; li < layout.Lines.Count; li++)
        {
            var line = layout.Lines[li];
            float x = column switch { 0 => r.xMin, 1 => r.center.X - line.width * 0.5f, _ => r.xMax - line.width };
            // Negated because glyph offsets run downwards; the second term centres the glyph size
            // in its line. With top 70, line height 24 and size 20, the second line lands at -44.
            float yDown = -(top - li * lineHeight) + (lineHeight - size) * 0.5f;
            int start = line.start;
            // Runs one index past the line's end so that the last run is closed too. A line of 5
            // characters that changes colour at index 2 gives the runs 0 to 1 and 2 to 4. An empty
            // line stores a run without glyphs.
            for (int i = line.start; i <= line.start + line.length; i++)
            {
                bool cut = i == line.start + line.length || !Colour(layout, label, i, alpha).Equals(Colour(layout, label, start, alpha));
                if (!cut) continue;
                var codepoints = new List<int>();
                var at = new List<Vector2>();
                for (int k = start; k < i; k++)
                {
                    if (shown[k] != ' ') { codepoints.Add(shown[k]); at.Add(new Vector2(x, yDown)); }
                    // The pen advances for spaces as well and is not reset between runs, so the
                    // next colour continues where this one stopped.
                    x += uiFont.Advance(shown[k], size);
                }
                items.Add(new TextRun(new Vector2(origin.X, screenHeight - origin.Y), xAxis.Length(), angle, size, codepoints.ToArray(), at.ToArray(), Colour(layout, label, start, alpha)));
                start = i;
            }
        }
    }

    /// <summary>
    /// A coloured run keeps its own red, green and blue, but its alpha is multiplied by the
    /// label's: 0.5 and 0.5 give 0.25. The index may lie just past the text, as for an empty last
    /// line, and then the label's colour is used.
    /// </summary>
    private static Color Colour(TextLayoutResult layout, Text label, int i, float alpha)
    {
        var own = i < layout.Shown.Length && layout.ColorAt(i) is { } run ? run with { a = run.a * label.color.a } : label.color;
        return UiRenderer.Tint(own, label.stateTint, alpha);
    }
}
