/*
 * Decides from the bots' JSON reports whether they all saw the same game. Compare loads every
 * report, matches some fields as exact text, compares the train's position with a tolerance, and
 * checks that the restarted bot has its slot back. Each check adds a line and can only turn the
 * verdict false, so a failure does not hide the results after it. A missing file is the exception
 * and ends the comparison at once.
 */
using System.Text.Json;

namespace Nightrail.Bench.Rejoin;

/// <summary>Whether the end-of-run reports of one room's bots tell the same story, and in what they differ.</summary>
public static class RejoinReports
{
    /// <summary>How far apart the trains may stand, as a share of the loop.</summary>
    public const double ProgressTolerance = 0.005;

    public sealed record Verdict(bool Agree, List<string> Lines);

    /// <summary>
    /// The paths must be in bot order, because restarted is a bot number counted from 1 and picks
    /// its report by position.
    /// </summary>
    public static Verdict Compare(string[] paths, int restarted, int slotBefore)
    {
        var lines = new List<string>();
        var reports = new List<JsonElement>();
        foreach (var path in paths)
        {
            if (!File.Exists(path))
            {
                lines.Add($"{Path.GetFileName(path)}: missing");
                return new Verdict(false, lines);
            }
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            // The clone outlives the document, which is disposed at the end of each pass; the bare
            // root element would be unusable afterwards.
            reports.Add(doc.RootElement.Clone());
        }
        bool ok = true;
        void Same(string what, Func<JsonElement, string> read)
        {
            // Compared as text, so the order of list items and properties counts. A field missing
            // from one report reads "(none)" and differs from a real value; missing from all, it
            // counts as the same.
            var values = reports.Select(read).ToArray();
            bool same = values.Distinct().Count() == 1;
            ok &= same;
            lines.Add($"{what}: {(same ? "same" : "DIFFER")} — {string.Join(" | ", values)}");
        }
        Same("players and slots", r => Get(r, "slots"));
        Same("generators", r => Get(r, "generators"));
        Same("monster state", r => $"{Get(r, "monster", "state")} chasing '{Get(r, "monster", "owner")}'");

        var progress = reports.Select(r => r.TryGetProperty("train", out var t) && t.TryGetProperty("progress", out var p) ? p.GetDouble() : double.NaN).ToArray();
        double spread = 0;
        foreach (var a in progress)
            foreach (var b in progress)
            {
                // Progress wraps at 1, so the shorter way round counts: 0.999 and 0.002 are 0.997
                // apart directly but 0.003 across the join, which is within tolerance. A report
                // without progress gives NaN and a spread of 1, which fails the check.
                double d = Math.Abs(a - b) % 1.0;
                spread = Math.Max(spread, double.IsNaN(d) ? 1 : Math.Min(d, 1 - d));
            }
        bool trainOk = spread <= ProgressTolerance;
        ok &= trainOk;
        lines.Add($"train progress: spread {spread * 100:0.000} % of the route ({(trainOk ? "within" : "OVER")} {ProgressTolerance * 100:0.0} %) — {string.Join(" | ", progress.Select(p => p.ToString("0.00000")))}");

        var back = reports[restarted - 1];
        int slotAfter = back.TryGetProperty("player", out var player) && player.TryGetProperty("slot", out var s) ? s.GetInt32() : -1;
        bool rejoined = player.ValueKind == JsonValueKind.Object && player.TryGetProperty("rejoined", out var rj) && rj.GetBoolean();
        // An unknown slot is -1 on either side, so the test above zero keeps two unknowns from
        // passing as a match. The slot number alone is not enough either: the bot must also report
        // that it rejoined.
        bool slotOk = slotAfter == slotBefore && slotBefore > 0 && rejoined;
        ok &= slotOk;
        lines.Add($"restarted bot {restarted}: slot {slotBefore} before, {slotAfter} after, rejoined {rejoined} ({(slotOk ? "back in its slot" : "NOT back in its slot")})");
        return new Verdict(ok, lines);
    }

    private static string Get(JsonElement root, params string[] path)
    {
        var e = root;
        // The kind is tested first because TryGetProperty throws on anything but an object.
        foreach (var key in path)
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(key, out e)) return "(none)";
        return e.ValueKind == JsonValueKind.String ? e.GetString()! : JsonSerializer.Serialize(e);
    }
}
