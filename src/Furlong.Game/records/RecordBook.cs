using System.Globalization;
using System.Text;
using System.Text.Json;
using Furlong.Engine;

namespace Furlong.Game.Records;

/// <summary>The best run of one time-trial course: its time, its medal (0 none, 1 bronze, 2 silver, 3 gold) and its split times.</summary>
public sealed record TrialRecord(float Time, int Medal, float[] Splits);

/// <summary>The best result of one race scene at one lap count: the best place, and the best time of a finished race (null when none finished).</summary>
public sealed record RaceRecord(int Place, float? Time);

/// <summary>A difficulty's seasons: how many the player won, and the most points of any finished season.</summary>
public sealed record SeasonRecord(int Won, int BestPoints);

/// <summary>What a finished run did to the records: whether it set a new best time, and the time it beat (null on a first run).</summary>
public readonly record struct RecordOutcome(bool NewBest, float? Previous, float Time)
{
    /// <summary>Why a new best could not be written to disk (it is kept for this run and saved with the next record), or null when it was.</summary>
    public SaveFailureKind? NotKept { get; init; }

    /// <summary>How much faster than the old best, as a negative number of seconds; null on a first record.</summary>
    public float? Gain => NewBest && Previous is { } old ? Time - old : null;

    /// <summary>The first time kept for this course or race: there was nothing to beat.</summary>
    public bool First => NewBest && Previous is null;

    /// <summary>
    /// Whether <paramref name="time"/> beats <paramref name="best"/> as the player reads them: times show
    /// to the tenth below, and a gain too small to change the shown time is no record.
    /// </summary>
    public static bool Beats(float time, float best) => MathF.Floor(time * 10f) < MathF.Floor(best * 10f);
}

/// <summary>
/// The player's records, "records.json" in the data folder: per time-trial course the best time, medal
/// and splits, per race scene and lap count the best place and time, and whether the ghost rides. The
/// file carries a format version; a damaged or foreign file is kept aside and the records start empty.
/// Every value is checked on load (a bad entry is dropped and reported, the others kept). Every change
/// is saved at once, as a whole file, merged with what is on disk so records only ever improve.
/// </summary>
public sealed class RecordBook
{
    public const string FileName = "records.json";
    public const int FormatVersion = 1;

    private readonly IRecordFolder _folder;
    private readonly Action<string> _log;
    private readonly Dictionary<int, TrialRecord> _trials = new();
    private readonly Dictionary<string, RaceRecord> _races = new(StringComparer.Ordinal);
    private bool _ghostOn = true;
    private readonly RecordChecks _checks;
    /// <summary>The player changed the ghost switch in this run: a save writes it over what another game left on disk.</summary>
    private bool _ghostChanged;
    private float? _training;
    // Rides with assists, kept apart from the others: keyed "course assists" and "scene/laps assists".
    private readonly Dictionary<string, TrialRecord> _assistedTrials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RaceRecord> _assistedRaces = new(StringComparer.Ordinal);
    private readonly Dictionary<int, SeasonRecord> _seasons = new();

    public RecordBook(IRecordFolder folder, Action<string> log, RecordChecks? checks = null)
    {
        _folder = folder;
        _log = log;
        _checks = checks ?? new RecordChecks();
        Load();
        ReportBlockedGhostFolder();
        RebuildFromGhosts();
    }

    /// <summary>A book that only reads a file, for merging.</summary>
    private RecordBook(RecordChecks checks)
    {
        _folder = new MemoryRecordFolder();
        _log = _ => { };
        _checks = checks;
    }

    /// <summary>True when the last save failed (the records are kept for this run).</summary>
    public bool LastSaveFailed { get; private set; }

    /// <summary>Why the last save failed, or null when it worked.</summary>
    public SaveFailureKind? LastFailure { get; private set; }

    /// <summary>Raised when a save fails, with its kind; the game says it on screen.</summary>
    public event Action<SaveFailureKind>? SaveFailed;

    /// <summary>Whether the ghost of the best run rides in the time trial (on unless the player turned it off).</summary>
    public bool GhostOn
    {
        get => _ghostOn;
        set
        {
            if (_ghostOn == value) return;
            _ghostOn = value;
            _ghostChanged = true;
            Save();
        }
    }

    public TrialRecord? Trial(int course) => _trials.TryGetValue(course, out var r) ? r : null;

    public RaceRecord? Race(string scene, int laps) => _races.TryGetValue(RaceKey(scene, laps), out var r) ? r : null;

    /// <summary>The seasons finished at a difficulty (0 to 2), or null when none.</summary>
    public SeasonRecord? Season(int difficulty) => _seasons.TryGetValue(difficulty, out var r) ? r : null;

    /// <summary>Books a finished season: one more won if it was, its points if they are the best.</summary>
    public void OfferSeason(int difficulty, int points, bool won)
    {
        MergeFromDisk();
        var old = Season(difficulty) ?? new SeasonRecord(0, 0);
        _seasons[difficulty] = new SeasonRecord(old.Won + (won ? 1 : 0), Math.Max(old.BestPoints, points));
        Save();
    }

    /// <summary>The best time of the training run from its start line to its finish, or null before one was ridden.</summary>
    public float? Training => _training;

    /// <summary>Offers a finished training run; it is kept only when it reads faster than the best.</summary>
    public RecordOutcome OfferTraining(float time)
    {
        MergeFromDisk();
        var old = _training;
        if (!float.IsFinite(time) || time <= 0 || (old is { } o && !RecordOutcome.Beats(time, o))) return new RecordOutcome(false, old, time);
        _training = time;
        var failed = Save();
        return new RecordOutcome(true, old, time) { NotKept = failed };
    }

    /// <summary>Offers a finished trial; it replaces the course's record only when its time is better.</summary>
    public RecordOutcome OfferTrial(int course, float time, int medal, float[] splits) => OfferTrial(course, time, medal, splits, null);

    /// <summary>
    /// Offers a finished trial with its ghost's file. A new best writes the ghost first and the records
    /// after it, so a kill in between leaves a ghost faster than the record, which rebuilds the record
    /// at the next start: the record and its ghost agree. What another game saved meanwhile counts.
    /// </summary>
    public RecordOutcome OfferTrial(int course, float time, int medal, float[] splits, Func<byte[]>? ghost)
    {
        MergeFromDisk();
        var old = Trial(course);
        if (!float.IsFinite(time) || time <= 0 || (old is not null && !RecordOutcome.Beats(time, old.Time))) return new RecordOutcome(false, old?.Time, time);
        _trials[course] = new TrialRecord(time, medal, (float[])splits.Clone());
        SaveFailureKind? ghostFailed = null;
        if (ghost is not null)
        {
            var name = GhostRun.FileName(course);
            try { _folder.Write(name, ghost()); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ghostFailed = KindOf(e, name);
                _log($"Could not save the ghost to {_folder.Describe(name)}: {e.Message}.");
            }
        }
        var failed = Save() ?? ghostFailed;
        return new RecordOutcome(true, old?.Time, time) { NotKept = failed };
    }

    /// <summary>
    /// Offers a finished race: place 1 to 8, the time when the horse finished (null when knocked out).
    /// The best place and the best time are kept each on their own; the outcome speaks of the time.
    /// </summary>
    public RecordOutcome OfferRace(string scene, int laps, int place, float? time)
    {
        MergeFromDisk();
        var old = Race(scene, laps);
        bool betterPlace = old is null || place < old.Place;
        bool finite = time is { } t && float.IsFinite(t) && t > 0;
        bool betterTime = finite && (old?.Time is not { } ot || RecordOutcome.Beats(time!.Value, ot));
        if (!betterPlace && !betterTime) return new RecordOutcome(false, old?.Time, time ?? 0);
        _races[RaceKey(scene, laps)] = new RaceRecord(betterPlace ? place : old!.Place, betterTime ? time : old?.Time);
        var failed = Save();
        return new RecordOutcome(betterTime, old?.Time, time ?? 0) { NotKept = failed };
    }

    /// <summary>The best trial of a course ridden with these assists (a record tag such as "auto-run,jump").</summary>
    public TrialRecord? AssistedTrial(int course, string assists) =>
        _assistedTrials.TryGetValue(AssistedKey(course.ToString(CultureInfo.InvariantCulture), assists), out var r) ? r : null;

    public RaceRecord? AssistedRace(string scene, int laps, string assists) =>
        _assistedRaces.TryGetValue(AssistedKey(RaceKey(scene, laps), assists), out var r) ? r : null;

    /// <summary>
    /// Offers a finished trial ridden with assists: it counts only against trials ridden with the same
    /// assists, never against the course's record without them, and keeps no ghost.
    /// </summary>
    public RecordOutcome OfferAssistedTrial(int course, string assists, float time, int medal, float[] splits)
    {
        MergeFromDisk();
        var old = AssistedTrial(course, assists);
        if (!float.IsFinite(time) || time <= 0 || (old is not null && !RecordOutcome.Beats(time, old.Time))) return new RecordOutcome(false, old?.Time, time);
        _assistedTrials[AssistedKey(course.ToString(CultureInfo.InvariantCulture), assists)] = new TrialRecord(time, medal, (float[])splits.Clone());
        var failed = Save();
        return new RecordOutcome(true, old?.Time, time) { NotKept = failed };
    }

    /// <summary>Offers a finished race ridden with assists, kept apart as <see cref="OfferAssistedTrial"/> is.</summary>
    public RecordOutcome OfferAssistedRace(string scene, int laps, string assists, int place, float? time)
    {
        MergeFromDisk();
        var old = AssistedRace(scene, laps, assists);
        bool betterPlace = old is null || place < old.Place;
        bool finite = time is { } t && float.IsFinite(t) && t > 0;
        bool betterTime = finite && (old?.Time is not { } ot || RecordOutcome.Beats(time!.Value, ot));
        if (!betterPlace && !betterTime) return new RecordOutcome(false, old?.Time, time ?? 0);
        _assistedRaces[AssistedKey(RaceKey(scene, laps), assists)] = new RaceRecord(betterPlace ? place : old!.Place, betterTime ? time : old?.Time);
        var failed = Save();
        return new RecordOutcome(betterTime, old?.Time, time ?? 0) { NotKept = failed };
    }

    private static string AssistedKey(string what, string assists) => what + " " + assists;

    /// <summary>The file's bytes for these records.</summary>
    public byte[] Serialise()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteBoolean("ghost", _ghostOn);
            w.WriteStartObject("trials");
            foreach (var (course, r) in _trials.OrderBy(p => p.Key)) WriteTrial(w, course.ToString(CultureInfo.InvariantCulture), r, assists: null);
            w.WriteEndObject();
            w.WriteStartObject("races");
            foreach (var (key, r) in _races.OrderBy(p => p.Key, StringComparer.Ordinal)) WriteRace(w, key, r, assists: null);
            w.WriteEndObject();
            if (_training is { } training)
            {
                w.WriteStartObject("training");
                w.WriteNumber("time", training);
                w.WriteEndObject();
            }
            if (_assistedTrials.Count + _assistedRaces.Count > 0) WriteAssisted(w);
            if (_seasons.Count > 0)
            {
                w.WriteStartObject("seasons");
                foreach (var (difficulty, r) in _seasons.OrderBy(p => p.Key))
                {
                    w.WriteStartObject(difficulty.ToString(CultureInfo.InvariantCulture));
                    w.WriteNumber("won", r.Won);
                    w.WriteNumber("bestPoints", r.BestPoints);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    // An assisted entry's key is "SCENE-OR-COURSE ASSISTS": the part after the first space.
    private static string AssistsOf(string key) => key[(key.IndexOf(' ') + 1)..];

    // One trial entry, plain or assisted (an assisted one names its assists too); the readers take both alike.
    private static void WriteTrial(Utf8JsonWriter w, string key, TrialRecord r, string? assists)
    {
        w.WriteStartObject(key);
        if (assists is not null) w.WriteString("assists", assists);
        w.WriteNumber("time", r.Time);
        w.WriteNumber("medal", r.Medal);
        w.WriteStartArray("splits");
        foreach (var s in r.Splits) w.WriteNumberValue(s);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    // One race entry, plain or assisted.
    private static void WriteRace(Utf8JsonWriter w, string key, RaceRecord r, string? assists)
    {
        w.WriteStartObject(key);
        if (assists is not null) w.WriteString("assists", assists);
        w.WriteNumber("place", r.Place);
        if (r.Time is { } t) w.WriteNumber("time", t);
        w.WriteEndObject();
    }

    // "assisted": each entry names its assists as well as carrying them in its key.
    private void WriteAssisted(Utf8JsonWriter w)
    {
        w.WriteStartObject("assisted");
        w.WriteStartObject("trials");
        foreach (var (key, r) in _assistedTrials.OrderBy(p => p.Key, StringComparer.Ordinal)) WriteTrial(w, key, r, AssistsOf(key));
        w.WriteEndObject();
        w.WriteStartObject("races");
        foreach (var (key, r) in _assistedRaces.OrderBy(p => p.Key, StringComparer.Ordinal)) WriteRace(w, key, r, AssistsOf(key));
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// Reads the "assisted" section with the same checks as the plain records: a key must be a course
    /// (or a scene and lap count), a space and the assists; a bad entry is dropped, the others kept.
    /// </summary>
    private void ParseAssisted(JsonElement root, Action<string> drop)
    {
        if (!root.TryGetProperty("assisted", out var assisted)) return;
        if (assisted.ValueKind != JsonValueKind.Object) { drop("\"assisted\" is not an object"); return; }
        foreach (var p in Section(assisted, "trials", drop))
        {
            int space = p.Name.IndexOf(' ');
            if (space <= 0 || space == p.Name.Length - 1 || !int.TryParse(p.Name[..space], NumberStyles.None, CultureInfo.InvariantCulture, out int course)
                || course.ToString(CultureInfo.InvariantCulture) != p.Name[..space])
            {
                drop($"assisted trial \"{Cut(p.Name)}\" is not a course number and its assists");
                continue;
            }
            if (ReadTrial(p.Value, course, $"assisted trial \"{Cut(p.Name)}\"", drop) is { } trial) _assistedTrials[p.Name] = trial;
        }
        foreach (var p in Section(assisted, "races", drop))
        {
            int space = p.Name.IndexOf(' ');
            string what = space > 0 ? p.Name[..space] : p.Name;
            int slash = what.LastIndexOf('/');
            if (space <= 0 || space == p.Name.Length - 1 || slash <= 0 || !int.TryParse(what[(slash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int laps)
                || RaceKey(what[..slash], laps) != what)
            {
                drop($"assisted race \"{Cut(p.Name)}\" is not a scene, a lap count and its assists");
                continue;
            }
            if (ReadRace(p.Value, what[..slash], laps, $"assisted race \"{Cut(p.Name)}\"", drop) is { } race) _assistedRaces[p.Name] = race;
        }
    }

    /// <summary>
    /// One trial entry's time, splits and medal, checked; null when <paramref name="label"/>'s entry is
    /// dropped (and told to <paramref name="drop"/>). The medal is worked out from the time.
    /// </summary>
    private TrialRecord? ReadTrial(JsonElement entry, int course, string label, Action<string> drop)
    {
        if (!TryNumber(entry, "time", out float time) || !entry.TryGetProperty("splits", out var splits) || splits.ValueKind != JsonValueKind.Array)
        {
            drop($"{label} has no time or no splits");
            return null;
        }
        var list = new List<float>();
        foreach (var s in splits.EnumerateArray())
        {
            if (list.Count > _checks.MostSplits) break;
            list.Add(s.ValueKind == JsonValueKind.Number && s.TryGetDouble(out var d) ? (float)d : float.NaN);
        }
        var kept = list.ToArray();
        if (_checks.CheckTrial(course, time, kept) is { } why) { drop($"{label}: {why}"); return null; }
        int medal = _checks.Medal(course, time, TryNumber(entry, "medal", out float m) && m == MathF.Floor(m) ? (int)m : -1);
        if (medal < 0) { drop($"{label} has no medal"); return null; }
        return new TrialRecord(time, medal, kept);
    }

    /// <summary>One race entry's place and time, checked; null when <paramref name="label"/>'s entry is dropped.</summary>
    private RaceRecord? ReadRace(JsonElement entry, string scene, int laps, string label, Action<string> drop)
    {
        if (!TryNumber(entry, "place", out float placeValue) || placeValue != MathF.Floor(placeValue)) { drop($"{label} has no place"); return null; }
        float? time = null;
        if (entry.TryGetProperty("time", out _))
        {
            if (!TryNumber(entry, "time", out float t)) { drop($"{label} has a time that is not a number"); return null; }
            time = t;
        }
        if (_checks.CheckRace(scene, laps, (int)placeValue, time) is { } why) { drop($"{label}: {why}"); return null; }
        return new RaceRecord((int)placeValue, time);
    }

    private static string RaceKey(string scene, int laps) => $"{scene}/{laps.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>Writes the records, merged with what is on disk; returns why it failed, or null.</summary>
    private SaveFailureKind? Save()
    {
        MergeFromDisk();
        try
        {
            _folder.Write(FileName, Serialise());
            LastSaveFailed = false;
            LastFailure = null;
            _ghostChanged = false;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastSaveFailed = true;
            LastFailure = KindOf(e, FileName);
            _log($"Could not save the records to {_folder.Describe(FileName)}: {e.Message}. They are kept for this run.");
            SaveFailed?.Invoke(LastFailure.Value);
            return LastFailure;
        }
    }

    private SaveFailureKind KindOf(Exception e, string name) =>
        e is FolderInUseException ? SaveFailureKind.InUse : FileStore.Classify(e, _folder.Describe(name));

    /// <summary>
    /// Takes in what another game (or an earlier run of this one) saved since: per entry the better of
    /// the two, so records only ever improve; the ghost switch from disk unless this run changed it.
    /// </summary>
    private void MergeFromDisk()
    {
        if (_folder.HeldBack is not null) return;
        byte[]? bytes;
        try { bytes = _folder.Read(FileName, _checks.MostBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; } // the save says what is wrong
        if (bytes is null) return;
        var disk = new RecordBook(_checks);
        try { disk.Parse(bytes, _ => { }); }
        catch (FormatException) { return; }
        foreach (var (course, theirs) in disk._trials)
            if (Trial(course) is not { } mine || theirs.Time < mine.Time) _trials[course] = theirs;
        foreach (var (key, theirs) in disk._races)
        {
            if (!_races.TryGetValue(key, out var mine)) { _races[key] = theirs; continue; }
            float? time = mine.Time is { } a && theirs.Time is { } b ? MathF.Min(a, b) : mine.Time ?? theirs.Time;
            _races[key] = new RaceRecord(Math.Min(mine.Place, theirs.Place), time);
        }
        foreach (var (key, theirs) in disk._assistedTrials)
            if (!_assistedTrials.TryGetValue(key, out var mine) || theirs.Time < mine.Time) _assistedTrials[key] = theirs;
        foreach (var (key, theirs) in disk._assistedRaces)
        {
            if (!_assistedRaces.TryGetValue(key, out var mine)) { _assistedRaces[key] = theirs; continue; }
            float? time = mine.Time is { } a && theirs.Time is { } b ? MathF.Min(a, b) : mine.Time ?? theirs.Time;
            _assistedRaces[key] = new RaceRecord(Math.Min(mine.Place, theirs.Place), time);
        }
        // Seasons only add up in one game at a time; the larger count and the better points stand.
        foreach (var (difficulty, theirs) in disk._seasons)
            _seasons[difficulty] = Season(difficulty) is { } mine ? new SeasonRecord(Math.Max(mine.Won, theirs.Won), Math.Max(mine.BestPoints, theirs.BestPoints)) : theirs;
        if (disk._training is { } theirTraining && !(_training is { } myTraining && myTraining <= theirTraining)) _training = theirTraining;
        if (!_ghostChanged) _ghostOn = disk._ghostOn;
    }

    /// <summary>Something other than a folder where the ghosts go is said at once and kept aside, so ghosts can be kept.</summary>
    private void ReportBlockedGhostFolder()
    {
        var kind = _folder.KindOf(FileRecordFolder.GhostFolder);
        if (kind is DataFileKind.Missing or DataFileKind.Folder or DataFileKind.Link) return;
        var what = $"{_folder.Describe(FileRecordFolder.GhostFolder)} should be the ghosts folder but is {(kind == DataFileKind.File ? "a file" : "a named pipe, socket or device")}";
        try { _log($"{what}; it was kept as {_folder.SetAside(FileRecordFolder.GhostFolder)}."); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"{what}; it could not be moved aside ({e.Message}), so no ghost can be kept.");
        }
    }

    /// <summary>A folder, pipe or device where a course's ghost goes is said at once and kept aside, so the next best run's ghost can be kept.</summary>
    private void ReportBlockedGhost(int course)
    {
        var name = GhostRun.FileName(course);
        var kind = _folder.KindOf(name);
        if (kind is not (DataFileKind.Folder or DataFileKind.Other)) return;
        string where;
        try { where = "it was kept as " + _folder.SetAside(name); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { where = $"it could not be moved aside ({e.Message})"; }
        _log($"The ghost {_folder.Describe(name)} is {DataFile.Describe(kind)}; {where}.");
    }

    /// <summary>
    /// A ghost faster than its course's record is a best run whose record a kill cut off (the ghost is
    /// written first): the record is rebuilt from it, its medal recomputed from the time.
    /// </summary>
    private void RebuildFromGhosts()
    {
        bool rebuilt = false;
        for (int course = 0; course < _checks.MostTrials && _checks.FastestTrial(course) is not null; course++)
        {
            ReportBlockedGhost(course);
            var run = GhostRun.Peek(_folder, course);
            if (run?.Time is not { } time || (Trial(course) is { } r && !(time < r.Time))) continue;
            if (_checks.CheckTrial(course, time, run.Splits) is not null) continue;
            _trials[course] = new TrialRecord(time, Math.Max(0, _checks.Medal(course, time, 0)), (float[])run.Splits.Clone());
            _log($"The record of trial course {course} was rebuilt from its ghost, a faster run the records file missed: {time.ToString("0.00", CultureInfo.InvariantCulture)} s.");
            rebuilt = true;
        }
        if (rebuilt && _folder.HeldBack is null) Save();
    }

    private void Load()
    {
        byte[]? bytes;
        try { bytes = _folder.Read(FileName, _checks.MostBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside(e is UnreadableFileException ? e.Message : $"it cannot be read ({e.Message})");
            return;
        }
        if (bytes is null) return;
        var dropped = new List<string>();
        try { Parse(bytes, dropped.Add); }
        catch (FormatException e)
        {
            _trials.Clear();
            _races.Clear();
            _ghostOn = true;
            _training = null;
            _assistedTrials.Clear();
            _assistedRaces.Clear();
            _seasons.Clear();
            KeepAside(e.Message);
            return;
        }
        foreach (var line in dropped) _log($"The records file {_folder.Describe(FileName)}: {line}; that record is dropped, the others are kept.");
    }

    private void KeepAside(string reason)
    {
        try
        {
            var where = _folder.SetAside(FileName);
            _log($"The records file {_folder.Describe(FileName)} is damaged: {reason}. It was kept as {where}; the records start empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"The records file {_folder.Describe(FileName)} is damaged: {reason}. It could not be moved aside ({e.Message}); the records start empty.");
        }
    }


    /// <summary>
    /// Reads the file. A file that is not one of ours throws <see cref="FormatException"/>; a single
    /// entry that is damaged, impossible, repeated or of a course or scene the game does not have is
    /// told to <paramref name="drop"/> and left out, the others kept. Medals are recomputed from the times.
    /// </summary>
    private void Parse(byte[] bytes, Action<string> drop)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
            if (!root.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var version) || version != FormatVersion)
                throw new FormatException("unknown or missing format version");
            if (root.TryGetProperty("ghost", out var ghost))
            {
                if (ghost.ValueKind is JsonValueKind.True or JsonValueKind.False) _ghostOn = ghost.GetBoolean();
                else drop("\"ghost\" is not true or false");
            }
            foreach (var p in Section(root, "trials", drop))
            {
                if (!int.TryParse(p.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var course) || course.ToString(CultureInfo.InvariantCulture) != p.Name)
                {
                    drop($"trial \"{Cut(p.Name)}\" is not a course number");
                    continue;
                }
                if (_trials.ContainsKey(course)) { drop($"trial \"{p.Name}\" is there twice"); continue; }
                if (ReadTrial(p.Value, course, $"trial \"{p.Name}\"", drop) is { } trial) _trials[course] = trial;
            }
            foreach (var p in Section(root, "races", drop))
            {
                if (_races.ContainsKey(p.Name)) { drop($"race \"{Cut(p.Name)}\" is there twice"); continue; }
                int slash = p.Name.LastIndexOf('/');
                if (slash <= 0 || !int.TryParse(p.Name[(slash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int laps) || RaceKey(p.Name[..slash], laps) != p.Name)
                {
                    drop($"race \"{Cut(p.Name)}\" is not a scene and a lap count");
                    continue;
                }
                if (ReadRace(p.Value, p.Name[..slash], laps, $"race \"{Cut(p.Name)}\"", drop) is { } race) _races[p.Name] = race;
            }
            if (root.TryGetProperty("training", out var training))
            {
                if (training.ValueKind != JsonValueKind.Object || !TryNumber(training, "time", out float time)) drop("\"training\" has no time");
                else if (!(time > 0) || time > RecordChecks.LongestTime) drop("the training time is impossible");
                else _training = time;
            }
            ParseAssisted(root, drop);
            foreach (var p in Section(root, "seasons", drop))
            {
                if (!int.TryParse(p.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var difficulty) || difficulty > 2 || difficulty.ToString(CultureInfo.InvariantCulture) != p.Name)
                {
                    drop($"season \"{Cut(p.Name)}\" is not a difficulty");
                    continue;
                }
                if (!TryNumber(p.Value, "won", out float won) || !TryNumber(p.Value, "bestPoints", out float best)
                    || won != MathF.Floor(won) || best != MathF.Floor(best) || won is < 0 or > 1_000_000 || best is < 0 or > 80)
                {
                    drop($"season \"{p.Name}\" holds impossible values");
                    continue;
                }
                _seasons[difficulty] = new SeasonRecord((int)won, (int)best);
            }
        }
        catch (JsonException e) { throw new FormatException($"not valid JSON ({e.Message})"); }
        catch (InvalidOperationException e) { throw new FormatException(e.Message); }
        catch (DecoderFallbackException e) { throw new FormatException($"not valid UTF-8 ({e.Message})"); }
        catch (ArgumentException e) { throw new FormatException(e.Message); }
    }

    private static string Cut(string text) => text.Length <= 40 ? text : text[..40] + "...";

    private static IEnumerable<JsonProperty> Section(JsonElement root, string name, Action<string> drop)
    {
        if (!root.TryGetProperty(name, out var section)) return [];
        if (section.ValueKind != JsonValueKind.Object) { drop($"\"{name}\" is not an object"); return []; }
        return section.EnumerateObject().ToList();
    }

    private static bool TryNumber(JsonElement e, string name, out float value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var n) || n.ValueKind != JsonValueKind.Number || !n.TryGetDouble(out var d)) return false;
        value = (float)d;
        return float.IsFinite(value);
    }
}
