/*
 * Reads each JSON summary in a folder, groups the runs by view and by frozen or racing, and prints
 * a table with one row of medians per group. The frame medians are also kept by group, so that a
 * closing line per view can compare the two modes. Print returns 1 when the folder is missing or
 * holds no usable summary, and 0 otherwise.
 */
using System.Globalization;
using System.Text.Json;

namespace Furlong.Bench;

/// <summary>Medians over the windowed runs' JSON summaries, by view and mode, and the step-to-frozen ratio.</summary>
internal static class WindowSummary
{
    public static int Print(string folder)
    {
        if (!Directory.Exists(folder)) { Console.Error.WriteLine($"no folder {folder}"); return 1; }
        var runs = new List<(string View, bool Frozen, JsonElement Root)>();
        foreach (var file in Directory.GetFiles(folder, "*.json").Order())
        {
            try
            {
                // The parsed document must stay open, because its root is kept in runs and read
                // again for the medians; elements of a disposed document throw.
                var root = JsonDocument.Parse(File.ReadAllText(file)).RootElement;
                runs.Add((root.GetProperty("view").GetString() ?? "?", root.GetProperty("frozen").GetBoolean(), root));
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException)
            {
                // An unreadable file is reported and skipped, so the other runs still count.
                Console.Error.WriteLine($"{file}: not a benchmark summary ({e.Message})");
            }
        }
        if (runs.Count == 0) { Console.Error.WriteLine($"no summaries in {folder}"); return 1; }
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("| view | mode | runs | frame median / p95 / p99 (ms) | engine step / drawing share | bytes per frame | CPU ms per frame | draw calls / vertices / state changes / glyphs | first frame (s) |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        var medians = new Dictionary<(string, bool), double>();
        // False sorts before true, so a view's racing row comes before its frozen row.
        foreach (var group in runs.GroupBy(r => (r.View, r.Frozen)).OrderBy(g => g.Key.View).ThenBy(g => g.Key.Frozen))
        {
            // Takes the upper middle value for an even count, the third of four. Each column is
            // sorted on its own, so one row can mix figures from different runs. A property read
            // with GetProperty must be present in each run, or the read throws.
            double M(Func<JsonElement, double> f) { var v = group.Select(r => f(r.Root)).Order().ToArray(); return v[v.Length / 2]; }
            // Summaries written before the renderer counted its work have no counters: shown as 0.
            double Counter(JsonElement r, string name) => r.TryGetProperty(name, out var c) ? c.GetProperty("median").GetDouble() : 0;
            double median = M(r => r.GetProperty("frame_ms").GetProperty("median").GetDouble());
            medians[group.Key] = median;
            Console.WriteLine(string.Create(inv,
                $"| {group.Key.View} | {(group.Key.Frozen ? "frozen" : "racing")} | {group.Count()} | {median:0.0} / {M(r => r.GetProperty("frame_ms").GetProperty("p95").GetDouble()):0.0} / {M(r => r.GetProperty("frame_ms").GetProperty("p99").GetDouble()):0.0} | " +
                $"{M(r => r.GetProperty("share_engine_step").GetDouble()):0.000} / {M(r => r.GetProperty("share_drawing").GetDouble()):0.000} | {M(r => r.GetProperty("bytes_per_frame").GetDouble()):0.0} | " +
                $"{M(r => r.GetProperty("cpu_ms_per_frame").GetDouble()):0.0} | " +
                $"{M(r => Counter(r, "draw_calls")):0} / {M(r => Counter(r, "vertices")):0} / {M(r => Counter(r, "state_changes")):0} / {M(r => Counter(r, "glyphs")):0} | {M(r => r.GetProperty("first_frame_s").GetDouble()):0.00} |"));
        }
        // A view gets a ratio only when it has both modes and a frozen median above zero, which
        // also rules out dividing by zero: 12 ms racing over 8 ms frozen prints 1.50.
        foreach (var view in medians.Keys.Select(k => k.Item1).Distinct())
            if (medians.TryGetValue((view, false), out var racing) && medians.TryGetValue((view, true), out var frozen) && frozen > 0)
                Console.WriteLine(string.Create(inv, $"{view}: racing / frozen frame time = {racing / frozen:0.00}"));
        return 0;
    }
}
