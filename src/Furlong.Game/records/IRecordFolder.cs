using Furlong.Engine;

namespace Furlong.Game.Records;

/// <summary>
/// A folder where the records and the ghosts live, beside the store. Names are relative, with "/"
/// between folders ("records.json", "ghosts/course-0.ghost").
/// </summary>
public interface IRecordFolder
{
    /// <summary>The file's bytes, or null when there is none. IO errors reach the caller.</summary>
    byte[]? Read(string name);

    /// <summary>Replaces the file as a whole: a crash leaves the old or the new content. IO errors reach the caller.</summary>
    void Write(string name, byte[] bytes);

    /// <summary>Moves a damaged file aside, never deleting it; returns where it went. IO errors reach the caller.</summary>
    string SetAside(string name);

    /// <summary>How messages name the file.</summary>
    string Describe(string name);
}

/// <summary>Records and ghosts in files under one folder of this machine.</summary>
public sealed class FileRecordFolder : IRecordFolder
{
    public const string GhostFolder = "ghosts";

    /// <summary>Opens the folder, clearing what a save cut short by a crash left behind.</summary>
    public FileRecordFolder(string root)
    {
        Root = root;
        AtomicFile.RemoveLeftovers(root);
        AtomicFile.RemoveLeftovers(Path.Combine(root, GhostFolder));
    }

    public string Root { get; }

    public byte[]? Read(string name)
    {
        var path = PathOf(name);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    public void Write(string name, byte[] bytes) => AtomicFile.Write(PathOf(name), bytes);

    public string SetAside(string name) => AtomicFile.SetAside(PathOf(name));

    public string Describe(string name) => PathOf(name);

    private string PathOf(string name) => Path.Combine(Root, name.Replace('/', Path.DirectorySeparatorChar));
}

/// <summary>Records and ghosts kept for one run only (the in-memory store's case, and tests).</summary>
public sealed class MemoryRecordFolder : IRecordFolder
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, byte[]> Files => _files;

    public byte[]? Read(string name) => _files.TryGetValue(name, out var b) ? (byte[])b.Clone() : null;

    public void Write(string name, byte[] bytes) => _files[name] = (byte[])bytes.Clone();

    public string SetAside(string name)
    {
        var target = name + ".damaged";
        for (int n = 2; _files.ContainsKey(target); n++) target = $"{name}.damaged-{n}";
        _files[target] = _files[name];
        _files.Remove(name);
        return target;
    }

    public string Describe(string name) => name;
}
