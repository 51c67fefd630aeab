using System.Text;

namespace Nightrail.Game;

/// <summary>
/// How chat lines look. What players type and their names are escaped piece by piece as the line is built,
/// so a player's markup shows as typed while the game's own colour tags around it still colour it.
/// </summary>
public static class ChatText
{
    /// <summary>The longest line a player can type, and the most of a received line that is shown.</summary>
    public const int MaxChars = 140;

    /// <summary>A room chat line: the sender's shown name in cyan, a colon and the text.</summary>
    public static string Line(string nickName, string msm) =>
        $"{ManageGame.NameColour}{RichText.Escape(NickNames.Shown(nickName))}{ManageGame.EndColour}: {RichText.Escape(Clean(msm))}";

    /// <summary>A channel chat line as the menu's panel appends it.</summary>
    public static string ChannelLine(string sender, object? message) =>
        $"\n {ManageGame.NameColour}{RichText.Escape(sender)}{ManageGame.EndColour}: {RichText.Escape(Clean(message?.ToString() ?? ""))}";

    /// <summary>One line of at most <see cref="MaxChars"/> characters: line breaks and other control characters become spaces.</summary>
    public static string Clean(string text)
    {
        if (text.Length <= MaxChars && !HasControl(text)) return text;
        var sb = new StringBuilder(Math.Min(text.Length, MaxChars));
        foreach (char c in text)
        {
            if (sb.Length == MaxChars) break;
            sb.Append(char.IsControl(c) ? ' ' : c);
        }
        // A cut must not leave half of a character pair behind.
        if (sb.Length > 0 && char.IsHighSurrogate(sb[^1])) sb.Length--;
        return sb.ToString();
    }

    private static bool HasControl(string text)
    {
        foreach (char c in text)
            if (char.IsControl(c)) return true;
        return false;
    }
}
