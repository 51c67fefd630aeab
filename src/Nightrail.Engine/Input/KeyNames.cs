namespace Nightrail.Engine;

/// <summary>
/// The names keys go by in <see cref="InputState"/>: letters and digits as printed ("A", "Zero"),
/// others by their label ("Space", "Enter", "Left", "F12").
/// </summary>
public static class KeyNames
{
    public const string Escape = "Escape";
    public const string Enter = "Enter";
    public const string Backspace = "Backspace";
    public const string Delete = "Delete";
    public const string Space = "Space";
    public const string Left = "Left";
    public const string Right = "Right";
    public const string Up = "Up";
    public const string Down = "Down";
    public const string Home = "Home";
    public const string End = "End";
    public const string Tab = "Tab";
    public const string LeftShift = "LeftShift";
    public const string F12 = "F12";
}
