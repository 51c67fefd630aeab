namespace Nightrail.Net.Protocol;

/// <summary>
/// Limits on every name a client chooses. Markup is the game's to escape when it shows a name; here we only keep
/// out what no name needs: control characters, lone surrogates, surrounding blanks and unbounded lengths.
/// </summary>
public static class NameRules
{
    public const int MaxNickNameLength = 32;
    public const int MaxRoomNameLength = 32;
    public const int MaxPropertyKeyLength = 32;
    public const int MaxMethodNameLength = 64;
    public const int MaxTemplateNameLength = 64;
    public const int MaxChannelNameLength = 32;

    public static bool IsValidNickName(string name) => IsCleanName(name, MaxNickNameLength);

    public static bool IsValidRoomName(string name) => IsCleanName(name, MaxRoomNameLength);

    public static bool IsValidPropertyKey(string key) => IsCleanName(key, MaxPropertyKeyLength);

    public static bool IsValidMethodName(string name) => IsCleanName(name, MaxMethodNameLength);

    public static bool IsValidTemplateName(string name) => IsCleanName(name, MaxTemplateNameLength);

    public static bool IsValidChannelName(string name) => IsCleanName(name, MaxChannelNameLength);

    public static bool IsCleanName(string name, int maxLength)
    {
        if (name.Length == 0 || name.Length > maxLength) return false;
        if (char.IsWhiteSpace(name[0]) || char.IsWhiteSpace(name[^1])) return false;
        return HasNoControlCharacters(name, allowLineBreaks: false);
    }

    /// <summary>Free text (chat lines): line breaks and tabs are fine, other control characters are not.</summary>
    public static bool HasNoControlCharacters(string text, bool allowLineBreaks)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
                i++;
                continue;
            }
            if (char.IsLowSurrogate(c)) return false;
            if (allowLineBreaks && c is '\n' or '\t') continue;
            if (char.IsControl(c) || c is '\u2028' or '\u2029' or '\u200E' or '\u200F' or '\u202A' or '\u202B' or '\u202C' or '\u202D' or '\u202E') return false;
        }
        return true;
    }
}
