/*
 * Checks how a web link is handed to the operating system and which command lines count as
 * attended. Both tests look only at the values built, a ProcessStartInfo and the parsed
 * LaunchOptions, so neither a browser nor the game is started.
 */
namespace Nightrail.Desktop.Tests;

public class LinkAndRunKindTests
{
    [Fact]
    public void A_link_goes_to_the_system_opener_as_one_argument_with_no_shell_in_between()
    {
        // The space and semicolon would split or end a command in a shell; here the whole address
        // must arrive as a single argument.
        var url = new Uri("https://nightrail.game/privacy?x=1;rm -rf ~");
        var start = SystemUrlOpener.StartInfo(url);
        if (OperatingSystem.IsWindows())
        {
            Assert.True(start.UseShellExecute);
            Assert.Equal(url.AbsoluteUri, start.FileName);
            return;
        }
        Assert.False(start.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
        Assert.Equal([url.AbsoluteUri], start.ArgumentList);
        Assert.Equal("", start.Arguments);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("--lobby", true)]
    [InlineData("--headless", false)]
    [InlineData("--frames 10", false)]
    [InlineData("--play offline", false)]
    [InlineData("--input-script s.json", false)]
    [InlineData("--report r.json", false)]
    [InlineData("--layout-editor", false)]
    public void Only_a_window_run_that_nothing_drives_waits_for_first_launch_questions(string args, bool interactive)
    {
        LaunchOptions? parsed = null;
        // The callback stands in for the game: it keeps the options and returns 0 as the exit
        // code. Removing empty entries turns "" into no arguments at all instead of one empty
        // argument.
        CommandLine.Run(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), o => { parsed = o; return 0; });
        Assert.NotNull(parsed);
        Assert.Equal(interactive, parsed.Attended);
    }
}
