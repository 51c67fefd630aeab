/*
 * Turns a label's markup into the characters it shows and the colour runs over them. Parse lists
 * the tags in source order, pairs openers with closers, then walks the source once: paired tags
 * vanish, entities are decoded, and a run ends wherever the innermost colour changes. Strip is the
 * same walk with no run list, and Escape prepares raw text so that the walk gives it back
 * unchanged. The working lists belong to the thread and are cleared and reused by each parse, so
 * they hold nothing between calls.
 */
using System.Text;

namespace Nightrail.Engine;

/// <summary>A stretch of shown characters in one colour; no colour means the label's own.</summary>
public readonly record struct TextRun(int start, int length, Color? color);

/// <summary>
/// The markup of labels. Recognised: &lt;color=#rgb|#rrggbb|#rrggbbaa|name&gt;…&lt;/color&gt;,
/// &lt;b&gt;…&lt;/b&gt; and &lt;i&gt;…&lt;/i&gt; (shown plain), nested in any depth, and the entities
/// &amp;lt; &amp;gt; &amp;amp;. A tag without its partner, or one we do not know, is shown as text.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Compared with the distance from '&lt;' to '&gt;', so a tag may take 65 characters with both
    /// brackets; anything longer is text.
    /// </summary>
    private const int MaxTagLength = 64;

    /// <summary>Makes any string show exactly as written, whatever markup it carries.</summary>
    public static string Escape(string? raw)
    {
        if (string.IsNullOrEmpty(raw)) return "";
        // With none of the three special characters the same string comes back and nothing is
        // allocated.
        if (raw.AsSpan().IndexOfAny('<', '>', '&') < 0) return raw;
        var sb = new StringBuilder(raw.Length + 8);
        foreach (char c in raw)
        {
            switch (c)
            {
                case '<': sb.Append("&lt;"); break;
                case '>': sb.Append("&gt;"); break;
                // Without this, a typed "&lt;" would show as "<". It becomes "&amp;lt;", which
                // Parse decodes once, back to "&lt;".
                case '&': sb.Append("&amp;"); break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>The shown characters without any colour.</summary>
    public static string Strip(string source)
    {
        var sb = new StringBuilder(source.Length);
        Parse(source, sb, null);
        return sb.ToString();
    }

    /// <summary>Writes the shown characters to <paramref name="shown"/> and their colour runs to <paramref name="runs"/>. Never throws on bad markup.</summary>
    public static void Parse(string source, StringBuilder shown, List<TextRun>? runs)
    {
        var tags = Scratch.Tags;
        tags.Clear();
        FindTags(source, tags);
        MatchTags(tags);

        var colours = Scratch.Colours;
        colours.Clear();
        // Run positions count shown characters from the start of the builder, including any it
        // already held, not positions in the source.
        int runStart = shown.Length;
        Color? current = null;
        int t = 0;
        for (int i = 0; i < source.Length;)
        {
            if (t < tags.Count && tags[t].start == i)
            {
                // The index moves on even for an unpaired tag, which then falls through and is
                // copied as text, its '<' first.
                var tag = tags[t++];
                if (tag.matched)
                {
                    if (tag.kind == TagKind.ColorOpen || tag.kind == TagKind.ColorClose)
                    {
                        // The removal can't meet an empty list: a paired closer comes after its
                        // own opener, and pairs nest, so the last colour is the one it ends.
                        if (tag.kind == TagKind.ColorOpen) colours.Add(tag.color); else colours.RemoveAt(colours.Count - 1);
                        Color? next = colours.Count > 0 ? colours[^1] : null;
                        // Nested tags of the same colour don't split a run:
                        // "<color=red>a<color=red>b</color></color>" gives one run, start 0 and
                        // length 2.
                        if (next != current)
                        {
                            EndRun(runs, runStart, shown.Length, current);
                            runStart = shown.Length;
                            current = next;
                        }
                    }
                    i = tag.end;
                    continue;
                }
            }
            if (source[i] == '&' && TryEntity(source, i, out char decoded, out int length))
            {
                shown.Append(decoded);
                // Steps over the whole entity, so a decoded '&' is not read again together with
                // what follows it.
                i += length;
                continue;
            }
            shown.Append(source[i]);
            i++;
        }
        // The text after the last colour change still needs its run.
        EndRun(runs, runStart, shown.Length, current);
    }

    private static void EndRun(List<TextRun>? runs, int start, int end, Color? color)
    {
        // Drops empty runs, such as the one before a colour tag that opens the text or between two
        // adjacent tags.
        if (runs is not null && end > start) runs.Add(new TextRun(start, end - start, color));
    }

    /// <summary>
    /// Entities are matched exactly, in lower case and with the semicolon; any other '&amp;' is
    /// shown as it stands.
    /// </summary>
    private static bool TryEntity(string s, int i, out char decoded, out int length)
    {
        var rest = s.AsSpan(i);
        if (rest.StartsWith("&lt;")) { decoded = '<'; length = 4; return true; }
        if (rest.StartsWith("&gt;")) { decoded = '>'; length = 4; return true; }
        if (rest.StartsWith("&amp;")) { decoded = '&'; length = 5; return true; }
        decoded = default;
        length = 0;
        return false;
    }

    private enum TagKind { ColorOpen, ColorClose, BoldOpen, BoldClose, ItalicOpen, ItalicClose }

    private struct Tag
    {
        /// <summary>
        /// Source positions: start is the '&lt;' and end is one past the '&gt;', so the walk can
        /// jump straight to end.
        /// </summary>
        public int start, end;
        public TagKind kind;
        public Color color;
        public bool matched;
    }

    private static void FindTags(string s, List<Tag> tags)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] != '<') continue;
            int close = s.IndexOf('>', i + 1);
            // With no '>' left, no later '<' can form a tag either.
            if (close < 0) return;
            int nextOpen = s.IndexOf('<', i + 1);
            if (nextOpen >= 0 && nextOpen < close) continue;   // "<<b>": the first '<' is text
            if (close - i > MaxTagLength) continue;
            if (TryReadTag(s.AsSpan(i + 1, close - i - 1), out var kind, out var color))
            {
                tags.Add(new Tag { start = i, end = close + 1, kind = kind, color = color });
                // Continues after the '>', as the loop adds one.
                i = close;
            }
        }
    }

    /// <summary>
    /// Takes the text between the brackets, in any letter case but with no spaces allowed around a
    /// name: "&lt; b&gt;" is text.
    /// </summary>
    private static bool TryReadTag(ReadOnlySpan<char> body, out TagKind kind, out Color color)
    {
        color = default;
        kind = default;
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.ColorClose; return true; }
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.BoldOpen; return true; }
        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.BoldClose; return true; }
        if (body.Equals("i", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.ItalicOpen; return true; }
        if (body.Equals("/i", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.ItalicClose; return true; }
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var v = body[6..].Trim().Trim('"');
            kind = TagKind.ColorOpen;
            // A colour that can't be read makes the whole tag text, so it never becomes an opener;
            // a later "</color>" then pairs with an enclosing colour tag, if one is open.
            return TryColor(v, out color);
        }
        return false;
    }

    private static bool TryColor(ReadOnlySpan<char> v, out Color color)
    {
        // Hex values keep their '#' when handed on; everything else is looked up by name.
        if (v.Length > 0 && v[0] == '#') return Color.TryParseHtml(v.ToString(), out color);
        color = v.ToString().ToLowerInvariant() switch
        {
            "white" => Color.white,
            "black" => Color.black,
            "red" => Color.red,
            "green" => new Color(0, 0.5f, 0),
            "lime" => Color.green,
            "blue" => Color.blue,
            "cyan" => Color.cyan,
            "yellow" => new Color(1, 1, 0),
            "orange" => new Color(1, 0.647f, 0),
            "grey" or "gray" => Color.gray,
            "magenta" => new Color(1, 0, 1),
            _ => Color.clear,
        };
        // Color.clear doubles as the mark for an unknown name, so no name in the table may map to
        // it.
        return color != Color.clear;
    }

    // A closing tag pairs with the nearest open tag of its kind above it, provided nothing still open lies
    // between them; anything left unpaired is text.
    private static void MatchTags(List<Tag> tags)
    {
        // Holds indices into tags of the openers still waiting, innermost last.
        var stack = Scratch.Stack;
        stack.Clear();
        for (int i = 0; i < tags.Count; i++)
        {
            var kind = tags[i].kind;
            if (kind is TagKind.ColorOpen or TagKind.BoldOpen or TagKind.ItalicOpen) { stack.Add(i); continue; }
            var opener = kind switch { TagKind.ColorClose => TagKind.ColorOpen, TagKind.BoldClose => TagKind.BoldOpen, _ => TagKind.ItalicOpen };
            // A closer that doesn't fit the innermost opener removes nothing. In
            // "<color=red><b>x</color>" the open bold tag blocks "</color>", so nothing pairs and
            // the whole string is shown.
            if (stack.Count > 0 && tags[stack[^1]].kind == opener)
            {
                int o = stack[^1];
                stack.RemoveAt(stack.Count - 1);
                // Tag is a struct and the list returns a copy, so the changed copy has to be
                // written back.
                var open = tags[o]; open.matched = true; tags[o] = open;
                var shut = tags[i]; shut.matched = true; tags[i] = shut;
            }
        }
    }

    private static class Scratch
    {
        /// <summary>
        /// Created on first use through the properties below, because an initialiser on a
        /// thread-static field runs for one thread only and would leave null on the others.
        /// </summary>
        [ThreadStatic] private static List<Tag>? tags;
        [ThreadStatic] private static List<int>? stack;
        [ThreadStatic] private static List<Color>? colours;

        public static List<Tag> Tags => tags ??= new List<Tag>();
        public static List<int> Stack => stack ??= new List<int>();
        public static List<Color> Colours => colours ??= new List<Color>();
    }
}
