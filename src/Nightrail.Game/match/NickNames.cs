using Nightrail.Net.Protocol;

namespace Nightrail.Game;

/// <summary>Online names are the typed name followed by a three-digit number; shown names drop it again.</summary>
public static class NickNames
{
    public const int SuffixLength = 3;

    /// <summary>Longest typed name that still leaves room for the number.</summary>
    public const int MaxTypedLength = NameRules.MaxNickNameLength - SuffixLength;

    /// <summary>The typed name, cleaned, and a number from 300 to 998 (two draws added, as every client makes it).</summary>
    public static string Make(string typed)
    {
        var name = Sanitize(typed);
        int number = Random.Range(0, 200) + Random.Range(300, 800);
        return name + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The name as players see it: the nickname without its number.</summary>
    public static string Shown(string nickname) =>
        nickname.Length > SuffixLength ? nickname[..^SuffixLength] : nickname;

    /// <summary>
    /// What the room service would refuse (control and direction characters, broken pairs) is left out, and the
    /// name is cut on a whole character so the number always fits; nothing left plays as "Player".
    /// </summary>
    public static string Sanitize(string typed)
    {
        var kept = new System.Text.StringBuilder();
        foreach (var rune in typed.Trim().EnumerateRunes())
        {
            var text = rune.ToString();
            if (rune == System.Text.Rune.ReplacementChar || !NameRules.HasNoControlCharacters(text, allowLineBreaks: false)) continue;
            if (kept.Length + text.Length > MaxTypedLength) break;
            kept.Append(text);
        }
        var name = kept.ToString().Trim();
        return name.Length == 0 ? "Player" : name;
    }
}
