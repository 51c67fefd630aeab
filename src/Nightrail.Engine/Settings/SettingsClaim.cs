namespace Nightrail.Engine;

/// <summary>
/// Which default settings file a game takes. Each running game holds a lock beside the file it uses;
/// a second game started on the same machine while the first runs finds settings.json taken and keeps
/// its own in settings-2.json (a third in settings-3.json, and so on), so two players' choices do not
/// mix. The lock goes when the game ends, and the next game to start takes settings.json again.
/// </summary>
internal sealed class SettingsClaim : IDisposable
{
    /// <summary>One file per player who can share a machine, with room to spare.</summary>
    public const int MaxGames = 8;

    private FileStream? held;

    private SettingsClaim(string path, FileStream held)
    {
        Path = path;
        this.held = held;
    }

    public string Path { get; }

    public static string Numbered(string defaultPath, int game) =>
        game == 1
            ? defaultPath
            : System.IO.Path.Combine(System.IO.Path.GetDirectoryName(defaultPath)!,
                $"{System.IO.Path.GetFileNameWithoutExtension(defaultPath)}-{game}{System.IO.Path.GetExtension(defaultPath)}");

    /// <summary>The first of the numbered files that no running game holds; null when they cannot be locked at all.</summary>
    public static SettingsClaim? Take(string defaultPath, out Exception? failure)
    {
        failure = null;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(defaultPath))!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e;
            return null;
        }
        for (int game = 1; game <= MaxGames; game++)
        {
            var path = Numbered(defaultPath, game);
            try
            {
                // An exclusive open is a lock that other games see (on every system .NET runs on) and that ends with the process.
                var stream = new FileStream(path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return new SettingsClaim(path, stream);
            }
            catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
            {
                failure = e; // held by another game: try the next file
            }
            catch (UnauthorizedAccessException e)
            {
                failure = e;
                return null;
            }
        }
        return null;
    }

    public void Dispose()
    {
        held?.Dispose();
        held = null;
    }
}
