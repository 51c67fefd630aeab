using System.Diagnostics;

namespace Nightrail.Engine;

/// <summary>
/// The settings file on disk, shared safely by every game that uses it: each write goes to a temporary
/// file of its own in the same folder and is renamed over the old file, so a reader sees either the old
/// file or the new one, whole; a read that fails is tried again before the file is judged unreadable;
/// unreadable files are kept aside under numbered names so earlier ones are not lost.
/// </summary>
internal static class SettingsFile
{
    /// <summary>How many copies of unreadable files are kept: name.bad, name.bad.1 … name.bad.4.</summary>
    public const int BadCopies = 5;

    // A file caught while another game replaces it reads again within a few milliseconds.
    private static readonly int[] RetryWaitsMs = [10, 20, 40, 80];

    /// <returns>
    /// What went wrong clearing temporary files that stopped games left beside the file (the write itself
    /// succeeded), or null.
    /// </returns>
    public static Exception? Write(string path, byte[] bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $"{Path.GetFileName(full)}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        return RemoveStaleTemporaries(full);
    }

    /// <summary>
    /// Reads and parses the file, trying again a few times when the read fails or what it read does not
    /// parse (another game may be replacing it). Missing: false and no problem. Unreadable on every try:
    /// false, with the last problem and the bytes that were judged.
    /// </summary>
    public static bool TryRead<T>(string path, Func<byte[], T> parse, out T? parsed, out Exception? problem, out byte[]? judged)
    {
        parsed = default;
        problem = null;
        judged = null;
        for (int attempt = 0; ; attempt++)
        {
            // A folder in the file's place, or no file: nothing to read and nothing to keep aside.
            if (!File.Exists(path)) { judged = null; problem = null; return false; }
            try
            {
                var bytes = File.ReadAllBytes(path);
                judged = bytes;
                // An empty file is what a half-done write looks like: worth another look before judging it.
                if (bytes.Length == 0) throw new FormatException("the file is empty");
                parsed = parse(bytes);
                problem = null;
                return true;
            }
            catch (FileNotFoundException) { judged = null; problem = null; return false; }
            catch (DirectoryNotFoundException) { judged = null; problem = null; return false; }
            catch (Exception e) when (IsReadProblem(e))
            {
                problem = e;
            }
            if (attempt >= RetryWaitsMs.Length) return false;
            Thread.Sleep(RetryWaitsMs[attempt]);
        }
    }

    public static bool IsReadProblem(Exception e) =>
        e is System.Text.Json.JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException;

    public enum AsideResult { Kept, Gone, Replaced, Failed }

    /// <summary>
    /// Moves the unreadable file to the first free numbered copy (the last copy takes the newest when all
    /// are used). If what was moved is not what was judged, another game wrote a new file in the meantime:
    /// it is put back and <see cref="AsideResult.Replaced"/> says to read again.
    /// </summary>
    public static AsideResult MoveAside(string path, byte[]? judged, out string keptAs, out Exception? failure)
    {
        failure = null;
        keptAs = "";
        try
        {
            keptAs = FreeBadName(path);
            try { File.Move(path, keptAs, overwrite: keptAs == BadName(path, BadCopies - 1)); }
            catch (IOException) when (File.Exists(keptAs) && File.Exists(path))
            {
                // Another game took that copy's name first.
                keptAs = FreeBadName(path);
                File.Move(path, keptAs, overwrite: keptAs == BadName(path, BadCopies - 1));
            }
        }
        catch (FileNotFoundException) { return AsideResult.Gone; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!File.Exists(path)) return AsideResult.Gone;
            failure = e;
            return AsideResult.Failed;
        }

        try
        {
            if (judged is not null && File.ReadAllBytes(keptAs).AsSpan().SequenceEqual(judged)) return AsideResult.Kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return AsideResult.Kept; }
        try { File.Move(keptAs, path, overwrite: false); }
        catch (IOException) { TryDelete(keptAs); } // an even newer file is already in its place
        return AsideResult.Replaced;
    }

    public static string BadName(string path, int index) => index == 0 ? path + ".bad" : $"{path}.bad.{index}";

    private static string FreeBadName(string path)
    {
        for (int i = 0; i < BadCopies - 1; i++)
        {
            var name = BadName(path, i);
            if (!File.Exists(name)) return name;
        }
        return BadName(path, BadCopies - 1);
    }

    /// <summary>Temporary files left by games that stopped mid-write (their process is gone).</summary>
    private static Exception? RemoveStaleTemporaries(string full)
    {
        var dir = Path.GetDirectoryName(full)!;
        var name = Path.GetFileName(full);
        try
        {
            foreach (var temp in Directory.EnumerateFiles(dir, name + ".*tmp"))
            {
                if (IsStale(Path.GetFileName(temp), name)) File.Delete(temp);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e;
        }
    }

    // "name.tmp" is what earlier versions of the game used; "name.PID-ID.tmp" belongs to a game while PID runs.
    private static bool IsStale(string temp, string name)
    {
        if (temp == name + ".tmp") return true;
        if (temp.Length <= name.Length + 1 + ".tmp".Length) return false;
        var middle = temp.AsSpan(name.Length + 1, temp.Length - name.Length - 1 - ".tmp".Length);
        int dash = middle.IndexOf('-');
        return dash > 0 && int.TryParse(middle[..dash], out int pid) && pid != Environment.ProcessId && !IsRunning(pid);
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>
    /// Deletes a file this game made and no longer needs: the temporary file of a write that failed (that
    /// failure is what gets reported, and the next write's sweep clears a temporary file left behind) or the
    /// copy of a file that another game replaced meanwhile. Neither can be helped further if it fails.
    /// </summary>
    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        // Nothing more to do here: a leftover temporary file is swept, and a failing sweep reported, by the next write.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
