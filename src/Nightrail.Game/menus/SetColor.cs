using System.Globalization;

namespace Nightrail.Game;

/// <summary>
/// Tints a group of images and texts with one colour (the selected card of a menu, say) and gives them
/// back their own colours. Images and texts keep separate memories, so restoring never hands an image
/// a text's colour. Each element keeps its own opacity through the tint.
/// </summary>
public sealed class SetColor : Behaviour
{
    public Image[] images = [];
    public Text[] texts = [];

    /// <summary>The images' and the texts' colours from before the tint.</summary>
    public readonly List<Color> butCol = new();
    public readonly List<Color> textCol = new();

    /// <summary>True between a tint and its undo.</summary>
    public bool tinted { get; private set; }

    /// <summary>
    /// Tints with a colour of six hexadecimal digits ("ff8800", a leading '#' allowed). Tinting again
    /// keeps the colours from before the first tint, so the undo always goes back to them.
    /// </summary>
    public void Color(string hex)
    {
        if (!TryParse(hex, out var tint))
        {
            Log.Warn($"SetColor on '{name}': \"{hex}\" is not six hexadecimal digits; colours left as they are");
            return;
        }
        if (!tinted)
        {
            butCol.Clear();
            textCol.Clear();
            foreach (var i in images) butCol.Add(i.Exists() ? i.color : Engine.Color.white);
            foreach (var t in texts) textCol.Add(t.Exists() ? t.color : Engine.Color.white);
            tinted = true;
        }
        foreach (var i in images)
            if (i.Exists()) i.color = tint with { a = i.color.a };
        foreach (var t in texts)
            if (t.Exists()) t.color = tint with { a = t.color.a };
    }

    public void ReturnOriginalColor()
    {
        if (!tinted) return;
        for (int k = 0; k < images.Length && k < butCol.Count; k++)
            if (images[k].Exists()) images[k].color = butCol[k];
        for (int k = 0; k < texts.Length && k < textCol.Count; k++)
            if (texts[k].Exists()) texts[k].color = textCol[k];
        tinted = false;
    }

    /// <summary>Six hex digits to an opaque colour, each pair divided by 255 into [0, 1].</summary>
    public static bool TryParse(string? hex, out Color color)
    {
        color = Engine.Color.white;
        if (hex is null) return false;
        var digits = hex.AsSpan().Trim();
        if (digits.StartsWith("#")) digits = digits[1..];
        if (digits.Length != 6) return false;
        Span<float> c = stackalloc float[3];
        for (int k = 0; k < 3; k++)
        {
            if (!byte.TryParse(digits.Slice(k * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte v)) return false;
            c[k] = v / 255f;
        }
        color = new Color(c[0], c[1], c[2]);
        return true;
    }
}
