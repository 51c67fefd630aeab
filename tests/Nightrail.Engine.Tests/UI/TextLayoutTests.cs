/*
 * Checks where TextLayout.Wrap breaks lines and what width it reports. A fixed-width measurer lets
 * the breaks be counted by hand, and Lines turns the start and length pairs back into strings.
 */
namespace Nightrail.Engine.Tests.UI;

public class TextLayoutTests
{
    // Every character is 10 units wide, so widths are easy to read.
    private sealed class Even : ITextMeasurer
    {
        public float Advance(char c, float fontSize) => 10f;
        public float LineHeight(float fontSize) => 12f;
    }

    private static List<string> Lines(string text, float width, bool wrap = true)
    {
        var lines = new List<TextLine>();
        TextLayout.Wrap(text, 10, width, wrap, new Even(), lines);
        return lines.ConvertAll(l => text.Substring(l.start, l.length));
    }

    /// <summary>
    /// "the night train" measures 150, so a line exactly as wide as the limit still fits. At 100 it
    /// breaks after "the night", and the space at the break belongs to neither line.
    /// </summary>
    [Theory]
    [InlineData("the night train", 100f, new[] { "the night", "train" })]
    [InlineData("the night train", 150f, new[] { "the night train" })]
    [InlineData("locomotive", 40f, new[] { "loco", "moti", "ve" })]
    [InlineData("one\ntwo", 500f, new[] { "one", "two" })]
    [InlineData("", 100f, new[] { "" })]
    public void Lines_break_at_spaces_and_inside_a_word_only_when_it_is_too_long(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(text, width));

    [Fact]
    public void Without_wrapping_only_line_feeds_break_and_trailing_spaces_take_no_width()
    {
        Assert.Equal(new[] { "a very long line", "b" }, Lines("a very long line\nb", 20f, wrap: false));
        var lines = new List<TextLine>();
        TextLayout.Wrap("ab  cd", 10, 45f, true, new Even(), lines);
        // All six characters need 60, over the limit of 45, so "cd" moves down. The two spaces
        // left behind add nothing to the 20 of "ab".
        Assert.Equal(20f, lines[0].width);
    }
}
