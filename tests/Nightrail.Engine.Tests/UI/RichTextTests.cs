/*
 * Checks how RichText.Parse splits marked-up source into shown characters and coloured runs, and
 * that Escape makes typed text come through it unchanged. The Parse helper supplies fresh buffers,
 * and Runs folds text and colours into one string so a table row can state both. The last test
 * feeds random markup and checks the runs against the shown text.
 */
using System.Text;

namespace Nightrail.Engine.Tests.UI;

public class RichTextTests
{
    private static (string shown, List<TextRun> runs) Parse(string source)
    {
        var sb = new StringBuilder();
        var runs = new List<TextRun>();
        RichText.Parse(source, sb, runs);
        return (sb.ToString(), runs);
    }

    /// <summary>
    /// Scales each channel from 0..1 to two hex digits and leaves alpha out, so #ffa500ff reads
    /// back as ffa500.
    /// </summary>
    private static string Hex(Color? c) => c is { } v ? $"{(int)MathF.Round(v.r * 255):x2}{(int)MathF.Round(v.g * 255):x2}{(int)MathF.Round(v.b * 255):x2}" : "-";

    // Each run written as text[colour], colour "-" for the label's own.
    private static string Runs(string source)
    {
        var (shown, runs) = Parse(source);
        return string.Join("|", runs.ConvertAll(r => shown.Substring(r.start, r.length) + "[" + Hex(r.color) + "]"));
    }

    /// <summary>
    /// Closing an inner colour brings the outer one back: in the third row d is red again after the
    /// blue c. Short forms widen digit by digit, #00f to 0000ff.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain[-]")]
    [InlineData("<color=#00ffffff>Ana</color> <color=#ffa500ff>found fuel</color>", "Ana[00ffff]| [-]|found fuel[ffa500]")]
    [InlineData("a<color=red>b<color=#00f>c</color>d</color>e", "a[-]|b[ff0000]|c[0000ff]|d[ff0000]|e[-]")]
    [InlineData("<b>bold <i>both</i></b>", "bold both[-]")]
    [InlineData("<COLOR=\"#0f0\">x</Color>", "x[00ff00]")]
    public void Colour_tags_nest_and_the_other_styles_are_shown_plain(string source, string expected) =>
        Assert.Equal(expected, Runs(source));

    /// <summary>
    /// In the crossed row the colour pair still matches and vanishes, while both b tags stay as
    /// text because the closing one arrives inside the open colour.
    /// </summary>
    [Theory]
    [InlineData("<color=#ff0000>never closed", "<color=#ff0000>never closed")]
    [InlineData("stray </color> closer", "stray </color> closer")]
    [InlineData("<colour=red>x</colour>", "<colour=red>x</colour>")]
    [InlineData("<color=#zzzzzz>x</color>", "<color=#zzzzzz>x</color>")]
    [InlineData("<b><color=red>crossed</b></color>", "<b>crossed</b>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<<b>x</b>", "<x")]
    [InlineData("5 &lt; 6 &amp;&amp; &gt;", "5 < 6 && >")]
    [InlineData("&lt", "&lt")]
    [InlineData("", "")]
    public void Malformed_or_unknown_markup_is_shown_as_text(string source, string shown) =>
        Assert.Equal(shown, Parse(source).shown);

    [Theory]
    [InlineData("<color=#ff0000>I am red</color>")]
    [InlineData("&lt;b&gt; & <b>x</b> &amp;")]
    [InlineData("Pedro<3 >_<")]
    public void Escaped_player_text_shows_exactly_as_it_was_typed(string typed)
    {
        var (shown, runs) = Parse(RichText.Escape(typed));
        Assert.Equal(typed, shown);
        Assert.All(runs, r => Assert.Null(r.color));
    }

    [Fact]
    public void Random_markup_never_throws_and_runs_cover_what_is_shown_in_order()
    {
        // The fixed seed gives the same 500 strings on each run, so a failure can be repeated.
        var rng = new System.Random(4);
        string[] pieces = ["<color=#ff0000>", "</color>", "<b>", "</b>", "<i>", "</i>", "<", ">", "&lt;", "&", "x", " ", "<color=", "é", "Ж"];
        for (int n = 0; n < 500; n++)
        {
            var sb = new StringBuilder();
            for (int i = rng.Next(12); i > 0; i--) sb.Append(pieces[rng.Next(pieces.Length)]);
            var (shown, runs) = Parse(sb.ToString());
            // Holds the end of the previous run. Matching it to each start rules out gaps and
            // overlaps, and the final check rules out an uncovered tail.
            int at = 0;
            foreach (var r in runs)
            {
                Assert.Equal(at, r.start);
                at += r.length;
            }
            Assert.Equal(shown.Length, at);
        }
    }
}
