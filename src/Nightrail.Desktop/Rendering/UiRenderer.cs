/*
 * Turns a world's active canvases into Rlgl quads, triangles and glyphs. Draw refreshes the layout
 * and sets the render state, then Visit walks each canvas depth first, passing the combined group
 * alpha down and handing images to DrawImage and texts to DrawText. Images send each corner
 * through the element's matrix and flip it in Vertex, while text pushes one matrix and lays out
 * glyphs in local units. The screen height and the component list are shared fields, so one Draw
 * must finish before another starts.
 */
using System.Numerics;
using Nightrail.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using EColor = Nightrail.Engine.Color;
using Image = Nightrail.Engine.Image;
using Transform = Nightrail.Engine.Transform;

namespace Nightrail.Desktop.Rendering;

/// <summary>
/// Draws a world's canvases over the picture, in canvas order and then tree order (parents under
/// children). Positions come from the engine's layout in bottom-left pixels and are flipped here.
/// </summary>
public sealed class UiRenderer
{
    private readonly GpuTextureCache textures;
    private readonly UiFont font;
    /// <summary>
    /// Set at the start of each Draw, before any vertex is flipped with it, so a resized window
    /// takes effect on the next frame.
    /// </summary>
    private int screenHeight;
    /// <summary>
    /// Scratch list refilled for each object, which saves an allocation per element per frame.
    /// </summary>
    private readonly List<Graphic> graphics = new();

    public UiRenderer(GpuTextureCache textures, UiFont font)
    {
        this.textures = textures;
        this.font = font;
    }

    public void Draw(World world, DrawStats stats)
    {
        screenHeight = world.Input.ScreenHeight;
        // Must come before the walk, which reads the rectangles and matrices that layout produces.
        UILayout.Update(world);
        // Batched vertices are drawn with the state in force at the flush, so earlier work goes
        // out before the state changes.
        Rlgl.DrawRenderBatchActive();
        // Flipping y, mirrored elements and the two radial directions give differing windings, and
        // culling would drop some of them.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var canvases = world.UI.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.isActiveAndEnabled) Visit(c.transform, 1f, world);
        }
        // Sends the interface out while culling is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        stats.DrawCalls++;
    }

    /// <summary>
    /// Group alphas multiply down the tree: 0.5 inside 0.5 draws at 0.25. An inactive object or a
    /// nearly zero alpha ends the whole branch, but an object without a RectTransform only skips
    /// its own graphics.
    /// </summary>
    private void Visit(Transform t, float alpha, World world)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.enabled) alpha *= group.alpha;
        if (alpha <= 0.001f) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt is not null)
        {
            var list = graphics;
            list.Clear();
            go.GetComponents(list);
            for (int i = 0; i < list.Count; i++)
            {
                var g = list[i];
                if (!g.enabled) continue;
                if (g is Image image) DrawImage(image, rt, alpha);
                else if (g is Text text) DrawText(text, rt, alpha, world);
            }
        }
        // Children come after the loop above has finished with the shared list, because each visit
        // refills it. Recursing inside that loop would overwrite the entries being read.
        for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i), alpha, world);
    }

    /// <summary>An element's colour under its state tint and its groups' alpha, as drawn.</summary>
    public static Color Tint(EColor c, EColor tint, float alpha) => new(
        (byte)Math.Clamp((int)(c.r * tint.r * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.g * tint.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * tint.b * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.a * tint.a * alpha * 255f + 0.5f), 0, 255));

    // ------------------------------------------------------------------ images

    private void DrawImage(Image image, RectTransform rt, float alpha)
    {
        var colour = Tint(image.color, image.stateTint, alpha);
        if (colour.A == 0) return;
        var tex = image.sprite is null ? GpuTextureCache.White : textures.Get(image.sprite.texture);
        SpriteRegion(image, out var uv0, out var uv1);
        var r = rt.rect;
        var m = rt.localToScreen;
        // Only Filled images heed the fill amount: zero or less draws nothing, and one or more
        // draws the full quad.
        float f = image.type == ImageType.Filled ? image.fillAmount : 1f;
        if (f <= 0f) return;
        if (image.type == ImageType.Filled && image.fillMethod == FillMethod.Radial360 && f < 1f)
        {
            DrawRadial(tex.Id, r, m, uv0, uv1, f, image.fillClockwise, colour);
            return;
        }
        var lo = r.min;
        var hi = r.max;
        Vector2 t0 = uv0, t1 = uv1;
        // The rectangle and its texture range are cut by the same share, so the picture is
        // cropped, not squeezed.
        if (image.type == ImageType.Filled && f < 1f)
        {
            bool vertical = image.fillMethod == FillMethod.Vertical;
            int axis = vertical ? 1 : 0;
            float a0 = Get(lo, axis), a1 = Get(hi, axis), u0 = Get(uv0, axis), u1 = Get(uv1, axis);
            // For x from 10 to 110 and a fill of 0.25, origin 0 keeps 10 to 35 and any other
            // origin keeps 85 to 110.
            if (image.fillOrigin == 0) { Set(ref hi, axis, a0 + (a1 - a0) * f); Set(ref t1, axis, u0 + (u1 - u0) * f); }
            else { Set(ref lo, axis, a1 - (a1 - a0) * f); Set(ref t0, axis, u1 - (u1 - u0) * f); }
        }
        Quad(tex.Id, m, lo, hi, t0, t1, colour);
    }

    /// <summary>The image's sprite region in texture coordinates (all of it without a sprite); textures are stored bottom row first, like the sprite rect.</summary>
    public static void SpriteRegion(Image image, out Vector2 uv0, out Vector2 uv1)
    {
        uv0 = Vector2.Zero;
        uv1 = Vector2.One;
        if (image.sprite is not { } s) return;
        // Pixels become fractions of the texture: 32 to 64 in a width of 128 gives 0.25 to 0.5.
        uv0 = new Vector2(s.rect.xMin / s.texture.width, s.rect.yMin / s.texture.height);
        uv1 = new Vector2(s.rect.xMax / s.texture.width, s.rect.yMax / s.texture.height);
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static void Set(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }

    /// <summary>
    /// Corners run top left, bottom left, bottom right, top right in y-up local space, each paired
    /// with the matching texture corner.
    /// </summary>
    private void Quad(uint texture, in Matrix3x2 m, Vector2 lo, Vector2 hi, Vector2 t0, Vector2 t1, Color c)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(m, new Vector2(lo.X, hi.Y), new Vector2(t0.X, t1.Y));
        Vertex(m, lo, t0);
        Vertex(m, new Vector2(hi.X, lo.Y), new Vector2(t1.X, t0.Y));
        Vertex(m, hi, t1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Vertex(in Matrix3x2 m, Vector2 local, Vector2 uv)
    {
        var p = Vector2.Transform(local, m);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        // The flip follows the transform because it belongs to the screen: at height 720, y 700
        // becomes 20.
        Rlgl.Vertex2f(p.X, screenHeight - p.Y);
    }

    // A fan from the centre, starting at the top and turning by the fill; each spoke ends on the rectangle's edge.
    private void DrawRadial(uint texture, Rect r, Matrix3x2 m, Vector2 uv0, Vector2 uv1, float fill, bool clockwise, Color c)
    {
        const int Spokes = 48;
        var centre = r.center;
        var half = r.size * 0.5f;
        // A full turn takes 48 steps and a quarter takes 12; the minimum of one keeps a tiny fill
        // visible.
        int steps = Math.Max(1, (int)MathF.Ceiling(Spokes * fill));
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var previous = Spoke(0f);
        for (int i = 1; i <= steps; i++)
        {
            // Dividing the fill itself by the steps makes the last spoke land exactly on the fill
            // angle.
            var next = Spoke(fill * i / steps);
            RadialVertex(centre);
            RadialVertex(previous);
            RadialVertex(next);
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        Vector2 Spoke(float turn)
        {
            float a = turn * MathF.Tau * (clockwise ? 1 : -1);
            // Sine for x and cosine for y make turn 0 point up and a clockwise quarter point
            // right.
            var d = new Vector2(MathF.Sin(a), MathF.Cos(a));
            // Takes the nearer of the hits on the side and top or bottom edges. With half size 50
            // by 20, a 45 degree spoke stops at 20 across, 20 up. A near-zero component counts as
            // no hit, avoiding division by zero.
            float k = MathF.Min(MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue);
            return centre + d * k;
        }

        void RadialVertex(Vector2 p)
        {
            // The lower bound on the size avoids dividing by zero in an empty rectangle.
            var n = (p - r.min) / Vector2.Max(r.size, new Vector2(1e-6f));
            Vertex(m, p, uv0 + (uv1 - uv0) * n);
        }
    }

    // ------------------------------------------------------------------ text

    private void DrawText(Text text, RectTransform rt, float alpha, World world)
    {
        var r = rt.rect;
        var layout = text.GetLayout(font, r.width);
        // Empty text still goes on when it has a caret to show.
        if (layout.Shown.Length == 0 && text.caretIndex < 0) return;
        var m = rt.localToScreen;
        // The element's frame on screen: where its pivot is, how it is turned and scaled.
        var origin = Vector2.Transform(Vector2.Zero, m);
        // Scale and angle are both read from the transformed x axis: (0, 2) gives scale 2 and 90
        // degrees.
        var xAxis = new Vector2(m.M11, m.M12);
        float scale = xAxis.Length();
        float angle = MathF.Atan2(xAxis.Y, xAxis.X) * Rotation.Rad2Deg;

        Rlgl.PushMatrix();
        Rlgl.Translatef(origin.X, screenHeight - origin.Y, 0);
        // The angle is negated because y points down once flipped.
        if (MathF.Abs(angle) > 0.01f) Rlgl.Rotatef(-angle, 0, 0, 1);
        Rlgl.Scalef(scale, scale, 1);

        float size = text.fontSize;
        float lineHeight = layout.LineHeight * text.lineSpacing;
        var lines = layout.Lines;
        float total = lines.Count * lineHeight;
        // Relies on alignment values running row by row in threes: 5 is the middle row, right
        // column.
        int row = (int)text.alignment / 3, column = (int)text.alignment % 3;
        // Local units with y up; the top of the first line:
        float top = row switch { 0 => r.yMax, 1 => r.center.Y + total * 0.5f, _ => r.yMin + total };
        var baseColour = text.color;
        var shown = layout.Shown;
        // Centres the glyphs in their line: height 24 and size 20 leave 2 above.
        float glyphTop = (lineHeight - size) * 0.5f;

        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float x = column switch { 0 => r.xMin, 1 => r.center.X - line.width * 0.5f, _ => r.xMax - line.width };
            // Negated for y down: top 30, second line, height 24 and offset 2 give -4.
            float yDown = -(top - li * lineHeight) + glyphTop;
            for (int i = line.start; i < line.start + line.length; i++)
            {
                char ch = shown[i];
                if (ch != ' ')
                {
                    // A coloured run replaces the base colour but keeps its fade, since the two
                    // alphas multiply.
                    var own = layout.ColorAt(i) is { } run ? run with { a = run.a * baseColour.a } : baseColour;
                    var c = Tint(own, text.stateTint, alpha);
                    if (c.A > 0) Raylib.DrawTextCodepoint(font.Font, ch, new Vector2(x, yDown), size, c);
                }
                // Spaces move the pen too, by the same font advances that the layout was given, so
                // glyphs fit the measured widths.
                x += font.Advance(ch, size);
            }
            // The end is included so that a caret after the last character shows.
            if (text.caretIndex >= line.start && text.caretIndex <= line.start + line.length && CaretShown(text, world))
                DrawCaret(text, layout, line, column, r, yDown, size, Tint(baseColour, text.stateTint, alpha));
        }
        // Without lines the loop never runs, so a zero-length line stands in to place the caret.
        if (lines.Count == 0 && text.caretIndex >= 0 && CaretShown(text, world))
            DrawCaret(text, layout, new TextLine(0, 0, 0), column, r, -top + glyphTop, size, Tint(baseColour, text.stateTint, alpha));
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Visible for the first half of each 1.06 second cycle, so resetting caretSince shows the
    /// caret at once.
    /// </summary>
    private static bool CaretShown(Text text, World world) => (world.Clock.RealtimeSinceStartup - text.caretSince) % 1.06f < 0.53f;

    private void DrawCaret(Text text, TextLayoutResult layout, TextLine line, int column, Rect r, float yDown, float size, Color c)
    {
        float lineStartX = column switch { 0 => r.xMin, 1 => r.center.X - line.width * 0.5f, _ => r.xMax - line.width };
        // Clamping keeps the measured span inside the line: caret 12 on a line starting at 10
        // measures two characters.
        int upTo = Math.Clamp(text.caretIndex - line.start, 0, line.length);
        float x = lineStartX + TextLayout.Measure(layout.Shown.AsSpan(line.start, upTo), size, font);
        Raylib.DrawRectangleRec(new Rectangle(x, yDown, MathF.Max(2f, size * 0.06f), size), c);
    }
}
