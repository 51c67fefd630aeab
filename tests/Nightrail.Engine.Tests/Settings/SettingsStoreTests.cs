/*
 * Exercises the settings store against real files: typed values, saving, recovery from unreadable
 * files and behaviour when nothing can be written. Each test works in its own temporary folder,
 * deleted afterwards, and captures log lines in a list so that both their number and their text
 * can be checked. A value counts as saved only when a second store built on the same path reads it
 * back, since the first would answer from memory. The constructor takes a path as it is, while
 * SettingsStore.Open first decides whether the path is usable.
 */
namespace Nightrail.Engine.Tests.Settings;

[Collection(SettingsEnvironment.Name)]
public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of the class for each test, so the random name
    /// gives each one a separate folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "nightrail-settings-" + Guid.NewGuid().ToString("N"));
    private readonly ListLogSink log = new();

    public SettingsStoreTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string FilePath => Path.Combine(dir, "settings.json");

    [Fact]
    public void Values_survive_a_restart_with_the_type_they_were_written_with()
    {
        var s = new SettingsStore(FilePath, log);
        s.SetInt("idioma", 2);
        s.SetFloat("sensibilidad", 3.25f);
        s.SetString("nombre", "Ana María");
        s.Flush();

        // A fresh store on the same path stands for the restart: it can only know what Flush put
        // on disk.
        var again = new SettingsStore(FilePath, log);
        Assert.Equal(2, again.GetInt("idioma"));
        Assert.Equal(3.25f, again.GetFloat("sensibilidad"));
        Assert.Equal("Ana María", again.GetString("nombre"));
        Assert.Equal(SettingKind.Float, again.KindOf("sensibilidad"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_key_read_with_another_type_or_missing_gives_the_callers_default()
    {
        // With a null path there is no file behind the store, so only values set here can be
        // found.
        var s = new SettingsStore(null, log);
        s.SetInt("idioma", 2);
        // The stored 2 is not converted to 2f: a read with another type counts as missing.
        Assert.Equal(-1f, s.GetFloat("idioma", -1f));
        Assert.Equal("fallback", s.GetString("idioma", "fallback"));
        Assert.Equal(7, s.GetInt("missing", 7));
        Assert.Equal(0f, s.GetFloat("missing"));
        Assert.Equal("", s.GetString("missing"));
        // Rewriting with another type replaces the value and its type.
        s.SetString("idioma", "two");
        // The old integer must be gone as well; if it had stayed beside the string, this would
        // return 2.
        Assert.Equal(5, s.GetInt("idioma", 5));
    }

    [Fact]
    public void Has_key_and_delete()
    {
        var s = new SettingsStore(FilePath, log);
        s.SetString("npa", "x");
        Assert.True(s.HasKey("npa"));
        s.DeleteKey("npa");
        Assert.False(s.HasKey("npa"));
        // Deleting a key that was never set must pass quietly.
        s.DeleteKey("never-there");
        s.Flush();
        Assert.False(new SettingsStore(FilePath, log).HasKey("npa"));
    }

    [Fact]
    public void Writing_goes_through_a_temporary_file_so_the_old_file_is_never_half_written()
    {
        var s = new SettingsStore(FilePath, log);
        s.SetInt("fps", 1);
        s.Flush();
        var before = File.ReadAllText(FilePath);
        // A stale temporary file from a crash mid-write must not matter.
        File.WriteAllText(FilePath + ".tmp", "{ truncated");
        s.SetInt("fps", 0);
        s.Flush();
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.NotEqual(before, File.ReadAllText(FilePath));
        // The default of 5 tells a stored 0 apart from a missing key, which would give 5.
        Assert.Equal(0, new SettingsStore(FilePath, log).GetInt("fps", 5));
    }

    /// <summary>
    /// The cases cover an empty file, JSON cut short, plain text, a root that is not an object, and
    /// well-formed JSON whose sections or values have the wrong type.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"version\":1,\"ints\":{\"idioma\":2")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"idioma\":\"two\"}}")]
    [InlineData("{\"ints\":[1]}")]
    [InlineData("{\"floats\":{\"sensibilidad\":{\"deep\":1}}}")]
    public void An_unreadable_file_is_kept_aside_and_defaults_are_used_with_one_log_line(string content)
    {
        File.WriteAllText(FilePath, content);
        var s = new SettingsStore(FilePath, log);
        Assert.False(s.HasKey("idioma"));
        Assert.Equal(0, s.GetInt("idioma"));
        Assert.True(File.Exists(FilePath + ".bad"));
        // The copy must hold the exact bad text, so that a player's settings can still be
        // recovered by hand.
        Assert.Equal(content, File.ReadAllText(FilePath + ".bad"));
        // The bad file is moved rather than copied, so the next start does not meet it again.
        Assert.False(File.Exists(FilePath));
        Assert.Single(log.Entries);
        Assert.Contains(".bad", log.Entries[0].Message);

        // The game goes on and saves a good file again.
        s.SetInt("idioma", 1);
        s.Flush();
        Assert.Equal(1, new SettingsStore(FilePath, log).GetInt("idioma"));
    }

    [Fact]
    public void Each_unreadable_file_gets_its_own_numbered_copy_and_the_last_copy_takes_the_newest()
    {
        // Listed in the order the names are used up; the loop and the final checks index into this
        // order.
        string[] kept = [FilePath + ".bad", FilePath + ".bad.1", FilePath + ".bad.2", FilePath + ".bad.3", FilePath + ".bad.4"];
        for (int i = 1; i <= 7; i++)
        {
            File.WriteAllText(FilePath, $"broken {i}");
            // Building the store is enough, because the constructor reads the file and sets a bad
            // one aside.
            new SettingsStore(FilePath, log);
            // Files 1 to 5 map to indexes 0 to 4; for 6 and 7, Math.Min gives 5, so index 4, the
            // last name, is reused.
            Assert.Contains(kept[Math.Min(i, kept.Length) - 1], log.Entries[^1].Message);
        }
        // The first four are kept as they were; the last copy holds the latest.
        Assert.Equal(["broken 1", "broken 2", "broken 3", "broken 4", "broken 7"], kept.Select(File.ReadAllText));
        // The wildcard also catches names outside the list, such as a sixth copy.
        Assert.Equal(kept.Length, Directory.GetFiles(dir, "settings.json.bad*").Length);
        Assert.Equal(7, log.Entries.Count);
    }

    [Fact]
    public void Temporary_files_of_games_that_stopped_mid_write_are_cleared_and_a_running_games_are_not()
    {
        var s = new SettingsStore(FilePath, log);
        var gone = FilePath + ".2147483646-0123abcd.tmp";     // no process can have that id
        // This name carries the test's own process id, which is certainly running, so the cleanup
        // has to leave the file alone.
        var running = $"{FilePath}.{Environment.ProcessId}-4567cdef.tmp";
        File.WriteAllText(gone, "{ half");
        File.WriteAllText(running, "{ being written");
        s.SetInt("fps", 1);
        s.Flush();
        Assert.False(File.Exists(gone));
        Assert.True(File.Exists(running));
        Assert.Equal(1, new SettingsStore(FilePath, log).GetInt("fps"));
    }

    /// <summary>
    /// The three cases are a path that is itself a folder, a path whose parent folder does not
    /// exist, and an empty path.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("missing/settings.json")]
    [InlineData("")]
    public void A_named_path_that_cannot_hold_the_file_is_said_once_and_the_game_plays_with_defaults(string named)
    {
        Directory.CreateDirectory(Path.Combine(dir, "folder"));
        var path = named.Length == 0 ? "" : Path.Combine(dir, named);
        using var s = SettingsStore.Open(path, log);
        // A null FilePath marks a store that works from memory only, so the Flush below writes
        // nothing.
        Assert.Null(s.FilePath);
        s.SetInt("idioma", 2);
        s.Flush();
        Assert.Equal(2, s.GetInt("idioma"));
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warn, line.Level);
        Assert.Contains("will not be kept", line.Message);
        // Open must not create the missing parent, whereas a store built directly on a path
        // creates its folders at the first write.
        Assert.False(Directory.Exists(Path.Combine(dir, "missing")));
        Assert.Empty(Directory.GetFiles(dir, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_named_file_in_an_existing_folder_is_used_as_given()
    {
        // Flush is not called: disposing the store at the end of the using statement has to save
        // the value.
        using (var s = SettingsStore.Open(FilePath, log)) s.SetInt("calidad", 1);
        Assert.Equal(1, new SettingsStore(FilePath, log).GetInt("calidad"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_file_that_cannot_be_written_keeps_the_values_in_memory_and_says_so_once()
    {
        var blocked = Path.Combine(dir, "taken");
        Directory.CreateDirectory(blocked); // a folder where the file should be
        var s = new SettingsStore(blocked, log);
        s.SetInt("fps", 1);
        s.Flush();
        s.SetInt("fps", 2);
        s.Flush();
        Assert.Equal(2, s.GetInt("fps"));
        // Both flushes fail, but only the first is logged, so a game that saves often does not
        // fill the log.
        Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, log.Entries[0].Level);
    }

    [Fact]
    public void A_missing_folder_is_created_on_first_write()
    {
        // Two folder levels are missing, so creating just the last one would not be enough.
        var nested = Path.Combine(dir, "a", "b", "settings.json");
        var s = new SettingsStore(nested, log);
        s.SetInt("calidad", 2);
        s.Flush();
        Assert.True(File.Exists(nested));
    }

    [Fact]
    public void The_default_location_follows_xdg_config_home()
    {
        // The variable outlives the test within this process, so the finally block restores it
        // even when the assertion fails.
        var old = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", dir);
            Assert.Equal(Path.Combine(dir, "nightrail", "settings.json"), SettingsStore.DefaultPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", old);
        }
    }
}
