using System.Text;
using System.Text.Json;

namespace Furlong.Engine;

/// <summary>
/// The store as a human-readable JSON file. Saving writes a temporary file beside the real one,
/// flushes it to disk and renames it over the old file, so a crash leaves either the old or the new
/// content, never a mix. A damaged or unreadable file is moved aside (never deleted) and the store
/// starts empty, with one clear message.
/// </summary>
public sealed class FileStore : MemoryStore
{
    private const int FormatVersion = 1;
    private readonly Action<string> _report;

    public FileStore(string path, Action<string> report)
    {
        FilePath = path;
        _report = report;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where a damaged file was moved to at load, if it was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>
    /// True when a damaged file could not be moved aside: saving would then write over the only copy,
    /// so this run keeps its settings in memory instead.
    /// </summary>
    public bool SavingHeldBack { get; private set; }

    public override void Save()
    {
        base.Save();
        if (SavingHeldBack) return;
        try
        {
            foreach (var (key, v) in Values)
                if (v.Kind == StoreValueKind.Float && !float.IsFinite(v.Float))
                    _report($"Setting \"{key}\" holds {v.Float}, which the settings file cannot hold; it is kept for this run only.");
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var temp = FilePath + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Serialise(Values);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _report($"Could not save settings to {FilePath}: {e.Message}. They are kept for this run.");
        }
    }

    /// <summary>The file's bytes for the given values (also used by tests). Floats that are not finite are left out: JSON cannot hold them.</summary>
    public static byte[] Serialise(IReadOnlyDictionary<string, StoreValue> values)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            WriteSection(w, "ints", values, StoreValueKind.Int);
            WriteSection(w, "floats", values, StoreValueKind.Float);
            WriteSection(w, "strings", values, StoreValueKind.String);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Parses a store file; throws <see cref="FormatException"/> with the reason when it is damaged.</summary>
    public static Dictionary<string, StoreValue> Parse(ReadOnlySpan<byte> bytes)
    {
        var values = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || version.GetInt32() != FormatVersion)
                throw new FormatException("unknown or missing format version");
            ReadSection(root, "ints", values, e => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? StoreValue.Of(i) : null);
            ReadSection(root, "floats", values, e => e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && float.IsFinite((float)d) ? StoreValue.Of((float)d) : null);
            ReadSection(root, "strings", values, e => e.ValueKind == JsonValueKind.String ? StoreValue.Of(e.GetString() ?? "") : null);
        }
        catch (JsonException e) { throw new FormatException($"not valid JSON ({e.Message})"); }
        catch (InvalidOperationException e) { throw new FormatException(e.Message); }
        catch (DecoderFallbackException e) { throw new FormatException($"not valid UTF-8 ({e.Message})"); }
        catch (ArgumentException e) { throw new FormatException(e.Message); }
        return values;
    }

    private void Load()
    {
        if (Directory.Exists(FilePath))
        {
            SetAside($"a folder stands where the settings file belongs");
            return;
        }
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"it cannot be read ({e.Message})");
            return;
        }
        try
        {
            foreach (var (k, v) in Parse(bytes)) Values[k] = v;
        }
        catch (FormatException e)
        {
            Values.Clear();
            SetAside(e.Message);
        }
    }

    private void SetAside(string reason)
    {
        try
        {
            var target = AtomicFile.SetAside(FilePath);
            SetAsidePath = target;
            _report($"The settings file {FilePath} is damaged: {reason}. It was kept as {target}; starting with default settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SavingHeldBack = true;
            _report($"The settings file {FilePath} is damaged: {reason}. It could not be moved aside ({e.Message}); starting with default settings, leaving it untouched and not saving over it in this run.");
        }
    }

    private static void WriteSection(Utf8JsonWriter w, string name, IReadOnlyDictionary<string, StoreValue> values, StoreValueKind kind)
    {
        w.WriteStartObject(name);
        foreach (var (key, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (v.Kind != kind || (kind == StoreValueKind.Float && !float.IsFinite(v.Float))) continue;
            switch (kind)
            {
                case StoreValueKind.Int: w.WriteNumber(key, v.Int); break;
                case StoreValueKind.Float: w.WriteNumber(key, v.Float); break;
                default: w.WriteString(key, v.Text); break;
            }
        }
        w.WriteEndObject();
    }

    private static void ReadSection(JsonElement root, string name, Dictionary<string, StoreValue> into, Func<JsonElement, StoreValue?> read)
    {
        if (!root.TryGetProperty(name, out var section)) return;
        if (section.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{name}\" is not an object");
        foreach (var p in section.EnumerateObject())
        {
            var v = read(p.Value) ?? throw new FormatException($"\"{name}\".\"{p.Name}\" holds a value of the wrong type");
            into[p.Name] = v;
        }
    }
}
