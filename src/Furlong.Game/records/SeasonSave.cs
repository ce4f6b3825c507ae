using System.Globalization;
using System.Text;
using System.Text.Json;
using Furlong.Engine;
using Furlong.Game.Content;

namespace Furlong.Game.Records;

/// <summary>One line of the season's table: an entrant ("player" or a rival's name key), its points and wins.</summary>
public sealed record SeasonStanding(string Id, int Points, int Wins);

/// <summary>
/// A season in progress: its difficulty, the player's horse, the seed its fields are drawn with,
/// how many races are run, the table and the last race's finishing order. Points go 10, 8, 6, 5, 4,
/// 3, 2, 1 from the winner down; the table ranks by points, then by wins.
/// </summary>
public sealed class SeasonSave
{
    public const string PlayerId = "player";
    public static IReadOnlyList<int> PointsByPlace { get; } = new[] { 10, 8, 6, 5, 4, 3, 2, 1 };

    private readonly Dictionary<string, (int Points, int Wins)> _table = new(StringComparer.Ordinal);

    public SeasonSave(int difficulty, int horse, int seed)
    {
        if (difficulty < 0 || difficulty >= SeasonCalendar.Difficulties) throw new ArgumentOutOfRangeException(nameof(difficulty));
        if (horse < 0 || horse >= SeasonHorses.Shop.Count) throw new ArgumentOutOfRangeException(nameof(horse));
        Difficulty = difficulty;
        Horse = horse;
        Seed = seed;
        foreach (var id in AllIds) _table[id] = (0, 0);
    }

    public int Difficulty { get; }
    public int Horse { get; }
    public int Seed { get; }
    /// <summary>Races run so far, 0 to 8.</summary>
    public int RacesRun { get; private set; }
    /// <summary>The last race's entrants best first (empty before the first).</summary>
    public IReadOnlyList<string> LastOrder { get; private set; } = Array.Empty<string>();

    public bool Over => RacesRun >= SeasonCalendar.RaceCount;

    /// <summary>The next race to run, or null once the season is over.</summary>
    public SeasonRaceInfo? NextRace => Over ? null : SeasonCalendar.Races[RacesRun];

    /// <summary>The ids the season knows: the player's and every rival's.</summary>
    public static IEnumerable<string> AllIds => SeasonHorses.Pool.Select(r => r.NameKey).Prepend(PlayerId);

    /// <summary>The next race's rivals (pool indices).</summary>
    public int[] NextField() => SeasonCalendar.Draw(Seed, Math.Min(RacesRun + 1, SeasonCalendar.RaceCount));

    public static int PointsFor(int place) => place >= 1 && place <= PointsByPlace.Count ? PointsByPlace[place - 1] : 0;

    /// <summary>Books a race: the entrants best first, eight of them.</summary>
    public void Book(IReadOnlyList<string> order)
    {
        if (Over) throw new InvalidOperationException("the season is over");
        if (order.Count != PointsByPlace.Count || order.Distinct().Count() != order.Count || order.Any(id => !_table.ContainsKey(id)))
            throw new ArgumentException("a race has eight different entrants of the season", nameof(order));
        for (int i = 0; i < order.Count; i++)
        {
            var (p, w) = _table[order[i]];
            _table[order[i]] = (p + PointsFor(i + 1), w + (i == 0 ? 1 : 0));
        }
        LastOrder = order.ToArray();
        RacesRun++;
    }

    /// <summary>Moves on to the next race without booking one (a scripted one-off of a later race).</summary>
    public void Skip()
    {
        if (!Over) RacesRun++;
    }

    public SeasonStanding StandingOf(string id) => _table.TryGetValue(id, out var e) ? new SeasonStanding(id, e.Points, e.Wins) : new SeasonStanding(id, 0, 0);

    /// <summary>The table best first: points, then wins; entrants that have not scored are left out.</summary>
    public IReadOnlyList<SeasonStanding> Table() => _table
        .Select(p => new SeasonStanding(p.Key, p.Value.Points, p.Value.Wins))
        .Where(s => s.Points > 0 || s.Id == PlayerId)
        .OrderByDescending(s => s.Points).ThenByDescending(s => s.Wins).ThenBy(s => s.Id == PlayerId ? 0 : 1).ThenBy(s => s.Id, StringComparer.Ordinal)
        .ToList();

    /// <summary>The player's place in the table, 1 first.</summary>
    public int PlayerRank()
    {
        var table = Table();
        for (int i = 0; i < table.Count; i++) if (table[i].Id == PlayerId) return i + 1;
        return table.Count + 1;
    }

    // ---- the file ----------------------------------------------------------------------------------

    public const string FileName = "season.json", Kind = "furlong-season";
    public const int FormatVersion = 1;
    /// <summary>A season file is small; anything bigger is not one of ours.</summary>
    public const int MaxBytes = 64 * 1024;

    public byte[] Serialise()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("kind", Kind);
            w.WriteNumber("version", FormatVersion);
            w.WriteNumber("difficulty", Difficulty);
            w.WriteNumber("horse", Horse);
            w.WriteNumber("seed", Seed);
            w.WriteNumber("races", RacesRun);
            w.WriteStartObject("table");
            foreach (var id in AllIds)
            {
                var (p, wins) = _table[id];
                w.WriteStartObject(id);
                w.WriteNumber("points", p);
                w.WriteNumber("wins", wins);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteStartArray("last");
            foreach (var id in LastOrder) w.WriteStringValue(id);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>What a file left by an ended season says instead of a season.</summary>
    public const string NoSeason = "none";

    /// <summary>The file of no season in progress (one ended or abandoned).</summary>
    public static byte[] Ended() => Encoding.UTF8.GetBytes("{\n  \"kind\": \"" + Kind + "\",\n  \"version\": " + FormatVersion.ToString(CultureInfo.InvariantCulture) + ",\n  \"season\": \"" + NoSeason + "\"\n}\n");

    /// <summary>Reads a season file (null: the file of an ended season); throws <see cref="FormatException"/> saying what is wrong with it.</summary>
    public static SeasonSave? Parse(byte[] bytes)
    {
        if (bytes.Length > MaxBytes) throw new FormatException($"{bytes.Length} bytes, more than a season file holds");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException e) { throw new FormatException("not JSON: " + e.Message); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a season file");
            if (Text(root, "kind") != Kind) throw new FormatException("not a season file (kind)");
            if (Number(root, "version", 1, int.MaxValue) != FormatVersion) throw new FormatException("a season file of another version");
            if (Text(root, "season") == NoSeason) return null;
            var save = new SeasonSave(Number(root, "difficulty", 0, SeasonCalendar.Difficulties - 1), Number(root, "horse", 0, SeasonHorses.Shop.Count - 1), Number(root, "seed", int.MinValue, int.MaxValue));
            int races = Number(root, "races", 0, SeasonCalendar.RaceCount);
            if (!root.TryGetProperty("table", out var table) || table.ValueKind != JsonValueKind.Object) throw new FormatException("no table");
            int winsTotal = 0, pointsTotal = 0;
            foreach (var entry in table.EnumerateObject())
            {
                if (!save._table.ContainsKey(entry.Name)) throw new FormatException($"unknown entrant \"{Short(entry.Name)}\"");
                if (entry.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"entrant \"{entry.Name}\" is not an object");
                int p = Number(entry.Value, "points", 0, PointsByPlace[0] * SeasonCalendar.RaceCount);
                int wins = Number(entry.Value, "wins", 0, races);
                save._table[entry.Name] = (p, wins);
                winsTotal += wins;
                pointsTotal += p;
            }
            // Every race handed out one win and all its points: a table that says otherwise was edited.
            if (winsTotal != races || pointsTotal != races * PointsByPlace.Sum()) throw new FormatException("the table does not add up to the races run");
            if (!root.TryGetProperty("last", out var last) || last.ValueKind != JsonValueKind.Array) throw new FormatException("no last race");
            var order = new List<string>();
            foreach (var id in last.EnumerateArray())
            {
                if (id.ValueKind != JsonValueKind.String || !save._table.ContainsKey(id.GetString()!)) throw new FormatException("an unknown entrant in the last race");
                order.Add(id.GetString()!);
            }
            if (order.Count != (races == 0 ? 0 : PointsByPlace.Count) || order.Distinct().Count() != order.Count) throw new FormatException("the last race's order is not eight entrants");
            save.RacesRun = races;
            save.LastOrder = order;
            return save;
        }
    }

    private static string Short(string s) => s.Length <= 40 ? s : s[..40] + "...";

    private static string? Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static int Number(JsonElement o, string name, int min, int max)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n) || n < min || n > max)
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"\"{name}\" must be a whole number from {min} to {max}"));
        return n;
    }
}

/// <summary>
/// Where the season in progress is kept: "season.json" beside the records, written whole after
/// every race. A damaged or foreign file is kept aside (its name says when) and no season is in progress.
/// </summary>
public static class SeasonStore
{
    /// <summary>The season in progress, or null; a file that cannot be used is set aside and said in the log.</summary>
    public static SeasonSave? Load(IRecordFolder folder, Action<string> log)
    {
        byte[]? bytes;
        string? unreadable = null;
        try { bytes = folder.Read(SeasonSave.FileName, SeasonSave.MaxBytes); }
        catch (UnreadableFileException e) { bytes = null; unreadable = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Could not read the season from {folder.Describe(SeasonSave.FileName)}: {e.Message}.");
            return null;
        }
        if (bytes is null && unreadable is null) return null;
        try { return unreadable is null ? SeasonSave.Parse(bytes!) : throw new FormatException(unreadable); }
        catch (FormatException e)
        {
            string where;
            try { where = "it is kept as " + folder.SetAside(SeasonSave.FileName); }
            catch (Exception io) when (io is IOException or UnauthorizedAccessException) { where = $"it is left where it is ({io.Message})"; }
            log($"The season file {folder.Describe(SeasonSave.FileName)} cannot be used ({e.Message}); {where} and no season is in progress.");
            return null;
        }
    }

    /// <summary>Saves the season whole; false (said in the log) when the write failed.</summary>
    public static bool Save(IRecordFolder folder, SeasonSave season, Action<string> log)
    {
        try
        {
            folder.Write(SeasonSave.FileName, season.Serialise());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Could not save the season to {folder.Describe(SeasonSave.FileName)}: {e.Message}.");
            return false;
        }
    }

    /// <summary>Ends the season in progress (finished or abandoned): the file says no season is in progress.</summary>
    public static bool Clear(IRecordFolder folder, Action<string> log)
    {
        try
        {
            folder.Write(SeasonSave.FileName, SeasonSave.Ended());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Could not end the season in {folder.Describe(SeasonSave.FileName)}: {e.Message}.");
            return false;
        }
    }
}
