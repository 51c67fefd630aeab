namespace Nightrail.Engine;

/// <summary>The system's way of opening a web address (a browser); the executable supplies it.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an address that <see cref="ExternalLinks"/> has already checked; false when the system could not.</summary>
    bool Open(Uri url);
}

/// <summary>
/// Opens web links from the game. Only absolute http and https addresses go to the system; anything else
/// (file:, javascript:, a bare path, text with spaces or control characters) is refused and logged, because
/// a link may come from a settings file that anyone can edit.
/// </summary>
public static class ExternalLinks
{
    public static bool TryParse(string? text, out Uri url)
    {
        url = null!;
        if (string.IsNullOrEmpty(text)) return false;
        foreach (char c in text)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        url = parsed;
        return true;
    }

    /// <summary>Opens <paramref name="text"/> through the world's opener; false (with a log line) when refused or not possible.</summary>
    public static bool Open(string? text)
    {
        if (!TryParse(text, out var url))
        {
            Log.Warn($"link refused: only http and https addresses are opened, not \"{Printable(text)}\"");
            return false;
        }
        if (World.Current.UrlOpener is not { } opener)
        {
            Log.Info($"link {url.AbsoluteUri} not opened: this run has no browser");
            return false;
        }
        if (opener.Open(url)) return true;
        Log.Warn($"link {url.AbsoluteUri} could not be opened");
        return false;
    }

    private static string Printable(string? text)
    {
        if (text is null) return "";
        var chars = text.Length > 200 ? text[..200].ToCharArray() : text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}

public sealed partial class World
{
    /// <summary>Opens web links; none in headless runs and tests unless one is given.</summary>
    public IUrlOpener? UrlOpener { get; set; }
}
