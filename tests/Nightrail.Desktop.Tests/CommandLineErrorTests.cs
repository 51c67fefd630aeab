/*
 * Starts the built game and dedicated server as real processes with unusable arguments and checks
 * how they exit. Each row pairs a command line with the exact message expected for it. The two
 * theories differ only in which executable they launch through DesktopProcess; both hand the
 * collected result to AssertRefused, which checks exit code, error stream and output in that
 * order. A process still running after three minutes is killed and fails its row with a
 * TimeoutException, before AssertRefused is reached.
 */
namespace Nightrail.Desktop.Tests;

/// <summary>
/// Both executables refuse a bad command line the same way: one line on the error stream that names the
/// option and what it takes, exit code 1, no stack trace and no help text.
/// </summary>
public class CommandLineErrorTests
{
    /// <summary>
    /// Arguments are cut at single spaces with no quoting, so a value in a row cannot itself
    /// contain a space. The numeric rows cover text that is no number and values just past a limit:
    /// 16385 against 16384, 65536 against 65535, 2147483648 against the largest int, 2147483647.
    /// 99999999999 does not fit an int, yet must get the same message as "abc", and 1e309 exceeds
    /// the largest double, about 1.8e308. The later rows mostly combine options that are acceptable
    /// alone but contradict each other, so they fail only when checked together.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames abc", "--frames must be a whole number of 0 or more, not \"abc\"")]
    [InlineData("--headless --frames 99999999999", "--frames must be a whole number of 0 or more, not \"99999999999\"")]
    [InlineData("--headless --frames -3", "--frames must be a whole number of 0 or more, not \"-3\"")]
    [InlineData("--width abc", "--width must be a whole number from 1 to 16384, not \"abc\"")]
    [InlineData("--width 0", "--width must be a whole number from 1 to 16384, not \"0\"")]
    [InlineData("--height -5", "--height must be a whole number from 1 to 16384, not \"-5\"")]
    [InlineData("--height 16385", "--height must be a whole number from 1 to 16384, not \"16385\"")]
    [InlineData("--headless --port abc", "--port must be a whole number from 1 to 65535, not \"abc\"")]
    [InlineData("--headless --port 65536", "--port must be a whole number from 1 to 65535, not \"65536\"")]
    [InlineData("--headless --seed abc", "--seed must be a whole number from -2147483648 to 2147483647, not \"abc\"")]
    [InlineData("--headless --seed 2147483648", "--seed must be a whole number from -2147483648 to 2147483647, not \"2147483648\"")]
    [InlineData("--headless --bot --end-at soon", "--end-at must be a number from 0 to 1000000000000000, not \"soon\"")]
    [InlineData("--headless --mic-tone abc", "--mic-tone must be a number from 20 to 8000, not \"abc\"")]
    [InlineData("--headless --mic-tone 5", "--mic-tone must be a number from 20 to 8000, not \"5\"")]
    [InlineData("--headless --mic-tone 1e309", "--mic-tone must be a number from 20 to 8000, not \"1e309\"")]
    [InlineData("--headless --play maybe", "--play must be one of offline, online, not \"maybe\"")]
    [InlineData("--headless --play 1", "--play must be one of offline, online, not \"1\"")]
    [InlineData("--headless --play offline --online", "--online and --play offline ask for different things; give one of them")]
    [InlineData("--headless --play offline --server 127.0.0.1:5055", "--server is for online play; it cannot be used with --play offline")]
    [InlineData("--headless --lobby --play offline", "--lobby opens the lobby; --play and --online start playing at once: give one of them")]
    [InlineData("--headless --lobby --online", "--lobby opens the lobby; --play and --online start playing at once: give one of them")]
    [InlineData("--headless --lobby --room Den", "--room is for playing at once; in the lobby, type the room's name")]
    [InlineData("--headless --select --play offline", "--select opens the character screen in the menu; --play, --online, --server and --room start playing at once: give one of them")]
    [InlineData("--headless --select --online", "--select opens the character screen in the menu; --play, --online, --server and --room start playing at once: give one of them")]
    [InlineData("--headless --menu --play offline", "--menu opens the main menu; --play, --online, --server and --lobby skip it: give one of them")]
    [InlineData("--headless --server nowhere", "--server must be host:port with a port from 1 to 65535, not \"nowhere\"")]
    [InlineData("--headless --server host:0", "--server must be host:port with a port from 1 to 65535, not \"host:0\"")]
    [InlineData("--headless --frames 5 --screenshot shot.png", "--screenshot saves what the window drew; it cannot be used with --headless")]
    [InlineData("--frames 5 --screenshot /nightrail-no-such-folder/shot.png", "--screenshot: the folder /nightrail-no-such-folder does not exist")]
    [InlineData("--screenshot shot.png", "--screenshot needs --frames N: the last of the N frames is saved")]
    [InlineData("--headless --layout-editor --play offline", "--layout-editor opens the layout screen; it cannot be combined with --play, --online or --server")]
    [InlineData("--headless --layout-editor --online", "--layout-editor opens the layout screen; it cannot be combined with --play, --online or --server")]
    public void The_game_refuses_a_bad_value_in_one_line(string args, string message) =>
        AssertRefused(DesktopProcess.Run(new Dictionary<string, string?>(), args.Split(' ')), message);

    /// <summary>
    /// The last two rows use ports that are valid by themselves. Port 65535 is in range, but the
    /// chat port defaults to the next one, 65536, which is not; giving 6000 twice is refused
    /// because the two must differ. NaN is text that .NET can parse as a double, so a successful
    /// parse alone is not enough to accept it. For --regions the message quotes only the unknown
    /// code "xx", not the whole list "us,xx".
    /// </summary>
    [Theory]
    [InlineData("--port abc", "--port must be a whole number from 1 to 65535, not \"abc\"")]
    [InlineData("--port 99999999999", "--port must be a whole number from 1 to 65535, not \"99999999999\"")]
    [InlineData("--chat-port 0", "--chat-port must be a whole number from 1 to 65535, not \"0\"")]
    [InlineData("--max-players-per-server many", "--max-players-per-server must be a whole number of 1 or more, not \"many\"")]
    [InlineData("--messages-per-second fast", "--messages-per-second must be a number of 1 or more, not \"fast\"")]
    [InlineData("--bytes-per-second NaN", "--bytes-per-second must be a number of 1 or more, not \"NaN\"")]
    [InlineData("--log-level loud", "--log-level must be one of debug, info, warning, error, not \"loud\"")]
    [InlineData("--health-seconds 0", "--health-seconds must be a whole number from 1 to 86400, not \"0\"")]
    [InlineData("--regions us,xx", "--regions must be region codes from us, sa, eu, asia, tr, in, jp, not \"xx\"")]
    [InlineData("--port 65535", "--port 65535 leaves no next port for chat; give --chat-port too")]
    [InlineData("--port 6000 --chat-port 6000", "--chat-port must differ from --port (both 6000)")]
    public void The_dedicated_server_refuses_a_bad_value_in_one_line(string args, string message) =>
        AssertRefused(DesktopProcess.RunServer(args.Split(' ')), message);

    /// <summary>
    /// Shared by both theories, so a change to the refusal format has to be made in the game and
    /// the server together.
    /// </summary>
    private static void AssertRefused(DesktopProcess.Result run, string message)
    {
        // Checked first, and with both streams in the failure text, so a crash or an accepted
        // option shows what the process printed instead of just a wrong number.
        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        // ErrorLines drops blank lines and trims the rest, so the final line break does not count.
        // A stack trace or help text would add lines and fail Single; the remaining line must
        // equal the message in full.
        Assert.Equal(message, Assert.Single(run.ErrorLines));
        // Compared untrimmed: even a lone line break on standard output fails the row.
        Assert.Equal("", run.Output);
    }
}
