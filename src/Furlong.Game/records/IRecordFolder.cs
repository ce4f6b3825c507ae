using Furlong.Engine;

namespace Furlong.Game.Records;

/// <summary>
/// A folder where the records and the ghosts live, beside the store. Names are relative, with "/"
/// between folders ("records.json", "ghosts/course-0.ghost").
/// </summary>
public interface IRecordFolder
{
    /// <summary>
    /// The file's bytes, or null when there is none. A file that is not a regular file, or larger than
    /// <paramref name="limit"/>, throws <see cref="UnreadableFileException"/> unread; other IO errors reach the caller.
    /// </summary>
    byte[]? Read(string name, long limit);

    /// <summary>Replaces the file as a whole: a crash leaves the old or the new content. IO errors reach the caller.</summary>
    void Write(string name, byte[] bytes);

    /// <summary>Moves a damaged file aside, never deleting it; returns where it went. IO errors reach the caller.</summary>
    string SetAside(string name);

    /// <summary>What stands at a name (a link is not followed).</summary>
    DataFileKind KindOf(string name);

    /// <summary>How messages name the file.</summary>
    string Describe(string name);

    /// <summary>
    /// Why nothing may be written into this folder in this run (another game uses it), or null. While it
    /// is set, every write throws <see cref="FolderInUseException"/> and the files stay as they are.
    /// </summary>
    string? HeldBack { get; }
}

/// <summary>A write refused because another game uses the data folder.</summary>
public sealed class FolderInUseException(string message) : IOException(message);

/// <summary>Records and ghosts in files under one folder of this machine.</summary>
public sealed class FileRecordFolder : IRecordFolder
{
    public const string GhostFolder = "ghosts";

    /// <summary>Opens the folder, clearing what a save cut short by a crash left behind (only the temporary files of the records and ghosts).</summary>
    public FileRecordFolder(string root, string? heldBack = null)
    {
        Root = root;
        HeldBack = heldBack;
        if (heldBack is not null) return; // the other game's saves may be under way
        AtomicFile.RemoveLeftovers(root, name => name == RecordBook.FileName || name == SeasonSave.FileName);
        AtomicFile.RemoveLeftovers(Path.Combine(root, GhostFolder), GhostRun.IsGhostFileName);
    }

    public string Root { get; }

    public string? HeldBack { get; }

    public byte[]? Read(string name, long limit) => DataFile.Read(PathOf(name), limit);

    public void Write(string name, byte[] bytes)
    {
        if (HeldBack is { } why) throw new FolderInUseException(why);
        AtomicFile.Write(PathOf(name), bytes);
    }

    public string SetAside(string name)
    {
        if (HeldBack is { } why) throw new FolderInUseException(why);
        return AtomicFile.SetAside(PathOf(name));
    }

    public DataFileKind KindOf(string name) => DataFile.KindOf(PathOf(name));

    public string Describe(string name) => PathOf(name);

    private string PathOf(string name) => Path.Combine(Root, name.Replace('/', Path.DirectorySeparatorChar));
}

/// <summary>Records and ghosts kept for one run only (the in-memory store's case, and tests).</summary>
public sealed class MemoryRecordFolder : IRecordFolder
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, byte[]> Files => _files;

    public string? HeldBack => null;

    public byte[]? Read(string name, long limit)
    {
        if (!_files.TryGetValue(name, out var b)) return null;
        if (b.Length > limit) throw new UnreadableFileException($"it is {b.Length} bytes, more than the {limit} any such file of the game can hold", DataFileKind.File, b.Length);
        return (byte[])b.Clone();
    }

    public void Write(string name, byte[] bytes) => _files[name] = (byte[])bytes.Clone();

    public string SetAside(string name)
    {
        var target = name + ".damaged";
        for (int n = 2; _files.ContainsKey(target); n++) target = $"{name}.damaged-{n}";
        _files[target] = _files[name];
        _files.Remove(name);
        return target;
    }

    public DataFileKind KindOf(string name) => _files.ContainsKey(name) ? DataFileKind.File : DataFileKind.Missing;

    public string Describe(string name) => name;
}
