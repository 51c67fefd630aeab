namespace Nightrail.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text label. The string may carry colour tags (&lt;color=#rrggbbaa&gt;…&lt;/color&gt;).</summary>
public sealed class Text : Behaviour
{
    public string text { get; set; } = "";
    public Color color { get; set; } = Color.white;
    public int fontSize { get; set; } = 32;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool richText { get; set; } = true;
    public bool wrap { get; set; } = true;
}
