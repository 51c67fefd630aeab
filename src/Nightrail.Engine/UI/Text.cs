namespace Nightrail.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text label drawn with the game's font. With <see cref="richText"/> the string may carry colour
/// tags (&lt;color=#rrggbbaa&gt;…&lt;/color&gt;); anything typed or sent by a player must go through
/// <see cref="RichText.Escape"/> first so that it shows as typed.
/// </summary>
public sealed class Text : Graphic
{
    private string value = "";
    private bool rich = true;
    private readonly TextLayoutCache cache = new();

    public string text
    {
        get => value;
        set { this.value = value ?? ""; cache.Invalidate(); }
    }

    public int fontSize { get; set; } = 32;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool wrap { get; set; } = true;
    public float lineSpacing { get; set; } = 1f;

    public bool richText
    {
        get => rich;
        set { rich = value; cache.Invalidate(); }
    }

    /// <summary>Where a text field's caret sits in the shown characters; −1 when none is drawn.</summary>
    public int caretIndex { get; internal set; } = -1;

    /// <summary>Real time of the caret's last move; it blinks from there.</summary>
    public float caretSince { get; internal set; }

    /// <summary>The shown characters, their colour runs and their lines for a box <paramref name="width"/> units wide.</summary>
    public TextLayoutResult GetLayout(ITextMeasurer measurer, float width) => cache.Get(value, rich, fontSize, width, wrap, measurer);
}
