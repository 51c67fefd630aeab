/*
 * Checks that separate games can share one settings file, and that games using the default
 * location get separate files. The first test starts two real processes that save to one path
 * while this process keeps opening it, so the file is read in the middle of other processes'
 * saves. The second needs no extra process: opening the default store twice is enough to get a
 * second file. Peer owns a child process and its output, and ConfigHome points the default
 * location at the temporary folder.
 */
using System.Diagnostics;

namespace Nightrail.Engine.Tests.Settings;

/// <summary>Two games on one machine: one settings file saved by both, or a file of its own for the second.</summary>
[Collection(SettingsEnvironment.Name)]
public sealed class SharedSettingsFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "nightrail-shared-" + Guid.NewGuid().ToString("N"));
    private readonly ListLogSink log = new();

    public SharedSettingsFileTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public async Task Two_games_saving_in_a_loop_while_a_third_opens_the_store_leave_no_empty_file_and_no_false_bad_copy()
    {
        var path = Path.Combine(dir, "settings.json");
        var writers = new[] { new Peer(path, "ana"), new Peer(path, "bea") };
        try
        {
            // Waits until both peers have started. This line must be read before Output is
            // touched, because Output reads the same stream to its end.
            foreach (var w in writers) Assert.Equal("ready", w.Process.StandardOutput.ReadLine());
            int opened = 0, sawValues = 0;
            // Bounds the loop, so a peer that hangs makes the test fail instead of running
            // forever.
            var deadline = Stopwatch.StartNew();
            while (writers.Any(w => !w.Process.HasExited) && deadline.Elapsed < TimeSpan.FromMinutes(1))
            {
                // The file does not exist until one of the peers has saved for the first time.
                if (File.Exists(path))
                {
                    var store = new SettingsStore(path, log);
                    opened++;
                    // A store that met an empty or damaged file would fall back to defaults and
                    // lack this key.
                    if (store.HasKey("last")) sawValues++;
                }
                // Checked on each pass, so a false alarm fails the test at the moment it occurs.
                Assert.Empty(log.Entries);
                Assert.Empty(Directory.GetFiles(dir, "*.bad*"));
            }
            foreach (var w in writers)
            {
                Assert.True(w.Process.WaitForExit(TimeSpan.FromSeconds(30)), "a saving game did not stop");
                Assert.True(w.Process.ExitCode == 0, $"a saving game failed: {await w.Errors}");
                Assert.StartsWith("saved ", await w.Output);
            }
            // Guards against a pass that proves nothing because the peers ended before the file
            // was opened often enough.
            Assert.True(opened > 20, $"the store was opened only {opened} times while the games saved");
            Assert.Equal(opened, sawValues); // every file opened was whole, none empty
        }
        finally
        {
            foreach (var w in writers) w.Dispose();
        }

        var final = new SettingsStore(path, log);
        // Either peer may have saved last, so both names are accepted; the count checked next
        // belongs to whichever one it was.
        Assert.Contains(final.GetString("last"), new[] { "ana", "bea" });
        Assert.True(final.GetInt("saves." + final.GetString("last")) > 0);
        Assert.Empty(log.Entries);
        // No temporary file may remain once both peers have ended.
        Assert.Equal(["settings.json"], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_second_game_keeps_its_own_default_file_while_the_first_runs()
    {
        // Declared first and so disposed last: the variable is restored only after the store
        // opened at the end has closed.
        using var xdg = new ConfigHome(dir);
        var defaultPath = Path.Combine(dir, "nightrail", "settings.json");
        var second = Path.Combine(dir, "nightrail", "settings-2.json");

        // Disposed by hand further down, because the test needs this game to end before the method
        // does.
        var first = SettingsStore.Open(null, log);
        Assert.Equal(defaultPath, first.FilePath);
        Assert.Empty(log.Entries);
        using (var other = SettingsStore.Open(null, log))
        {
            // The first store is still open, so its claim on the default file sends this one to
            // the numbered file.
            Assert.Equal(second, other.FilePath);
            Assert.Contains("settings-2.json", Assert.Single(log.Entries).Message);
            other.SetInt("idioma", 3);
            first.SetInt("idioma", 1);
            first.Flush();
        }
        // Each game found its own choice; once the first ends, the next game takes the first file again.
        Assert.Equal(3, new SettingsStore(second, log).GetInt("idioma"));
        first.Dispose();
        using var next = SettingsStore.Open(null, log);
        Assert.Equal(defaultPath, next.FilePath);
        Assert.Equal(1, next.GetInt("idioma"));
    }

    /// <summary>Another game saving the same file in a loop, in a process of its own.</summary>
    private sealed class Peer : IDisposable
    {
        public Peer(string path, string name)
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // The peer program is loaded from the test's own output folder, so the build has to
            // place it there.
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Nightrail.SettingsPeer.dll"));
            start.ArgumentList.Add(path);
            start.ArgumentList.Add("2.5");
            start.ArgumentList.Add(name);
            Process = Process.Start(start)!;
            // Read as it comes, so a peer with much to say never blocks on a full pipe.
            Errors = Process.StandardError.ReadToEndAsync();
        }

        public Process Process { get; }
        public Task<string> Errors { get; }
        /// <summary>
        /// Reading starts at the first access and is remembered, which leaves the "ready" line free
        /// to be read directly before that.
        /// </summary>
        public Task<string> Output => output ??= Process.StandardOutput.ReadToEndAsync();
        private Task<string>? output;

        public void Dispose()
        {
            // After a failed assertion a peer may still be saving, and it must stop before the
            // test's folder is deleted.
            if (!Process.HasExited) Process.Kill();
            Process.Dispose();
        }
    }

    private sealed class ConfigHome : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the value from before
        /// the change.
        /// </summary>
        private readonly string? old = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");

        public ConfigHome(string dir) => Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", dir);

        public void Dispose() => Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", old);
    }
}
