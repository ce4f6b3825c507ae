using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Furlong.Game.Records;

/// <summary>The best run of one time-trial course: its time, its medal (0 none, 1 bronze, 2 silver, 3 gold) and its split times.</summary>
public sealed record TrialRecord(float Time, int Medal, float[] Splits);

/// <summary>The best result of one race scene at one lap count: the best place, and the best time of a finished race (null when none finished).</summary>
public sealed record RaceRecord(int Place, float? Time);

/// <summary>What a finished run did to the records: whether it set a new best time, and the time it beat (null on a first run).</summary>
public readonly record struct RecordOutcome(bool NewBest, float? Previous, float Time)
{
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
/// Every change is saved at once, as a whole file.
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
    private float? _training;

    public RecordBook(IRecordFolder folder, Action<string> log)
    {
        _folder = folder;
        _log = log;
        Load();
    }

    /// <summary>True when the last save failed (the records are kept for this run).</summary>
    public bool LastSaveFailed { get; private set; }

    /// <summary>Whether the ghost of the best run rides in the time trial (on unless the player turned it off).</summary>
    public bool GhostOn
    {
        get => _ghostOn;
        set
        {
            if (_ghostOn == value) return;
            _ghostOn = value;
            Save();
        }
    }

    public TrialRecord? Trial(int course) => _trials.TryGetValue(course, out var r) ? r : null;

    public RaceRecord? Race(string scene, int laps) => _races.TryGetValue(RaceKey(scene, laps), out var r) ? r : null;

    /// <summary>The best time of the training run from its start line to its finish, or null before one was ridden.</summary>
    public float? Training => _training;

    /// <summary>Offers a finished training run; it is kept only when it reads faster than the best.</summary>
    public RecordOutcome OfferTraining(float time)
    {
        var old = _training;
        if (!float.IsFinite(time) || time <= 0 || (old is { } o && !RecordOutcome.Beats(time, o))) return new RecordOutcome(false, old, time);
        _training = time;
        Save();
        return new RecordOutcome(true, old, time);
    }

    /// <summary>Offers a finished trial; it replaces the course's record only when its time is better.</summary>
    public RecordOutcome OfferTrial(int course, float time, int medal, float[] splits)
    {
        var old = Trial(course);
        if (!float.IsFinite(time) || time <= 0 || (old is not null && !RecordOutcome.Beats(time, old.Time))) return new RecordOutcome(false, old?.Time, time);
        _trials[course] = new TrialRecord(time, medal, (float[])splits.Clone());
        Save();
        return new RecordOutcome(true, old?.Time, time);
    }

    /// <summary>
    /// Offers a finished race: place 1 to 8, the time when the horse finished (null when knocked out).
    /// The best place and the best time are kept each on their own; the outcome speaks of the time.
    /// </summary>
    public RecordOutcome OfferRace(string scene, int laps, int place, float? time)
    {
        var old = Race(scene, laps);
        bool betterPlace = old is null || place < old.Place;
        bool finite = time is { } t && float.IsFinite(t) && t > 0;
        bool betterTime = finite && (old?.Time is not { } ot || RecordOutcome.Beats(time!.Value, ot));
        if (!betterPlace && !betterTime) return new RecordOutcome(false, old?.Time, time ?? 0);
        _races[RaceKey(scene, laps)] = new RaceRecord(betterPlace ? place : old!.Place, betterTime ? time : old?.Time);
        Save();
        return new RecordOutcome(betterTime, old?.Time, time ?? 0);
    }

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
            foreach (var (course, r) in _trials.OrderBy(p => p.Key))
            {
                w.WriteStartObject(course.ToString(CultureInfo.InvariantCulture));
                w.WriteNumber("time", r.Time);
                w.WriteNumber("medal", r.Medal);
                w.WriteStartArray("splits");
                foreach (var s in r.Splits) w.WriteNumberValue(s);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteStartObject("races");
            foreach (var (key, r) in _races.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                w.WriteNumber("place", r.Place);
                if (r.Time is { } t) w.WriteNumber("time", t);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            if (_training is { } training)
            {
                w.WriteStartObject("training");
                w.WriteNumber("time", training);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static string RaceKey(string scene, int laps) => $"{scene}/{laps.ToString(CultureInfo.InvariantCulture)}";

    private void Save()
    {
        try
        {
            _folder.Write(FileName, Serialise());
            LastSaveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastSaveFailed = true;
            _log($"Could not save the records to {_folder.Describe(FileName)}: {e.Message}. They are kept for this run.");
        }
    }

    private void Load()
    {
        byte[]? bytes;
        try { bytes = _folder.Read(FileName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside($"it cannot be read ({e.Message})");
            return;
        }
        if (bytes is null) return;
        try { Parse(bytes); }
        catch (FormatException e)
        {
            _trials.Clear();
            _races.Clear();
            _ghostOn = true;
            _training = null;
            KeepAside(e.Message);
        }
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

    private void Parse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
            if (!root.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var version) || version != FormatVersion)
                throw new FormatException("unknown or missing format version");
            if (root.TryGetProperty("ghost", out var ghost))
                _ghostOn = ghost.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw new FormatException("\"ghost\" is not true or false"),
                };
            foreach (var p in Section(root, "trials"))
            {
                if (!int.TryParse(p.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var course)) throw new FormatException($"trial \"{p.Name}\" is not a course number");
                float time = Number(p.Value, "time");
                int medal = (int)Number(p.Value, "medal");
                if (!(time > 0) || medal is < 0 or > 3) throw new FormatException($"trial \"{p.Name}\" holds impossible values");
                if (!p.Value.TryGetProperty("splits", out var splits) || splits.ValueKind != JsonValueKind.Array) throw new FormatException($"trial \"{p.Name}\" has no splits");
                var list = new List<float>();
                foreach (var s in splits.EnumerateArray())
                {
                    if (s.ValueKind != JsonValueKind.Number || !float.IsFinite(s.GetSingle())) throw new FormatException($"trial \"{p.Name}\" has a split that is not a number");
                    list.Add(s.GetSingle());
                }
                _trials[course] = new TrialRecord(time, medal, list.ToArray());
            }
            foreach (var p in Section(root, "races"))
            {
                int place = (int)Number(p.Value, "place");
                if (place is < 1 or > 8) throw new FormatException($"race \"{p.Name}\" holds an impossible place");
                float? time = p.Value.TryGetProperty("time", out _) ? Number(p.Value, "time") : null;
                _races[p.Name] = new RaceRecord(place, time);
            }
            if (root.TryGetProperty("training", out var training))
            {
                float time = Number(training, "time");
                if (!(time > 0)) throw new FormatException("the training time is impossible");
                _training = time;
            }
        }
        catch (JsonException e) { throw new FormatException($"not valid JSON ({e.Message})"); }
        catch (InvalidOperationException e) { throw new FormatException(e.Message); }
        catch (DecoderFallbackException e) { throw new FormatException($"not valid UTF-8 ({e.Message})"); }
        catch (ArgumentException e) { throw new FormatException(e.Message); }
    }

    private static IEnumerable<JsonProperty> Section(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var section)) return [];
        if (section.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{name}\" is not an object");
        return section.EnumerateObject().ToList();
    }

    private static float Number(JsonElement e, string name)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var n) || n.ValueKind != JsonValueKind.Number || !float.IsFinite(n.GetSingle()))
            throw new FormatException($"\"{name}\" is missing or not a number");
        return n.GetSingle();
    }
}
