using System.Text;

namespace Nightrail.Engine;

/// <summary>How wide characters are, in canvas units, at a font size. The window uses the real font.</summary>
public interface ITextMeasurer
{
    float Advance(char c, float fontSize);
    float LineHeight(float fontSize);
}

/// <summary>A fixed-width stand-in for headless worlds: roughly the width of a proportional font.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float Advance(char c, float fontSize) => c == ' ' ? fontSize * 0.3f : fontSize * 0.55f;
    public float LineHeight(float fontSize) => fontSize * 1.2f;
}

/// <summary>One shown line: a range of the shown characters and its width.</summary>
public readonly record struct TextLine(int start, int length, float width);

/// <summary>Breaks shown characters into lines: at line feeds, and with wrapping at spaces (inside a word only if one word is too long).</summary>
public static class TextLayout
{
    public static void Wrap(ReadOnlySpan<char> text, float fontSize, float maxWidth, bool wrap, ITextMeasurer measurer, List<TextLine> lines)
    {
        int lineStart = 0, lastSpace = -1;
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                Emit(text, lineStart, i, fontSize, measurer, lines);
                lineStart = i + 1;
                lastSpace = -1;
                width = 0f;
                continue;
            }
            float advance = measurer.Advance(c, fontSize);
            if (wrap && c != ' ' && width + advance > maxWidth && i > lineStart)
            {
                int breakAt = lastSpace > lineStart ? lastSpace : i;
                Emit(text, lineStart, breakAt, fontSize, measurer, lines);
                lineStart = breakAt < i ? breakAt + 1 : i;
                lastSpace = -1;
                width = Measure(text[lineStart..i], fontSize, measurer);
            }
            if (c == ' ') lastSpace = i;
            width += advance;
        }
        Emit(text, lineStart, text.Length, fontSize, measurer, lines);
    }

    public static float Measure(ReadOnlySpan<char> text, float fontSize, ITextMeasurer measurer)
    {
        float w = 0f;
        foreach (char c in text) w += measurer.Advance(c, fontSize);
        return w;
    }

    private static void Emit(ReadOnlySpan<char> text, int start, int end, float fontSize, ITextMeasurer measurer, List<TextLine> lines)
    {
        // Spaces where a line breaks take no room.
        int shownEnd = end;
        while (shownEnd > start && text[shownEnd - 1] == ' ') shownEnd--;
        lines.Add(new TextLine(start, end - start, Measure(text[start..shownEnd], fontSize, measurer)));
    }
}

/// <summary>A label's shown characters, colour runs and lines.</summary>
public sealed class TextLayoutResult
{
    internal readonly StringBuilder shownBuilder = new();
    internal readonly List<TextRun> runs = new();
    internal readonly List<TextLine> lines = new();
    internal string shown = "";

    public string Shown => shown;
    public IReadOnlyList<TextRun> Runs => runs;
    public IReadOnlyList<TextLine> Lines => lines;
    public float LineHeight { get; internal set; }
    public float FontSize { get; internal set; }

    /// <summary>The colour of the shown character at <paramref name="index"/>, or none for the label's own.</summary>
    public Color? ColorAt(int index)
    {
        foreach (var r in runs)
            if (index >= r.start && index < r.start + r.length) return r.color;
        return null;
    }
}

/// <summary>Keeps a label's layout until its text, size, width or font changes.</summary>
internal sealed class TextLayoutCache
{
    private readonly TextLayoutResult result = new();
    private bool parsed, laidOut;
    private int size;
    private float width;
    private bool wrapping;
    private ITextMeasurer? measurerUsed;

    public void Invalidate() => parsed = laidOut = false;

    public TextLayoutResult Get(string text, bool rich, int fontSize, float boxWidth, bool wrap, ITextMeasurer measurer)
    {
        if (!parsed)
        {
            result.shownBuilder.Clear();
            result.runs.Clear();
            if (rich) RichText.Parse(text, result.shownBuilder, result.runs);
            else
            {
                result.shownBuilder.Append(text);
                if (text.Length > 0) result.runs.Add(new TextRun(0, text.Length, null));
            }
            result.shown = result.shownBuilder.ToString();
            parsed = true;
            laidOut = false;
        }
        if (!laidOut || size != fontSize || MathF.Abs(width - boxWidth) > 0.01f || wrapping != wrap || !ReferenceEquals(measurerUsed, measurer))
        {
            result.lines.Clear();
            TextLayout.Wrap(result.shown, fontSize, boxWidth, wrap, measurer, result.lines);
            result.LineHeight = measurer.LineHeight(fontSize);
            result.FontSize = fontSize;
            size = fontSize;
            width = boxWidth;
            wrapping = wrap;
            measurerUsed = measurer;
            laidOut = true;
        }
        return result;
    }
}
