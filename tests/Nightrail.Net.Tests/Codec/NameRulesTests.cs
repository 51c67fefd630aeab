using Nightrail.Net.Protocol;

namespace Nightrail.Net.Tests.Codec;

public class NameRulesTests
{
    [Theory]
    [InlineData("Ana512", true)]
    [InlineData("José Luis 733", true)]
    [InlineData("<b>bold</b>300", true)] // markup is the game's to escape when it shows the name
    [InlineData("日本語の名前", true)]
    [InlineData("", false)]
    [InlineData(" padded", false)]
    [InlineData("padded ", false)]
    [InlineData("line\nbreak", false)]
    [InlineData("bell\u0007", false)]
    [InlineData("right\u202Eleft", false)]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456", false)]
    public void Nicknames_are_limited_in_length_and_characters(string name, bool valid) =>
        Assert.Equal(valid, NameRules.IsValidNickName(name));

    [Fact]
    public void A_lone_surrogate_is_refused()
    {
        // Built at run time: test discovery would turn a lone surrogate in an attribute into a replacement character.
        var name = "lone" + (char)0xD800 + "x";
        Assert.False(NameRules.IsValidNickName(name));
    }

    [Theory]
    [InlineData("hello\nworld\tok", true)]
    [InlineData("null\0byte", false)]
    [InlineData("escape\u001b[31m", false)]
    public void Free_text_allows_line_breaks_but_no_other_control_characters(string text, bool valid) =>
        Assert.Equal(valid, NameRules.HasNoControlCharacters(text, allowLineBreaks: true));
}
