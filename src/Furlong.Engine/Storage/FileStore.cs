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

    public FileStore(string path, Action<string> report) : this(path, report, heldBack: false)
    {
    }

    /// <summary>
    /// A store on <paramref name="path"/>; <paramref name="heldBack"/> when another game uses the folder:
    /// it is read, but nothing in the folder is written, moved or cleared in this run.
    /// </summary>
    public FileStore(string path, Action<string> report, bool heldBack)
    {
        FilePath = path;
        _report = report;
        _heldBack = heldBack;
        SavingHeldBack = heldBack;
        Load();
    }

    private readonly bool _heldBack;

    public string FilePath { get; }

    /// <summary>Where a damaged file was moved to at load, if it was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>
    /// True when a damaged file could not be moved aside: saving would then write over the only copy,
    /// so this run keeps its settings in memory instead.
    /// </summary>
    public bool SavingHeldBack { get; private set; }

    /// <summary>
    /// Raised when a save could not be written (the values stay in memory and the next save tries
    /// again); the host tells the player. <see cref="Saved"/> follows the next save that worked.
    /// </summary>
    public event Action<SaveFailure>? SaveFailed;

    /// <summary>Raised after every save that reached the disk.</summary>
    public event Action? Saved;

    /// <summary>The largest settings file read; the game's own files are a few kilobytes.</summary>
    public const long MaxFileBytes = 1 << 20;

    public override void Save()
    {
        base.Save();
        if (SavingHeldBack) return;
        var target = WriteTarget();
        try
        {
            foreach (var (key, v) in Values)
                if (v.Kind == StoreValueKind.Float && !float.IsFinite(v.Float))
                    _report($"Setting \"{key}\" holds {v.Float}, which the settings file cannot hold; it is kept for this run only.");
            AtomicFile.Write(target, Serialise(Values));
            Saved?.Invoke();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var kind = Classify(e, target);
            _report($"Could not save settings to {FilePath}: {e.Message.TrimEnd('.')}. They are kept for this run and saving is tried again at the next save.");
            SaveFailed?.Invoke(new SaveFailure(kind, e.Message));
        }
    }

    /// <summary>
    /// The file a save replaces. A settings file that is a link is the player's way of keeping it
    /// elsewhere: its final target is written (in the target's own folder, by the same atomic
    /// rename) and the link stays a link.
    /// </summary>
    private string WriteTarget()
    {
        var full = Path.GetFullPath(FilePath);
        try
        {
            var info = new FileInfo(full);
            if (info.LinkTarget is null) return full;
            var final = info.ResolveLinkTarget(returnFinalTarget: true);
            return final is null ? full : Path.GetFullPath(final.FullName);
        }
        catch (IOException) { return full; } // a loop of links: the write fails and says so
    }

    /// <summary>The kind of a failed write of <paramref name="target"/>, as far as the player can act on it.</summary>
    public static SaveFailureKind Classify(Exception e, string target)
    {
        var dir = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(dir) && File.Exists(dir)) return SaveFailureKind.FolderIsFile;
        if (Directory.Exists(target)) return SaveFailureKind.Blocked;
        if (e is UnauthorizedAccessException) return SaveFailureKind.NotAllowed;
        // The error numbers of a full disk (ENOSPC, EDQUOT) and of a read-only file system (EROFS).
        return (e.HResult & 0xFFFF) switch
        {
            28 or 122 => SaveFailureKind.DiskFull,
            30 => SaveFailureKind.NotAllowed,
            0x70 or 0x27 => SaveFailureKind.DiskFull, // the same on Windows
            _ => SaveFailureKind.Other,
        };
    }

    /// <summary>Temporary files of saves that a kill or a crash cut short; the settings file itself never depends on them.</summary>
    private void RemoveStaleTemporaryFiles()
    {
        var full = Path.GetFullPath(FilePath);
        var dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return;
        var name = Path.GetFileName(full);
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, name + ".*tmp"))
            {
                var rest = Path.GetFileName(file)[name.Length..];
                if (rest == ".tmp" || (rest.Length == 37 && rest.EndsWith(".tmp", StringComparison.Ordinal))) RemoveQuietly(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        // A settings file that is a link is saved beside its target: a save cut short left its file there.
        AtomicFile.RemoveLeftovers(dir, n => n == name);
    }

    private static void RemoveQuietly(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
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
        var problems = new List<string>();
        var values = Parse(bytes, problems);
        if (problems.Count > 0) throw new FormatException(problems[0]);
        return values;
    }

    /// <summary>
    /// Parses a store file, keeping every value that can be read; what cannot be read is listed in
    /// <paramref name="problems"/>. Throws <see cref="FormatException"/> when the file as a whole is
    /// damaged (not JSON, not UTF-8, an unknown version).
    /// </summary>
    public static Dictionary<string, StoreValue> Parse(ReadOnlySpan<byte> bytes, List<string> problems)
    {
        // Editors on some systems start a UTF-8 file with a byte order mark; it is no part of the JSON.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        var values = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v) || v != FormatVersion)
                throw new FormatException("unknown or missing format version");
            ReadSection(root, "ints", values, problems, e => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? StoreValue.Of(i) : null);
            ReadSection(root, "floats", values, problems, e => e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && float.IsFinite((float)d) ? StoreValue.Of((float)d) : null);
            ReadSection(root, "strings", values, problems, e => e.ValueKind == JsonValueKind.String ? StoreValue.Of(e.GetString() ?? "") : null);
        }
        catch (JsonException e) { throw new FormatException($"not valid JSON ({e.Message})"); }
        catch (InvalidOperationException e) { throw new FormatException(e.Message); }
        catch (DecoderFallbackException e) { throw new FormatException($"not valid UTF-8 ({e.Message})"); }
        catch (ArgumentException e) { throw new FormatException(e.Message); }
        return values;
    }

    private void Load()
    {
        if (!_heldBack) RemoveStaleTemporaryFiles();
        byte[]? bytes;
        try
        {
            // Not opened unless it is a regular file (a pipe would freeze the start), and never read past the limit.
            bytes = DataFile.Read(FilePath, MaxFileBytes);
        }
        catch (UnreadableFileException e)
        {
            SetAside(e switch
            {
                { Length: { } length } => $"it is {length} bytes, far more than any settings file the game writes",
                { Kind: DataFileKind.Folder } => "a folder stands where the settings file belongs",
                _ => e.Message,
            });
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"it cannot be read ({e.Message})");
            return;
        }
        if (bytes is null) return;
        var problems = new List<string>();
        try
        {
            foreach (var (k, v) in Parse(bytes, problems)) Values[k] = v;
        }
        catch (FormatException e)
        {
            Values.Clear();
            SetAside(e.Message);
            return;
        }
        if (problems.Count > 0)
        {
            // The readable values stay; the file as it was is kept aside before a save replaces it.
            var shown = string.Join("; ", problems.Take(3)) + (problems.Count > 3 ? $" and {problems.Count - 3} more" : "");
            SetAside(shown, keeping: Values.Count);
        }
    }

    private void SetAside(string reason, int keeping = 0)
    {
        string starting = keeping > 0 ? $"keeping its {keeping} readable settings" : "starting with default settings";
        if (_heldBack)
        {
            _report($"The settings file {FilePath} is damaged: {reason}. Another game uses the folder, so it is left as it is; {starting}.");
            return;
        }
        try
        {
            var target = AtomicFile.SetAside(FilePath);
            SetAsidePath = target;
            _report($"The settings file {FilePath} is damaged: {reason}. It was kept as {target}; {starting}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SavingHeldBack = true;
            _report($"The settings file {FilePath} is damaged: {reason}. It could not be moved aside ({e.Message}); {starting}, leaving it untouched and not saving over it in this run.");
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

    private static void ReadSection(JsonElement root, string name, Dictionary<string, StoreValue> into, List<string> problems, Func<JsonElement, StoreValue?> read)
    {
        if (!root.TryGetProperty(name, out var section)) return;
        if (section.ValueKind != JsonValueKind.Object) { problems.Add($"\"{name}\" is not an object"); return; }
        foreach (var p in section.EnumerateObject())
        {
            if (read(p.Value) is { } v) into[p.Name] = v;
            else problems.Add($"\"{name}\".\"{Cut(p.Name)}\" holds a value of the wrong type");
        }
    }

    private static string Cut(string text) => text.Length <= 40 ? text : text[..40] + "...";
}

/// <summary>Why a save did not reach the disk, as far as the player can act on it.</summary>
public enum SaveFailureKind
{
    /// <summary>The folder or the disk refuses writing (read-only, no permission).</summary>
    NotAllowed,
    /// <summary>No room left on the disk.</summary>
    DiskFull,
    /// <summary>A file stands where the data folder should be.</summary>
    FolderIsFile,
    /// <summary>A folder stands where the settings file goes.</summary>
    Blocked,
    Other,
    /// <summary>Another game uses the data folder: this one saves nothing.</summary>
    InUse,
}

/// <summary>One failed save: its kind and the system's own words.</summary>
public readonly record struct SaveFailure(SaveFailureKind Kind, string Message);
